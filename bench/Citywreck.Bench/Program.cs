namespace Citywreck.Bench;

/// <summary>
/// Benchmarks by name: `dotnet run -c Release --project bench/Citywreck.Bench -- physics [--small]`.
/// They report counts and ratios; run them at full size outside CI and with --small inside it.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<bool, int>> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["settings"] = small => { SettingsBench.Run(small); return 0; },
        ["flow"] = small => { FlowBench.Run(small); return 0; },
        ["physics"] = PhysicsBench.Run,
    };

    public static int Main(string[] args)
    {
        bool small = args.Contains("--small");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (names.Count == 0 || names.Contains("all", StringComparer.OrdinalIgnoreCase)) names = Benches.Keys.ToList();
        int rc = 0;
        foreach (var n in names)
        {
            if (!Benches.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}' (known: {string.Join(", ", Benches.Keys)}, all)");
                return 2;
            }
            Console.WriteLine($"== {n}");
            rc |= run(small);
        }
        return rc;
    }
}
