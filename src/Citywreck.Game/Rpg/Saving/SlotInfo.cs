using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>
/// What the title shows of a save slot besides its name and level: a small picture of the moment it
/// was saved, the field, the time played in it and when it was saved. The save writes these with the
/// slot; the picture follows a frame later, once the window has taken it.
/// </summary>
public static class SlotInfo
{
    public const int PictureWidth = 128, PictureHeight = 72;

    public static string PictureKey(int slot) => SlotKeys.Slot(slot)[SlotKeys.Picture];
    public static string SavedAtKey(int slot) => SlotKeys.Slot(slot)[SlotKeys.SavedAt];
    public static string PlayTimeKey(int slot) => SlotKeys.Slot(slot)[SlotKeys.PlayTime];

    // The clock of the slot in play: seconds stored at its load or new game, plus real time since.
    private sealed class Clock { public int Slot = -1; public int Seconds; public double Since; }

    /// <summary>A new game (0 s) or a load of the slot starts its clock.</summary>
    public static void StartClock(World world, int slot, bool fromStore)
    {
        var c = world.State<Clock>();
        c.Slot = slot;
        c.Seconds = fromStore ? Math.Max(0, world.Settings.GetInt(PlayTimeKey(slot))) : 0;
        c.Since = world.Time.RealTime;
    }

    /// <summary>Seconds played in the slot, counting this session, if its clock runs.</summary>
    public static int PlayedSeconds(World world, int slot)
    {
        var c = world.State<Clock>();
        if (c.Slot != slot) return Math.Max(0, world.Settings.GetInt(PlayTimeKey(slot)));
        double total = c.Seconds + Math.Max(0, world.Time.RealTime - c.Since);
        return total >= int.MaxValue ? int.MaxValue : (int)total;
    }

    /// <summary>Writes the time played and the date into the slot's own group of writes.</summary>
    public static void Write(World world, int slot)
    {
        var s = world.Settings;
        int seconds = PlayedSeconds(world, slot);
        s.SetInt(PlayTimeKey(slot), seconds);
        s.SetString(SavedAtKey(slot), world.Device.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        var c = world.State<Clock>();
        c.Slot = slot;
        c.Seconds = seconds;
        c.Since = world.Time.RealTime;
    }

    /// <summary>Asks the window for a picture of the view and stores it beside the slot when it comes.</summary>
    public static void TakePicture(World world, int slot) =>
        ViewPictures.Of(world).Request(PictureWidth, PictureHeight, t => world.Settings.SetString(PictureKey(slot), PictureText.Encode(t)));

    /// <summary>The stored picture, or null (none taken, headless, or a stored value that is not a picture).</summary>
    public static Texture? Picture(IStoredSettings s, int slot) => PictureText.Decode(s.GetString(PictureKey(slot)), $"Slot {slot + 1}");

    /// <summary>"Field1 - 1:02:07 played", then "saved 2026-12-31 14:05" on a line of its own, with what the slot holds.</summary>
    public static string Details(World world, int slot)
    {
        var s = world.Settings;
        var parts = new List<string>(2);
        if (world.Scenes.Get(s.GetInt(SlotKeys.Slot(slot)[SlotKeys.Scene], -1)) is { } scene) parts.Add(scene.Name);
        if (s.HasKey(PlayTimeKey(slot))) parts.Add(Played(s.GetInt(PlayTimeKey(slot))) + " played");
        var text = string.Join(" - ", parts);
        if (DateTime.TryParse(s.GetString(SavedAtKey(slot)), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at))
            text += (text.Length > 0 ? "\n" : "") + "saved " + at.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>"0:42" under an hour, "1:02:07" past it.</summary>
    public static string Played(int seconds)
    {
        seconds = Math.Max(0, seconds);
        int h = seconds / 3600, m = seconds / 60 % 60, sec = seconds % 60;
        return h > 0 ? $"{h}:{m:00}:{sec:00}" : $"{m}:{sec:00}";
    }
}
