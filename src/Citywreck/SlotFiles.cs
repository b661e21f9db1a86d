/*
 * Copies one save slot between the player's settings store and a text file, then hands back a
 * process exit code: 0 when done, 2 when refused or failed. Run opens the store, checks its state
 * and passes it to Export or Import, which leave the slot's text format to SlotTransfer. Messages
 * about failure go to stderr, the closing success line to stdout.
 */
using Citywreck.Engine;
using Citywreck.Game.Rpg.Saving;

namespace Citywreck;

/// <summary>--export-slot and --import-slot: one save slot to or from a file, on the player's own store.</summary>
internal static class SlotFiles
{
    /// <summary>
    /// The slot counts from 0 here: AppOptions.Parse has already turned "--export-slot 1" into 0,
    /// so messages add 1 back.
    /// </summary>
    public static int Run(AppOptions options, bool import, int slot, string file)
    {
        var dataDir = options.DataDir ?? SqliteSettings.DefaultDataDirectory();
        using var store = SqliteSettings.Open(dataDir, line => Console.Error.WriteLine($"citywreck: {line}"));
        // Open does not fail on a store in trouble but falls back to a memory copy, so without
        // this check an import could report success and be lost on exit.
        if (store.State != StoreState.Saved)
        {
            Console.Error.WriteLine($"citywreck: the settings file cannot be used now ({store.Notice}); nothing was done");
            return 2;
        }
        return import ? Import(store, slot, file) : Export(store, slot, file);
    }

    private static int Export(SqliteSettings store, int slot, string file)
    {
        var text = SlotTransfer.Export(store, slot, out var reason);
        if (text == null)
        {
            Console.Error.WriteLine($"citywreck: --export-slot: {reason}");
            return 2;
        }
        try
        {
            // Written beside its name and moved whole, so a cut export never stands as a save.
            var part = file + ".part";
            File.WriteAllText(part, text);
            // Until this move, a file already at the target keeps its old content, even if the
            // write above failed halfway.
            File.Move(part, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"citywreck: --export-slot: cannot write {ScriptedInput.Echo(file)}: {ScriptedInput.Echo(ex.Message)}");
            return 2;
        }
        Console.WriteLine($"citywreck: slot {slot + 1} written to {file}");
        return 0;
    }

    private static int Import(SqliteSettings store, int slot, string file)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            // FileNotFoundException is an IOException, so the catch below turns it into the
            // "cannot read" line and exit code 2.
            if (!info.Exists) throw new FileNotFoundException("no such file");
            // Never read a file whole that cannot be a save (a device, a huge file).
            if (info.Length > SlotTransfer.MaxFileBytes || (info.Attributes & FileAttributes.Device) != 0)
            {
                Console.Error.WriteLine($"citywreck: --import-slot {ScriptedInput.Echo(file)}: the file is too large to be a save; nothing was changed");
                return 2;
            }
            using var reader = new StreamReader(file);
            // One char more than the limit: filling that last place proves the text too long, even
            // when the length reported above was smaller.
            var buffer = new char[SlotTransfer.MaxFileBytes + 1];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            if (n > SlotTransfer.MaxFileBytes)
            {
                Console.Error.WriteLine($"citywreck: --import-slot {ScriptedInput.Echo(file)}: the file is too large to be a save; nothing was changed");
                return 2;
            }
            text = new string(buffer, 0, n);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"citywreck: --import-slot: cannot read {ScriptedInput.Echo(file)}: {ScriptedInput.Echo(ex.Message)}");
            return 2;
        }
        if (!SlotTransfer.Import(store, slot, text, out var reason))
        {
            Console.Error.WriteLine($"citywreck: --import-slot {ScriptedInput.Echo(file)}: {reason}; nothing was changed");
            return 2;
        }
        // After a successful import, reason carries the success message rather than an error.
        Console.WriteLine($"citywreck: {reason}");
        return 0;
    }
}
