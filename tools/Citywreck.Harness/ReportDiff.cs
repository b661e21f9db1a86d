using System.Text.Json;
using System.Text.Json.Nodes;

namespace Citywreck.Harness;

/// <summary>
/// Compares two run reports field by field. Log lines about the machine (a missing sound device) are
/// not part of the game's state and are left out; everything else must be equal.
/// </summary>
internal static class ReportDiff
{
    private static readonly string[] MachineLines = { "No sound device" };

    public static int Run(string[] args)
    {
        if (args.Length != 2) throw new ArgumentException("report-diff needs two report files");
        var a = JsonNode.Parse(File.ReadAllText(args[0]))!.AsObject();
        var b = JsonNode.Parse(File.ReadAllText(args[1]))!.AsObject();
        int differences = 0;
        foreach (var name in a.Select(p => p.Key).Union(b.Select(p => p.Key)))
        {
            var x = Clean(name, a[name]);
            var y = Clean(name, b[name]);
            if (JsonNode.DeepEquals(x, y)) continue;
            differences++;
            Console.WriteLine($"report-diff: '{name}' differs:\n  {Short(x)}\n  {Short(y)}");
        }
        Console.WriteLine(differences == 0 ? "report-diff: the reports match" : $"report-diff: {differences} field(s) differ");
        return differences == 0 ? 0 : 1;
    }

    private static JsonNode? Clean(string name, JsonNode? node)
    {
        if (name != "log" || node is not JsonArray lines) return node;
        var kept = new JsonArray();
        foreach (var l in lines)
        {
            var s = l?.GetValue<string>() ?? "";
            if (!MachineLines.Any(m => s.Contains(m, StringComparison.Ordinal))) kept.Add(s);
        }
        return kept;
    }

    private static string Short(JsonNode? n)
    {
        var s = n?.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) ?? "(missing)";
        return s.Length > 400 ? s[..400] + "..." : s;
    }
}
