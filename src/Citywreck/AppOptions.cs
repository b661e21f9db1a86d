using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public int Seed { get; private set; } = 1;
    private bool SeedGiven { get; set; }
    public string? DataDir { get; private set; }
    public List<(string key, int value)> Sets { get; } = new();
    public string? InputScript { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public string? Report { get; private set; }
    public string? Screenshot { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>--window was given (it wins over the size the player left the window at).</summary>
    public bool WindowGiven { get; private set; }
    public bool Help { get; private set; }
    public bool ListScenes { get; private set; }
    /// <summary>Compare the headless text measure with the window's font and exit.</summary>
    public bool CheckFont { get; private set; }
    /// <summary>The on-screen touch layout for this run (null: the stored choice).</summary>
    public bool? Touch { get; private set; }
    /// <summary>--export-slot N FILE / --import-slot N FILE: one save slot (1 to 3) to or from a file, then stop.</summary>
    public (bool import, int slot, string file)? SlotFile { get; private set; }
    /// <summary>--version: print the version and the commit, then stop.</summary>
    public bool Version { get; private set; }
#if CRASH_TEST
    /// <summary>Crash on purpose at a frame, on the game's thread or another (tests of the crash report).</summary>
    public (bool onThread, int frame)? TestCrash { get; private set; }
#endif

    public const string Usage =
        "usage: Citywreck [--headless] [--scene NAME] [--frames N] [--seed N] [--data-dir DIR] [--set KEY=INT]... " +
        "[--input-script FILE] [--record FILE] [--replay FILE] [--report FILE] [--screenshot FILE] [--window WxH] [--touch on|off] [--list-scenes] [--version] [--check-font] " +
        "[--export-slot N FILE] [--import-slot N FILE]";

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> with a one-line message.</summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{ScriptedInput.Echo(a)} needs a value");
                return args[++i];
            }
            string NextPath()
            {
                var s = Next();
                // An empty name would mean "here" to some calls and an error to others.
                if (s.Trim().Length == 0) throw new ArgumentException($"{a} needs a path, not an empty one");
                return s;
            }
            int NextInt(int min)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{ScriptedInput.Echo(s)}'");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--frames": o.Frames = NextInt(1); break;
                case "--seed": o.Seed = NextInt(int.MinValue); o.SeedGiven = true; break;
                case "--data-dir": o.DataDir = NextPath(); break;
                case "--set":
                {
                    var kv = Next();
                    var eq = kv.IndexOf('=');
                    if (eq <= 0 || !int.TryParse(kv[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                        throw new ArgumentException($"--set needs KEY=INT, not '{ScriptedInput.Echo(kv)}'");
                    o.Sets.Add((kv[..eq], v));
                    break;
                }
                case "--input-script": o.InputScript = NextPath(); break;
                case "--record": o.Record = NextPath(); break;
                case "--replay": o.Replay = NextPath(); break;
                case "--report": o.Report = NextPath(); break;
                case "--screenshot": o.Screenshot = NextPath(); break;
                case "--window":
                {
                    var s = Next();
                    var parts = s.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                        throw new ArgumentException($"--window needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{ScriptedInput.Echo(s)}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowGiven = true;
                    break;
                }
                case "--help" or "-h": o.Help = true; break;
                case "--list-scenes": o.ListScenes = true; break;
                case "--version": o.Version = true; break;
                case "--export-slot" or "--import-slot":
                {
                    int slot = NextInt(1);
                    if (slot > SlotKeys.SlotCount) throw new ArgumentException($"{a} takes a slot from 1 to {SlotKeys.SlotCount}, not {slot}");
                    o.SlotFile = (a == "--import-slot", slot - 1, NextPath());
                    break;
                }
#if CRASH_TEST
                case Citywreck.TestCrash.Flag: o.TestCrash = Citywreck.TestCrash.Parse(Next()); break;
#endif
                case "--check-font": o.CheckFont = true; break;
                case "--touch":
                {
                    var s = Next();
                    o.Touch = s switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException($"--touch needs on or off, not '{ScriptedInput.Echo(s)}'"),
                    };
                    break;
                }
                default: throw new ArgumentException($"unknown option '{ScriptedInput.Echo(a)}'");
            }
        }
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (o.Replay != null)
        {
            // The replay carries its own start: a different one could not repeat it.
            if (o.Scene != null || o.SeedGiven || o.Sets.Count > 0 || o.InputScript != null || o.Record != null)
                throw new ArgumentException("--replay takes its scene, seed, settings and input from the file; leave out --scene, --seed, --set, --input-script and --record");
        }
        return o;
    }
}
