/*
 * Walks a world once and streams what it reads into a single JSON object, so keys land in the file
 * in call order. Each array must be closed before the next section starts, because the writer
 * rejects a property name inside an array.
 */
using System.Text.Json;

namespace Citywreck.Engine;

/// <summary>The JSON summary a run writes at exit: scene, frames, time, settings, log, tags, players, texts.</summary>
public static class RunReport
{
    public static void Write(World world, string path)
    {
        // A bare file name has no directory part, so the path is made absolute first; a root path
        // still gives null.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        // Declared after the stream, so it is disposed first and flushes its buffer while the file
        // is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("scene", world.SceneName);
        w.WriteNumber("frames", world.Time.FrameCount);
        w.WriteNumber("time", Math.Round(world.Time.Time, 4));
        w.WriteStartObject("settings");
        foreach (var (k, v) in world.Settings.Snapshot())
        {
            // Only int and float stay JSON numbers; a bool true, for example, becomes the string
            // "True".
            switch (v)
            {
                case int i: w.WriteNumber(k, i); break;
                case float f: w.WriteNumber(k, f); break;
                default: w.WriteString(k, v.ToString()); break;
            }
        }
        w.WriteEndObject();
        w.WriteStartArray("log");
        foreach (var line in world.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteStartObject("tags");
        foreach (var (tag, n) in world.CountByTag()) w.WriteNumber(tag, n);
        w.WriteEndObject();
        w.WriteStartArray("players");
        foreach (var p in world.FindAllWithTag("Player"))
        {
            var pos = p.Transform.Position;
            w.WriteStartObject();
            // Rounded to four decimals: 1.23456 is written as 1.2346.
            w.WriteNumber("x", Math.Round(pos.X, 4));
            w.WriteNumber("y", Math.Round(pos.Y, 4));
            w.WriteNumber("z", Math.Round(pos.Z, 4));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("texts");
        foreach (var t in world.TextsDrawn) w.WriteStringValue(t);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
