/*
 * Puts the options file through the ways it can fail: too big, without end, unparseable or
 * impossible to write. The first test exercises the LimitedFile reader alone; the other two load
 * DesktopOptions from a fresh temporary folder. Loading has to fall back to default values and
 * move the bad file away, while a failed write has to leave the old file whole and be retried as
 * the world steps. The cases built on /dev/zero need a system that has that device.
 */
using System.Text;
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Settings;

/// <summary>The options file when it is huge, endless, damaged or cannot be written.</summary>
public class OptionsFileFaultTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("citywreck-options-fault").FullName;

    [Fact]
    public void A_read_never_goes_past_its_limit_whether_the_file_is_big_or_never_ends()
    {
        var dir = Folder();
        var path = Path.Combine(dir, "f");
        File.WriteAllBytes(path, new byte[1000]);
        // The limit is inclusive: 1000 bytes pass a limit of 1000, while a limit of 999 throws
        // instead of returning a shortened array.
        Assert.Equal(1000, LimitedFile.ReadBytes(path, 1000).Length);
        Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadBytes(path, 999));
        // A device that never ends is stopped one byte past the limit.
        var ex = Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadText("/dev/zero", 64 * 1024));
        Assert.Equal("it is larger than 64 KB", ex.Message);
        using var s = LimitedFile.OpenRead("/dev/zero", 10);
        var buffer = new byte[100];
        // /dev/zero never reports an end, so only the exception can stop this loop.
        Assert.Throws<FileTooLargeException>(() => { while (s.Read(buffer) > 0) { } });
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("endless")]
    [InlineData("damaged")]
    public void A_huge_endless_or_damaged_file_is_set_aside_unread_and_the_notice_names_the_file_not_its_bytes(string kind)
    {
        var dir = Folder();
        var path = Path.Combine(dir, DesktopOptions.FileName);
        switch (kind)
        {
            case "huge":
                // Three gigabytes that take no room on disk: read whole they would fill memory.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(3L << 30);
                break;
            case "endless":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "damaged":
                // JSON forbids raw control characters inside a string, so parsing stops at the
                // second line, where they stand.
                File.WriteAllText(path, "{\"mouseSensitivity\": 2,\n\"bindings\": {\"Jump\": \"SECRET\u0007\u001b[2J\"\n");
                break;
        }
        var o = DesktopOptions.Load(dir);
        // The damaged text has a readable 2 on its first line, yet the value is 1: nothing is
        // taken over from a bad file.
        Assert.Equal(1f, o.Current.mouseSensitivity);
        var notice = o.TakeNotice()!;
        Assert.StartsWith("The options file options.json was damaged (", notice);
        Assert.Contains(kind == "damaged" ? "cannot be read at line 2" : "larger than 256 KB", notice);
        Assert.DoesNotContain("SECRET", notice);
        Assert.DoesNotContain(notice, c => char.IsControl(c));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFileSystemEntries(dir, DesktopOptions.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_change_that_cannot_be_written_is_told_at_once_kept_in_play_and_written_when_the_folder_mends()
    {
        var dir = Folder();
        var path = Path.Combine(dir, DesktopOptions.FileName);
        var tw = new TestWorld();
        var options = DesktopOptions.Load(dir);
        DesktopOptions.Use(tw.World, options);
        options.Change(v => v.mouseSensitivity = 2f);
        var good = File.ReadAllText(path);

        // The temporary file's name is taken by a folder: every write fails, as on a full or read-only disk.
        Directory.CreateDirectory(path + ".tmp");
        options.Change(v => v.mouseSensitivity = 3f);
        Assert.Equal(StoreState.CannotSave, options.State);
        Assert.Equal(3f, options.Current.mouseSensitivity);
        Assert.Equal(good, File.ReadAllText(path));
        tw.Step();
        Assert.Contains(options.Notice!, tw.World.TextsDrawn);

        // This retry falls due while the folder still blocks the name, so it fails again; the next
        // one saves without another Change.
        tw.StepSeconds((float)DesktopOptions.RetrySeconds + 0.5f);
        Assert.Equal(StoreState.CannotSave, options.State);
        Directory.Delete(path + ".tmp");
        tw.StepSeconds((float)DesktopOptions.RetrySeconds + 0.5f);
        Assert.Equal(StoreState.Saved, options.State);
        Assert.Equal(3f, DesktopOptions.Load(dir).Current.mouseSensitivity);
        tw.Step();
        Assert.DoesNotContain(tw.World.TextsDrawn, t => t.StartsWith("Options cannot be saved", StringComparison.Ordinal));
    }
}
