using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>Pauses the level when the window loses the keyboard, as a desktop game should.</summary>
public class PauseOnFocusLossC : Component
{
    public LevelController? controller;
    private bool _wasFocused = true;

    protected override void OnFrame()
    {
        bool focused = World.Screen.Focused;
        // Only while the level is really running: not over a panel, not when time already stands.
        if (_wasFocused && !focused && controller != null && Time.TimeScale > 0f && controller.Uic is { Enabled: true })
            controller.Pause();
        _wasFocused = focused;
    }
}
