/*
 * Carries a saved game between two data folders by running the game with its export and import
 * flags, then reads the stored settings back to compare. The first folder is the source and holds
 * the slot file; the second receives a good import, then a damaged one. The later checks depend on
 * that order, since slot 3 of the second folder must still be empty at the end.
 */
using System.Text.Json;

namespace Citywreck.App.Tests;

/// <summary>--export-slot and --import-slot on the player's own store: a save carried to a fresh data folder is the same save.</summary>
public class SlotFileTests
{
    /// <summary>
    /// Reads the stored settings by starting the game for two frames on the folder and parsing its
    /// report. Values become strings whatever their JSON kind, so a number 10 is compared as "10".
    /// </summary>
    private static Dictionary<string, string> Settings(string dir)
    {
        var json = Path.Combine(dir, "r.json");
        var r = GameProcess.Run("--headless", "--data-dir", dir, "--frames", "2", "--report", json);
        Assert.Equal(0, r.ExitCode);
        return JsonDocument.Parse(File.ReadAllText(json)).RootElement.GetProperty("settings").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.ToString());
    }

    [Fact]
    public void A_slot_exported_and_imported_on_a_fresh_data_folder_is_the_same_slot_and_a_damaged_file_is_refused()
    {
        var from = GameProcess.DataDir();
        // The flags count slots from 1 and the setting names from 0, so these names ending in 1
        // belong to the slot exported below as 2.
        Assert.Equal(0, GameProcess.Run("--headless", "--data-dir", from, "--frames", "2",
            "--set", "PreviousSave1=10", "--set", "PlayerLevel1=9", "--set", "Cash1=321", "--set", "Item41=3").ExitCode);
        var file = Path.Combine(from, "slot.save");
        var export = GameProcess.Run("--data-dir", from, "--export-slot", "2", file);
        Assert.Equal(0, export.ExitCode);
        Assert.Equal($"citywreck: slot 2 written to {file}", export.Out.Trim());

        var to = GameProcess.DataDir();
        var import = GameProcess.Run("--data-dir", to, "--import-slot", "1", file);
        Assert.Equal(0, import.ExitCode);
        var s = Settings(to);
        // Importing into slot 1 changes the trailing digit from 1 to 0 (Item41 becomes Item40) and
        // keeps the values.
        Assert.Equal(("10", "9", "321", "3"), (s["PreviousSave0"], s["PlayerLevel0"], s["Cash0"], s["Item40"]));

        // Keeps only the first 40 characters. The good import is already done, so overwriting the
        // same file is harmless here.
        File.WriteAllText(file, File.ReadAllText(file)[..40]);
        var bad = GameProcess.Run("--data-dir", to, "--import-slot", "3", file);
        Assert.Equal(2, bad.ExitCode);
        var line = Assert.Single(bad.ErrLines);
        Assert.StartsWith($"citywreck: --import-slot {file}: the file is damaged", line);
        Assert.EndsWith("nothing was changed", line);
        // Slot 3 would store its save under the digit 2, so the missing name shows that the
        // refused import wrote no save.
        Assert.False(Settings(to).ContainsKey("PreviousSave2"));

        var none = GameProcess.Run("--data-dir", to, "--export-slot", "3", file);
        Assert.Equal(2, none.ExitCode);
        Assert.Equal("citywreck: --export-slot: slot 3 holds no saved game", Assert.Single(none.ErrLines));
    }
}
