namespace Citywreck.Engine;

/// <summary>Whether what the game stores reaches the disk.</summary>
public enum StoreState
{
    /// <summary>Every write is on disk.</summary>
    Saved,
    /// <summary>Another program holds the file; the game waits a short time for it, playing on what it could read.</summary>
    Waiting,
    /// <summary>The file stayed busy past the wait: the game plays on a memory copy and keeps retrying.</summary>
    Busy,
    /// <summary>Writes fail (full disk, read-only file): the memory copy holds them until a retry succeeds.</summary>
    CannotSave,
    /// <summary>There is no file to write (the data folder cannot be used): nothing will be saved this run.</summary>
    MemoryOnly,
}

/// <summary>A store that can tell the player it is in trouble, and retries what it could not write.</summary>
public interface IStoreHealth
{
    StoreState State { get; }

    /// <summary>What the player should see while the state lasts (null when all is well).</summary>
    string? Notice { get; }

    /// <summary>A message to show once for a while (a damaged file set aside); null when there is none.</summary>
    string? TakeOneTimeNotice();

    /// <summary>Called every frame with the real time: retries a waiting or failed write when it is due.</summary>
    void Tick(double realSeconds);
}

/// <summary>
/// Keeps the store's trouble in view at the top of the screen while it lasts, hands a one-time message
/// to <see cref="Notices"/>, and drives the store's retries, once a frame. Headless runs draw it too.
/// </summary>
public sealed class StoreNotices : IEngineSystem
{
    /// <summary>How long a one-time notice stays on screen, in seconds of real time.</summary>
    public const float OneTimeSeconds = 10;

    private readonly World _world;

    private StoreNotices(World world) => _world = world;

    public static StoreNotices Of(World world)
    {
        var s = world.GetSystem<StoreNotices>();
        if (s == null)
        {
            s = new StoreNotices(world);
            world.AddSystem(s);
        }
        return s;
    }

    // After the interface, so it is drawn over every panel.
    public int Order => 1000;

    void IEngineSystem.EndGui()
    {
        float y = 156;
        if (_world.Settings is IStoreHealth h) y = Show(h, y);
        // The desktop's options file has the same troubles and tells them the same way, one line lower.
        Show(DesktopOptions.Of(_world), y);
    }

    private float Show(IStoreHealth h, float y)
    {
        // A damaged file set aside is told once, like any other message for the player.
        if (h.TakeOneTimeNotice() is { } once) Notices.Of(_world).Show(once, OneTimeSeconds);
        // The state of the store stays in view for as long as it lasts.
        // A small line at the left, under the readouts and corner buttons and clear of centred panels.
        if (h.Notice is not { } notice) return y;
        Draw(notice, y, new Color(0.45f, 0.3f, 0.05f, 0.92f));
        return y + 30;
    }

    void IEngineSystem.EndFrame()
    {
        if (_world.Settings is IStoreHealth h) h.Tick(_world.Time.RealTimeAsDouble);
        DesktopOptions.Of(_world).Tick(_world.Time.RealTimeAsDouble);
    }

    private void Draw(string text, float y, Color background)
    {
        const int font = 16;
        float w = MathF.Min(_world.Screen.Width - 16, 20 + text.Length * font * 0.56f);
        var r = new Rect(8, y, w, 26);
        _world.Overlay.Add(new DrawCommand(DrawOp.FillRect, r, background, Layer: ScreenLayer.Notice));
        _world.Overlay.Add(new DrawCommand(DrawOp.Text, r, Color.White, text, font, TextAlign.MiddleCenter, Layer: ScreenLayer.Notice));
    }
}
