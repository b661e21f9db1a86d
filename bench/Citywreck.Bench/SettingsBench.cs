using System.Diagnostics;
using Citywreck.Engine;

namespace Citywreck.Bench;

internal static class SettingsBench
{
    /// <summary>The cost of writing a save slot's worth of keys in one transaction.</summary>
    public static void Run(bool small)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cw-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = SqliteSettings.Open(dir, Console.WriteLine);
            int keys = small ? 200 : 2000;
            var sw = Stopwatch.StartNew();
            using (var tx = s.Transaction())
            {
                for (int i = 0; i < keys; i++) s.SetInt($"Slot1Item{i}", i);
                tx.Commit();
            }
            var one = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < keys / 10; i++) s.SetInt($"Single{i}", i);
            var singles = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"settings: {keys} keys in one transaction {one:0.0} ms; {keys / 10} single writes {singles:0.0} ms " +
                              $"(per key: transaction {one / keys * 1000:0} µs, single {singles / (keys / 10) * 1000:0} µs)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
