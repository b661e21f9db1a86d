using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Citywreck.Engine.Raylib;

/// <summary>What the window should do.</summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Citywreck";
    /// <summary>The window's icon as PNG bytes (null: the system's default).</summary>
    public byte[]? IconPng { get; init; }
    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame, overlay included, to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Run every frame as exactly 1/60 s of game time (screenshots and benchmarks repeat).</summary>
    public bool FixedFrameTime { get; init; }
    /// <summary>The desktop options: the window takes its size, place and fullscreen from them and keeps them up to date.</summary>
    public DesktopOptions? Options { get; init; }
    /// <summary>The size was given on the command line: it wins over the stored one.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Called once a frame after drawing (benchmarks read the counters here).</summary>
    public Action<FrameInfo>? AfterFrame { get; init; }
    /// <summary>When set, gives each frame's length instead of the clock (a replay plays its recorded frames).</summary>
    public Func<float>? FrameTime { get; init; }
    /// <summary>Read the keyboard, mouse and gamepad (off while a replay drives the game).</summary>
    public bool DeviceInput { get; init; } = true;
}

/// <summary>One frame in the window: its whole time, the part spent in the game step (which plans the drawing), the draw calls.</summary>
public readonly record struct FrameInfo(int Frame, double Seconds, int DrawCalls, double StepSeconds = 0);

/// <summary>The desktop window: runs the host's frames, feeds device input, draws, plays sound.</summary>
public static class GameWindow
{
    /// <summary>Runs until closed; 0 when all went well, 2 when there is no display.</summary>
    public static int Run(GameHost host, WindowSettings settings)
    {
        using var display = DisplayCheck.Open(out var reason);
        if (display == null)
        {
            Console.Error.WriteLine($"citywreck: {reason}");
            return 2;
        }
        var world = host.World;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var options = settings.Options;
        int width = settings.Width, height = settings.Height;
        if (options != null && !settings.SizeGiven)
        {
            width = options.Current.windowWidth;
            height = options.Current.windowHeight;
        }
        RL.InitWindow(width, height, settings.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("citywreck: the window did not open");
            return 2;
        }
        // Escape is a game key (cancel, menus), not "close the window".
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        SetIcon(settings.IconPng);

        var place = new WindowPlace(options, settings.ScreenshotPath == null);
        place.Restore();

        var input = new RaylibInput();
        if (settings.DeviceInput) world.Input.AddSourceFirst(input);
        // GPU and sound resources must go before the window closes: freeing them after it crashes.
        var renderer = new RaylibRenderer();
        var audio = new RaylibAudio(world.Log);
        int code = 0;
        try
        {
            var clock = Stopwatch.StartNew();
            for (int frame = 0; settings.Frames == null || frame < settings.Frames; frame++)
            {
                if (RL.WindowShouldClose()) break;
                if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11)) place.ToggleFullscreen();
                place.Follow();
                world.Screen.Focused = RL.IsWindowFocused();
                world.Screen.Width = RL.GetScreenWidth();
                world.Screen.Height = RL.GetScreenHeight();
                world.Input.ScreenHeight = world.Screen.Height;

                float dt = settings.FrameTime?.Invoke() ?? (settings.FixedFrameTime || frame == 0 ? 1f / 60f : RL.GetFrameTime());
                var start = clock.Elapsed.TotalSeconds;
                host.Step(dt);
                var stepped = clock.Elapsed.TotalSeconds - start;
                audio.Update(world);

                RL.BeginDrawing();
                renderer.Draw(world);
                bool last = settings.Frames != null && frame == settings.Frames - 1;
                if (last && settings.ScreenshotPath != null) code = Capture(settings.ScreenshotPath);
                RL.EndDrawing();
                settings.AfterFrame?.Invoke(new FrameInfo(frame, clock.Elapsed.TotalSeconds - start, renderer.DrawCalls, stepped));
                if (world.QuitRequested) break;
            }
        }
        finally
        {
            place.Remember();
            audio.Dispose();
            renderer.Dispose();
            RL.CloseWindow();
        }
        return code;
    }

    /// <summary>The icon the desktop shows for the window (the window keeps its own copy).</summary>
    private static void SetIcon(byte[]? png)
    {
        if (png == null || png.Length == 0) return;
        var image = RL.LoadImageFromMemory(".png", png);
        if (image.Width == 0) { Console.Error.WriteLine("citywreck: the window icon could not be read"); return; }
        // The desktop wants 8-bit RGBA; any other layout is converted first.
        if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Reads back the frame before it is shown, so queued 2D text is in the picture.</summary>
    private static int Capture(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!RL.ExportImage(image, path))
            {
                Console.Error.WriteLine($"citywreck: cannot write the screenshot {path}");
                return 2;
            }
        }
        finally { RL.UnloadImage(image); }
        return 0;
    }
}

/// <summary>
/// Keeps the window and the desktop options in step: the stored size, place and fullscreen state at
/// start, changes from the Options screen at once, and where the player left the window at the end.
/// </summary>
internal sealed class WindowPlace
{
    private readonly DesktopOptions? _options;
    private readonly bool _remember;
    private bool _fullscreen;
    private int _width, _height;

    public WindowPlace(DesktopOptions? options, bool remember)
    {
        _options = options;
        // A screenshot run must not move the player's window next time.
        _remember = remember;
    }

    public void Restore()
    {
        if (_options == null) return;
        var v = _options.Current;
        if (v.windowX >= 0 && v.windowY >= 0) RL.SetWindowPosition(v.windowX, v.windowY);
        _width = v.windowWidth;
        _height = v.windowHeight;
        if (v.fullscreen && !RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        _fullscreen = v.fullscreen;
    }

    public void ToggleFullscreen()
    {
        RL.ToggleFullscreen();
        _fullscreen = RL.IsWindowFullscreen();
        if (_options != null && _remember) _options.Change(v => v.fullscreen = _fullscreen);
    }

    /// <summary>Applies what the Options screen changed since the last frame.</summary>
    public void Follow()
    {
        if (_options == null) return;
        var v = _options.Current;
        if (v.fullscreen != _fullscreen)
        {
            if (v.fullscreen != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            _fullscreen = v.fullscreen;
        }
        if (!_fullscreen && (v.windowWidth != _width || v.windowHeight != _height))
        {
            RL.SetWindowSize(v.windowWidth, v.windowHeight);
            _width = v.windowWidth;
            _height = v.windowHeight;
        }
    }

    public void Remember()
    {
        if (_options == null || !_remember || RL.IsWindowFullscreen()) return;
        var p = RL.GetWindowPosition();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _options.Change(v =>
        {
            v.windowX = (int)p.X;
            v.windowY = (int)p.Y;
            if (w >= DesktopOptions.MinWindowWidth && h >= DesktopOptions.MinWindowHeight)
            {
                v.windowWidth = w;
                v.windowHeight = h;
            }
        });
    }
}
