using Citywreck.Engine;

namespace Citywreck.Game.Flow;

/// <summary>
/// Three star pictures that light one after another up to the number earned, so a player sees each
/// star arrive. Lit stars take <see cref="lit"/>, the rest <see cref="unlit"/>; runs in real time, since
/// the panels it sits on may come up while the game waits.
/// </summary>
public class StarRowC : Component
{
    public ImageWidget?[] stars = Array.Empty<ImageWidget?>();
    /// <summary>Stars earned; a controller sets it when its record is known.</summary>
    public int earned;
    /// <summary>Stars already held before this run: they show at once.</summary>
    public int held;
    public float revealEvery = 0.45f;
    public Color lit = new(1f, 0.82f, 0.2f);
    public Color unlit = new(0.25f, 0.27f, 0.32f, 0.9f);
    public LevelController? controller;

    [NonCopied] private int _shown = -1;
    [NonCopied] private float _wait;

    protected override void OnEnabled() { _shown = -1; _wait = 0f; }

    protected override void OnFrame()
    {
        if (controller != null)
        {
            earned = controller.starsNow;
            held = controller.starsBefore;
        }
        if (_shown < 0) { _shown = Math.Min(held, earned); Paint(); }
        if (_shown >= earned) return;
        _wait += Time.UnscaledDeltaTime;
        if (_wait < revealEvery) return;
        _wait = 0f;
        _shown++;
        Paint();
    }

    private void Paint()
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } s) s.Color = i < _shown ? lit : unlit;
    }
}
