using Citywreck;
using Citywreck.Content;
using Citywreck.Engine;

CrashGuard.Install();
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine($"citywreck: {ex.Message}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
CrashGuard.UseDataDir(options.DataDir);
if (options.Version)
{
    Console.WriteLine(GameVersion.Line);
    return 0;
}
if (options.SlotFile is { } slotFile) return SlotFiles.Run(options, slotFile.import, slotFile.slot, slotFile.file);
try
{
    return GameApp.Run(options);
}
// The filter writes the report before any cleanup runs; the cleanup (closing the store) then saves what it can.
catch (Exception ex) when (CrashGuard.Report(ex))
{
    return CrashGuard.Ended(ex);
}
