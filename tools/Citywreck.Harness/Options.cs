/*
 * Splits a command's arguments into named values and the rest, accepting only the option names
 * that command passes in. The constructor checks names and missing values; a number is checked
 * only when Int reads it.
 */
using System.Globalization;

namespace Citywreck.Harness;

/// <summary>"--name value" pairs; a bad one is an <see cref="ArgumentException"/>.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public List<string> Positional { get; } = new();

    public Options(string[] args, params string[] known)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { Positional.Add(args[i]); continue; }
            if (Array.IndexOf(known, args[i]) < 0) throw new ArgumentException($"unknown option '{args[i]}'");
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            // The next argument is taken as the value whatever it looks like, so "--seed -5"
            // stores "-5"; a repeated option keeps its last value.
            _values[args[i]] = args[++i];
        }
    }

    public string? Text(string name) => _values.GetValueOrDefault(name);

    public int Int(string name, int fallback, int min = 0)
    {
        // The fallback is returned as it is, without being checked against min.
        if (!_values.TryGetValue(name, out var s)) return fallback;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new ArgumentException($"{name} needs a whole number of at least {min}, not '{s}'");
        return n;
    }
}
