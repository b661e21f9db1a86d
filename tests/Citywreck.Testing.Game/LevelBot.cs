using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Flow;
using Citywreck.Game.Rampage;

namespace Citywreck.Testing.Game;

/// <summary>
/// Plays one level of a play scene with scripted input only, the way a plain player would: head for
/// the nearest thing that still counts (a street object or car in the rampage mode, a civilian in the
/// city mode, both on levels that keep both counts), steer with the movement axes relative to the
/// camera, and attack when close. A target it cannot reach for a while is left for later.
/// </summary>
public static class LevelBot
{
    /// <param name="Stars">Stars of the level's record once the success panel is up (0 when not won).</param>
    public sealed record Result(string Scene, int Level, int Target, float TimeLimit, bool Won, float Seconds, string Why,
        int Stars = 0, LevelRecord? Record = null);

    /// <param name="script">When given, every action is written to it as an input-script line, so the
    /// same game can be replayed in the window (its frames are 1/60 s too when it takes a screenshot).</param>
    /// <param name="previous">The level's record from earlier runs: a player replaying a level keeps their best.</param>
    /// <summary>How the bot picks its next civilian: the nearest, or one with another close by (for chains).</summary>
    public enum Hunt { Nearest, Pairs }

    public static Result Play(string scene, int level, float maxSeconds = 400f, int seed = 1, List<string>? script = null,
        LevelRecord? previous = null, Hunt hunt = Hunt.Nearest)
    {
        var tw = new GameTestWorld(seed);
        var input = new Recorder(tw, script);
        bool rampage = scene == "RampageScene";
        tw.Settings.SetInt(rampage ? "Rampage" : "City", level);
        if (previous is { } p) LevelRecords.Write(tw.Settings, rampage ? "Rampage" : "City", level, p);
        tw.Load(scene);
        tw.Step();
        if (tw.World.Find("Button OK")?.GetComponent<ButtonWidget>() is not { Shortcut: { } okKey })
            throw new InvalidOperationException("no OK button with a key on the instruction panel");
        input.Press(okKey); // the way a player (and a replayed script) starts the level
        tw.Step(2);

        var manager = LevelManager.ins ?? throw new InvalidOperationException("no LevelManager registered");
        var timer = GaneTimer.ins ?? throw new InvalidOperationException("no GaneTimer registered");
        float limit = timer.gameInMinutes * 60f + timer.SecondsGame - 1f;
        int target = rampage ? manager.totalRampageTargets : manager.totalCivilianTargets;
        var beast = tw.World.FindWithTag("Player") ?? throw new InvalidOperationException("no beast");

        var kinds = new HashSet<string>(CityWrecker.Kinds.Select(k => k.Tag)) { "Car" };
        var things = manager.Rampage
            ? tw.World.Objects.Where(o => o.ActiveInHierarchy && kinds.Contains(o.Tag) && o.GetComponent<PhysicsBody>() != null).ToList()
            : new List<SceneObject>();
        var civilians = manager.Civilian ? tw.FindAll<CivilianController>() : new List<CivilianController>();
        var skip = new Dictionary<SceneObject, float>();

        float start = tw.Time.Time;
        SceneObject? chasing = null;
        float chaseStart = 0f, bestDistance = float.MaxValue;
        int frame = 0;
        while (tw.Time.Time - start < maxSeconds)
        {
            if (tw.World.Find("SuccessPanel") != null || manager.LevelCompletedOrReached())
                return Won(tw, scene, level, target, limit, tw.Time.Time - start, manager);
            if (tw.World.Find("FailPanel") != null || !beast.IsAlive)
                return new Result(scene, level, target, limit, false, tw.Time.Time - start, beast.IsAlive ? "time out" : "run over");

            float now = tw.Time.Time;
            bool wantPoints = manager.Rampage && manager._counterRampage < manager.totalRampageTargets;
            bool wantCivilians = manager.Civilian && manager._counterCivilian < manager.totalCivilianTargets;
            var at = beast.Transform.Position;
            SceneObject? prey = null;
            float best = float.MaxValue;
            float bestScore = float.MaxValue;
            void Consider(SceneObject o, float extra = 0f)
            {
                if (skip.TryGetValue(o, out var until) && until > now) return;
                float d = Vector3.DistanceSquared(o.Transform.Position, at);
                float score = MathF.Sqrt(d) + extra;
                if (score < bestScore) { bestScore = score; best = d; prey = o; }
            }
            // A hunter goes first for a civilian with another close by, so that two fall in a row.
            float Partner(CivilianController c)
            {
                float nearest = 40f;
                var p = c.SceneObject.Transform.Position;
                foreach (var other in civilians)
                    if (other != c && !other.isDead && other.SceneObject.ActiveInHierarchy)
                        nearest = MathF.Min(nearest, Vector3.Distance(p, other.SceneObject.Transform.Position));
                return nearest;
            }
            if (wantPoints)
                foreach (var o in things)
                    if (o.IsAlive && o.ActiveSelf && o.GetComponent<PhysicsBody>() is { Drag: 0f }) Consider(o);
            if (wantCivilians)
                foreach (var c in civilians)
                    if (!c.isDead && c.SceneObject.ActiveInHierarchy) Consider(c.SceneObject, hunt == Hunt.Pairs && !wantPoints ? 0.5f * Partner(c) : 0f);

            if (prey != chasing)
            {
                chasing = prey;
                chaseStart = now;
                bestDistance = float.MaxValue;
            }
            if (prey == null)
            {
                input.Release("Horizontal");
                input.Release("Vertical");
                tw.Step();
                continue;
            }

            float distance = MathF.Sqrt(best);
            if (distance < bestDistance - 0.5f)
            {
                bestDistance = distance;
                chaseStart = now;
            }
            // No closer for three seconds: it is behind something; try the others first.
            else if (now - chaseStart > 3f)
            {
                skip[prey] = now + 8f;
                chasing = null;
            }

            Steer(tw, input, beast, prey.Transform.Position);
            if (distance < 3.6f && ++frame % 8 == 0) input.Press("Fire1");
            tw.Step();
        }
        return new Result(scene, level, target, limit, false, maxSeconds, "bot gave up");
    }

    // Waits for the success panel, which writes the record, and reads what the run earned.
    private static Result Won(TestWorld tw, string scene, int level, int target, float limit, float seconds, LevelManager manager)
    {
        tw.Release("Horizontal");
        tw.Release("Vertical");
        for (int i = 0; i < 300 && tw.World.Find("SuccessPanel") == null; i++) tw.Step();
        string mode = scene == "RampageScene" ? "Rampage" : "City";
        var record = LevelRecords.Read(tw.Settings, mode, level);
        return new Result(scene, level, target, limit, true, seconds, "", LevelRecords.Stars(record, manager.starGoals), record);
    }

    private static bool LevelCompletedOrReached(this LevelManager m) =>
        (!m.Rampage || m._counterRampage >= m.totalRampageTargets) && (!m.Civilian || m._counterCivilian >= m.totalCivilianTargets);

    /// <summary>Holds the movement axes towards the point, relative to where the camera looks.</summary>
    private static void Steer(TestWorld tw, Recorder input, SceneObject beast, Vector3 point)
    {
        var cam = tw.World.FindWithTag("MainCamera");
        var fwd = cam != null ? cam.Transform.Forward : beast.Transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var to = point - beast.Transform.Position;
        to.Y = 0;
        var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
        input.Hold("Horizontal", Vector3.Dot(dir, right));
        input.Hold("Vertical", Vector3.Dot(dir, fwd));
    }

    /// <summary>Gives the bot's input to the world and, when asked, writes it down as a script.</summary>
    private sealed class Recorder
    {
        private readonly TestWorld _tw;
        private readonly List<string>? _script;
        private readonly Dictionary<string, string> _held = new();

        public Recorder(TestWorld tw, List<string>? script) { _tw = tw; _script = script; }

        // An action given between frames takes effect in the next frame; half a frame later than now
        // names exactly that frame in a script.
        private string At => (_tw.Time.Time + 0.5f / 60f).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);

        public void Press(string name)
        {
            _tw.Press(name);
            _script?.Add($"{At} press {name}");
        }

        public void Hold(string axis, float value)
        {
            _tw.Hold(axis, value);
            var v = value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
            if (_held.TryGetValue(axis, out var last) && last == v) return;
            _held[axis] = v;
            _script?.Add(value == 0f ? $"{At} release {axis}" : $"{At} hold {axis}={v}");
        }

        public void Release(string axis)
        {
            _tw.Release(axis);
            if (_held.Remove(axis)) _script?.Add($"{At} release {axis}");
        }
    }
}
