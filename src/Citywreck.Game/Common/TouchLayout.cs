using Citywreck.Engine;

namespace Citywreck.Game.Common;

/// <summary>
/// Whether the play scenes show the on-screen joystick and buttons on a desktop, where the mouse
/// stands in for the first finger. The choice is a desktop option (the Options screen's "Touch layout"),
/// not one of the game's stored keys; a run can override it (the command line's --touch) without
/// changing what is stored. Phones always use it.
/// </summary>
public static class TouchLayout
{
    private sealed class State { public bool? ForRun; }

    /// <summary>True when the on-screen controls are wanted in this world.</summary>
    public static bool IsOn(World world)
    {
        if (world.Input.Platform != RuntimePlatform.Desktop) return true;
        var run = world.State<State>().ForRun;
        return run ?? DesktopOptions.Of(world).Current.touchLayout;
    }

    /// <summary>Turns the layout on or off for this run only (null: the stored choice again).</summary>
    public static void SetForRun(World world, bool? on) => world.State<State>().ForRun = on;

    /// <summary>Stores the player's choice.</summary>
    public static void Store(World world, bool on) => DesktopOptions.Of(world).Change(v => v.touchLayout = on);

    /// <summary>True on a phone, where the buttons answer fingers only.</summary>
    public static bool OnMobile(World world) => world.Input.Platform is RuntimePlatform.Android or RuntimePlatform.IOS;
}
