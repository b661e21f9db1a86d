using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// The actions a player can rebind, with the key the game asks for. Pause (Esc) and Enter stay fixed:
/// every menu needs them.
/// </summary>
public static class ControlActions
{
    public const string MoveForward = "Move forward", MoveBack = "Move back", MoveLeft = "Move left", MoveRight = "Move right";
    public const string Combo = "Combo attack", Guard = "Guard", Attack = "Attack", PowerRight = "Power right", PowerLeft = "Power left";
    public const string Jump = "Jump", Sprint = "Sprint", RunWalk = "Run / walk", Legs = "Two / four legs";
    public const string Minimap = "Minimap", BigMap = "Big map", Tips = "Hide tips", Use = "Talk / use";

    public static readonly KeyBindings.Action[] All =
    {
        new(MoveForward, "w"), new(MoveBack, "s"), new(MoveLeft, "a"), new(MoveRight, "d"),
        new(Combo, "left ctrl"), new(Guard, "left alt"), new(Attack, "j"),
        new(PowerRight, "z"), new(PowerLeft, "x"), new(Jump, "space"), new(Sprint, "left shift"),
        new(RunWalk, "c"), new(Legs, "v"), new(Minimap, "m"), new(BigMap, "n"), new(Tips, "h"), new(Use, "e"),
    };

    /// <summary>Gives a world its bindings once, with the player's stored keys and mouse options.</summary>
    public static KeyBindings Plug(World world)
    {
        if (world.Input.Bindings != null) return world.Input.Bindings;
        var bindings = new KeyBindings(All);
        DesktopOptions.Of(world).ApplyTo(world.Input, bindings);
        return bindings;
    }

    /// <summary>How the key of an action is shown right now ("Z", "Left Ctrl").</summary>
    public static string Key(World world, string action) =>
        WidgetSystem.KeyLabel(world.Input.Bindings?.KeyOf(action) is { Length: > 0 } k ? k : "?");
}
