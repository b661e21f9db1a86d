/*
 * Exercises the stored desktop options against real files in temporary folders. A round trip
 * loads, changes and loads again to show that a change reaches the disk without a separate save
 * call. Other tests plant a damaged or out-of-range file before loading and check what the loader
 * makes of it. The last one checks how the config folder is chosen.
 */
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class DesktopOptionsTests
{
    /// <summary>
    /// Gives each call a new, uniquely named directory, so tests that run side by side do not see
    /// each other's options file.
    /// </summary>
    private static string Folder() => Directory.CreateTempSubdirectory("citywreck-options").FullName;

    [Fact]
    public void Options_survive_a_restart_and_the_file_is_written_whole()
    {
        var dir = Folder();
        var first = DesktopOptions.Load(dir);
        Assert.Null(first.TakeNotice());
        first.Change(v =>
        {
            v.mouseSensitivity = 2.5f;
            v.invertTilt = true;
            v.bindings["Power right"] = "g";
            v.windowWidth = 1600;
            v.windowHeight = 900;
        });
        Assert.False(File.Exists(Path.Combine(dir, DesktopOptions.FileName + ".tmp")));

        var again = DesktopOptions.Load(dir).Current;
        Assert.Equal(2.5f, again.mouseSensitivity);
        Assert.True(again.invertTilt);
        Assert.Equal("g", again.bindings["Power right"]);
        Assert.Equal((1600, 900), (again.windowWidth, again.windowHeight));
    }

    /// <summary>
    /// The cases fail in different ways: broken syntax, an empty file, valid JSON that holds no
    /// object, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"mouseSensitivity\": \"fast\"}")]
    public void A_damaged_file_is_kept_aside_the_defaults_used_and_the_player_told_once(string text)
    {
        var dir = Folder();
        File.WriteAllText(Path.Combine(dir, DesktopOptions.FileName), text);
        var o = DesktopOptions.Load(dir);
        Assert.Equal(1f, o.Current.mouseSensitivity);
        // Taking the notice also clears it, which is why the second call below gives null.
        var notice = o.TakeNotice();
        Assert.NotNull(notice);
        Assert.Contains("damaged", notice);
        Assert.Null(o.TakeNotice());
        Assert.Single(Directory.GetFiles(dir, DesktopOptions.FileName + ".damaged-*"));
        Assert.False(File.Exists(Path.Combine(dir, DesktopOptions.FileName)));
    }

    [Fact]
    public void Values_outside_what_the_game_can_use_are_brought_back_in()
    {
        var dir = Folder();
        // Each number lies beyond one limit, and each is pulled to the nearest bound: 900 down to
        // the maximum sensitivity, -3 up to the minimum, width 10 up to the minimum width and
        // height 99999 down to 4320.
        File.WriteAllText(Path.Combine(dir, DesktopOptions.FileName), "{\"mouseSensitivity\": 900, \"zoomSpeed\": -3, \"windowWidth\": 10, \"windowHeight\": 99999}");
        var v = DesktopOptions.Load(dir).Current;
        Assert.Equal(DesktopOptions.MaxSensitivity, v.mouseSensitivity);
        Assert.Equal(DesktopOptions.MinSensitivity, v.zoomSpeed);
        Assert.Equal(DesktopOptions.MinWindowWidth, v.windowWidth);
        Assert.Equal(4320, v.windowHeight);
    }

    [Fact]
    public void The_config_folder_follows_the_data_flag_then_the_desktop_standard()
    {
        Assert.Equal("/tmp/game-data", DesktopOptions.DefaultFolder("/tmp/game-data"));
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when the assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/cfg");
            Assert.Equal("/tmp/cfg/citywreck", DesktopOptions.DefaultFolder(null));
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
