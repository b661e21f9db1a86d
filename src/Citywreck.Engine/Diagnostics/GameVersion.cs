using System.Reflection;

namespace Citywreck.Engine;

/// <summary>The game's version and the commit it was built from, as the build stamped them.</summary>
public static class GameVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Number { get; }

    /// <summary>The full commit id, or "unknown" for a build made outside a checkout.</summary>
    public static string Commit { get; }

    /// <summary>The first 8 characters of the commit (or "unknown").</summary>
    public static string ShortCommit => Commit.Length > 8 && Commit != Unknown ? Commit[..8] : Commit;

    /// <summary>The menu's corner: "v1.0.0 (1a2b3c4d)".</summary>
    public static string Label => $"v{Number} ({ShortCommit})";

    /// <summary>What --version prints and the log starts with: "Citywreck 1.0.0 (commit 1a2b…)".</summary>
    public static string Line => $"Citywreck {Number} (commit {Commit})";

    private const string Unknown = "unknown";

    static GameVersion()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Parse(info);
    }

    /// <summary>Splits "1.0.0+commit" (the build's informational version) into its number and commit.</summary>
    public static (string number, string commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", Unknown);
        var plus = informational.IndexOf('+');
        if (plus < 0) return (informational, Unknown);
        var commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length == 0 ? Unknown : commit);
    }
}
