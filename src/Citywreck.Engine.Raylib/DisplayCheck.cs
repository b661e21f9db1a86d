using System.Runtime.InteropServices;

namespace Citywreck.Engine.Raylib;

/// <summary>
/// Asks X whether a display is there before the window opens: without one the window library
/// crashes the process instead of failing.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a display can be opened; otherwise a sentence saying why not.</summary>
    public static bool HasDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux()) { reason = ""; return true; }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display (DISPLAY is not set); run with --headless, or under xvfb-run -a -s \"-screen 0 1280x720x24\"";
            return false;
        }
        if (string.IsNullOrEmpty(name)) { reason = ""; return true; }
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot open the display '{name}'; run with --headless, or under xvfb-run";
                return false;
            }
            XCloseDisplay(d);
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"libX11.so.6 is missing ({ex.Message}); install libx11-6 or run with --headless";
            return false;
        }
    }
}
