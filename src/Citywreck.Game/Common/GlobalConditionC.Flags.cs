using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// The world flags. They live in the running world, so every new world (a new game, a test) starts
/// with them cleared. The condition behaviour itself is written in its own file alongside this one.
/// </summary>
public partial class GlobalConditionC : Component
{
    /// <summary>Per-world storage of the flags.</summary>
    public sealed class Flags
    {
        public SceneObject? mainPlayer;
        public int[] eventVar = new int[20];
        public bool freezeAll;
        public bool freezePlayer;
        public bool interacting;
        public bool freezeCam;
        public int playerId;
    }

    private static Flags Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Flags>();

    public static SceneObject? mainPlayer { get => Slot.mainPlayer; set => Slot.mainPlayer = value; }
    public static int[] eventVar { get => Slot.eventVar; set => Slot.eventVar = value; }
    public static bool freezeAll { get => Slot.freezeAll; set => Slot.freezeAll = value; }
    public static bool freezePlayer { get => Slot.freezePlayer; set => Slot.freezePlayer = value; }
    public static bool interacting { get => Slot.interacting; set => Slot.interacting = value; }
    public static bool freezeCam { get => Slot.freezeCam; set => Slot.freezeCam = value; }
    public static int playerId { get => Slot.playerId; set => Slot.playerId = value; }
}
