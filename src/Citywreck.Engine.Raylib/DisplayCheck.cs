using System.Runtime.InteropServices;

namespace Citywreck.Engine.Raylib;

/// <summary>
/// Asks X whether a display is there before the window opens: without one the window library
/// crashes the process instead of failing.
/// </summary>
/// <remarks>
/// The connection made for the check is held until the window has closed. An X server started without
/// -noreset (xvfb-run's default) resets as its last client leaves; a check that closed its connection at
/// once left the window library to connect during that reset, which it cannot, and it then crashes.
/// </remarks>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>A connection to the display, held while the window is open.</summary>
    public sealed class Hold : IDisposable
    {
        private IntPtr _display;

        internal Hold(IntPtr display) => _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Opens the display and holds it (dispose after the window has closed); null with a sentence saying
    /// why when there is none.
    /// </summary>
    public static Hold? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return new Hold(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display (DISPLAY is not set); run with --headless, or under xvfb-run -a -s \"-screen 0 1280x720x24\"";
            return null;
        }
        if (string.IsNullOrEmpty(name)) return new Hold(IntPtr.Zero);
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot open the display '{ScriptEcho(name)}'; run with --headless, or under xvfb-run";
                return null;
            }
            return new Hold(d);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"libX11.so.6 is missing ({ex.Message}); install libx11-6 or run with --headless";
            return null;
        }
    }

    private static string ScriptEcho(string s) => ScriptedInput.Echo(s);
}
