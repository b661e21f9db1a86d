namespace Citywreck.Engine;

/// <summary>
/// Short messages for the player near the top of the screen ("Win level 2 and press Next to unlock level 3"), each
/// shown for a few seconds of real time, placed clear of the HUD and of open pages. Headless runs draw them too.
/// </summary>
public sealed class Notices : IEngineSystem
{
    public const float DefaultSeconds = 4f;

    private readonly World _world;
    private string? _text;
    private double _until = -1;

    private Notices(World world) => _world = world;

    public static Notices Of(World world)
    {
        var s = world.GetSystem<Notices>();
        if (s == null)
        {
            s = new Notices(world);
            world.AddSystem(s);
        }
        return s;
    }

    public int Order => 990;

    /// <summary>The message on screen now, if any.</summary>
    public string? Showing => _text;

    /// <summary>Shows a message, replacing the one on screen.</summary>
    public void Show(string text, float seconds = DefaultSeconds)
    {
        _text = text;
        _until = _world.Time.RealTimeAsDouble + seconds;
    }

    void IEngineSystem.EndGui()
    {
        if (_text == null) return;
        if (_world.Time.RealTimeAsDouble > _until)
        {
            _text = null;
            return;
        }
        const int font = 22;
        float w = MathF.Min(_world.Screen.Width - 16, 32 + _text.Length * font * 0.55f);
        // Low on the screen, clear of the titles and the readouts along the top; the gap below it scales
        // with the screen as the canvases do, so it keeps its place among the buttons of a small window.
        float k = Canvas.ScaleFor(_world.Screen.Width, _world.Screen.Height);
        // Moved up or down out of the way of the HUD (skill bar, quest line) and any open page.
        var r = ScreenSpace.Of(_world).ClearSpot(new Rect((_world.Screen.Width - w) / 2, _world.Screen.Height - 150 * k, w, 40));
        _world.Overlay.Add(new DrawCommand(DrawOp.FillRect, r, new Color(0.08f, 0.1f, 0.16f, 0.92f), Layer: ScreenLayer.Notice));
        _world.Overlay.Add(new DrawCommand(DrawOp.FrameRect, r, new Color(1f, 0.54f, 0.24f), Thickness: 2, Layer: ScreenLayer.Notice));
        _world.Overlay.Add(new DrawCommand(DrawOp.Text, r, Color.White, _text, font, TextAlign.MiddleCenter, Layer: ScreenLayer.Notice));
    }
}
