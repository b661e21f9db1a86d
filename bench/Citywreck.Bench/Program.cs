namespace Citywreck.Bench;

/// <summary>Benchmarks by name: `dotnet run -c Release -- physics [--small]`.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<bool, int>> Benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["physics"] = PhysicsBench.Run,
    };

    public static int Main(string[] args)
    {
        bool small = args.Contains("--small");
        var names = args.Where(a => !a.StartsWith("--")).ToList();
        if (names.Count == 0)
        {
            Console.WriteLine($"usage: Citywreck.Bench <{string.Join("|", Benches.Keys)}> [--small]");
            return 2;
        }
        int rc = 0;
        foreach (var n in names)
        {
            if (!Benches.TryGetValue(n, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{n}'");
                return 2;
            }
            rc |= run(small);
        }
        return rc;
    }
}
