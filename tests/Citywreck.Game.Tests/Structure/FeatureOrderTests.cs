using System.Text.RegularExpressions;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Structure;

/// <summary>
/// The game's folders use each other one way: Rampage, Rpg, Npc → Flow → Player → Combat → Common.
/// A feature may use the ones below it, never one beside or above it. Inside Rpg the features use
/// each other without a cycle, and the kit in Rpg/ itself uses none of them. The uses are read from
/// the built assembly (signatures and method bodies), so a reference the folders do not show still counts.
/// </summary>
public class FeatureOrderTests
{
    private const string Game = "Citywreck.Game";

    // Higher uses lower; features on one tier do not use each other.
    private static readonly Dictionary<string, int> Tier = new()
    {
        ["Common"] = 0,
        ["Combat"] = 1,
        ["Player"] = 2,
        ["Flow"] = 3,
        ["Rampage"] = 4, ["Rpg"] = 4, ["Npc"] = 4,
    };

    private static readonly Lazy<List<TypeReferences.Use>> Uses =
        new(() => TypeReferences.Read(typeof(StatusC).Assembly.Location));

    private static string Namespace(string type) => type[..Math.Max(0, type.LastIndexOf('.'))];

    /// <summary>"Rpg.Shop" for Citywreck.Game.Rpg.Shop.ShopC; null for a type outside the game.</summary>
    private static string? Feature(string type)
    {
        var ns = Namespace(type);
        if (ns == Game) return "";
        return ns.StartsWith(Game + ".", StringComparison.Ordinal) ? ns[(Game.Length + 1)..] : null;
    }

    private static string Top(string feature) => feature.Split('.')[0];

    /// <summary>The uses between two different game features, as (from feature, to feature, example).</summary>
    private static IEnumerable<(string From, string To, string Example)> FeatureUses()
    {
        foreach (var u in Uses.Value)
        {
            var from = Feature(u.FromType);
            var to = Feature(u.ToType);
            if (from == null || to == null || from == to) continue;
            yield return (from, to, $"{u.FromType[(Game.Length + 1)..]} uses {u.ToType[(Game.Length + 1)..]}");
        }
    }

    [Fact]
    public void EveryTypeSitsInAFeatureOfTheOrder()
    {
        var strays = new SortedSet<string>();
        foreach (var u in Uses.Value)
            foreach (var t in new[] { u.FromType, u.ToType })
                if (Feature(t) is { } f && (f.Length == 0 || !Tier.ContainsKey(Top(f)))) strays.Add(t);
        Assert.True(strays.Count == 0,
            "types outside the ordered folders (give them a folder, or add the folder to the order): " + string.Join(", ", strays));
    }

    [Fact]
    public void FeaturesUseOnlyTheOnesBelowThem()
    {
        var wrong = new SortedSet<string>();
        foreach (var (from, to, example) in FeatureUses())
        {
            string a = Top(from), b = Top(to);
            if (a == b || !Tier.TryGetValue(a, out var ta) || !Tier.TryGetValue(b, out var tb)) continue;
            if (ta <= tb) wrong.Add($"{a} must not use {b}: {example}");
        }
        Assert.True(wrong.Count == 0, "against the order Rampage, Rpg, Npc → Flow → Player → Combat → Common:\n  " + string.Join("\n  ", wrong));
    }

    [Fact]
    public void RpgFeaturesUseEachOtherWithoutACycle()
    {
        var edges = new Dictionary<string, Dictionary<string, string>>();
        var kitUses = new SortedSet<string>();
        foreach (var (from, to, example) in FeatureUses())
        {
            if (Top(from) != "Rpg" || Top(to) != "Rpg") continue;
            if (from == "Rpg") kitUses.Add(example);
            if (!edges.TryGetValue(from, out var out_)) edges[from] = out_ = new();
            out_.TryAdd(to, example);
        }
        Assert.True(kitUses.Count == 0, "the kit in Rpg/ is used by the features, it uses none of them:\n  " + string.Join("\n  ", kitUses));
        var cycle = FindCycle(edges);
        Assert.True(cycle == null, "Rpg features in a circle:\n  " + (cycle == null ? "" : string.Join("\n  ", cycle)));
    }

    /// <summary>One cycle of the graph as its edges' examples, or null.</summary>
    private static List<string>? FindCycle(Dictionary<string, Dictionary<string, string>> edges)
    {
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            if (edges.TryGetValue(n, out var next))
                foreach (var m in next.Keys.Order())
                {
                    if (state.GetValueOrDefault(m) == 1)
                    {
                        var loop = path.Skip(path.IndexOf(m)).Append(m).ToList();
                        return loop.Zip(loop.Skip(1), (a, b) => edges[a][b]).ToList();
                    }
                    if (state.GetValueOrDefault(m) == 0 && Visit(m) is { } found) return found;
                }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        foreach (var n in edges.Keys.Order())
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } found) return found;
        return null;
    }

    [Fact]
    public void EveryGameFileNamesItsFolderAsItsNamespace()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Citywreck.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var game = Path.Combine(dir, "src", "Citywreck.Game");
        var line = new Regex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
        var wrong = new List<string>();
        int files = 0;
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, path);
            if (rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
            files++;
            var folder = Path.GetDirectoryName(rel)!.Replace(Path.DirectorySeparatorChar, '.');
            var want = folder.Length == 0 ? Game : Game + "." + folder;
            var m = line.Match(File.ReadAllText(path));
            if (!m.Success || m.Groups[1].Value != want) wrong.Add($"{rel}: {(m.Success ? m.Groups[1].Value : "no namespace line")}, not {want}");
        }
        Assert.True(files > 0, $"found only {files} game files under {game}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
