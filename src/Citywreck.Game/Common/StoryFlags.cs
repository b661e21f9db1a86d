using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// The story so far: the scripted events' 300 numbers and 300 flags, kept in the running world. They
/// belong to the game being played, so a save slot and the retry save carry them, a load replaces them
/// and a new game starts with none (<see cref="Clear"/>, which also clears the world counters).
/// </summary>
public static class StoryFlags
{
    public const int Count = 300;

    private sealed class Store
    {
        public int[] ints = new int[Count];
        public bool[] bools = new bool[Count];
    }

    private static Store Slot => (World.Current ?? throw new InvalidOperationException("No world is running.")).State<Store>();

    public static int[] Ints { get => Slot.ints; set => Slot.ints = value; }
    public static bool[] Bools { get => Slot.bools; set => Slot.bools = value; }

    /// <summary>Forgets every number and flag of the story and the world counters: a new game.</summary>
    public static void Clear()
    {
        Array.Clear(Slot.ints);
        Array.Clear(Slot.bools);
        Array.Clear(GlobalConditionC.eventVar);
    }
}
