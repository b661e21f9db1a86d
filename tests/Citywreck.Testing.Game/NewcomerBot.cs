using System.Globalization;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Flow;
using Citywreck.Game.Rampage;

namespace Citywreck.Testing.Game;

/// <summary>
/// Plays a city level the way a new player who only glances at the screen now and then does: it looks
/// once, then spends several seconds of the running clock deciding (hands off the keys), then acts on
/// what it saw back then: turns with A/D for about the angle, runs with W (Shift when far) for about the
/// distance, and attacks near the end of the run. It sees only what the screen shows: a civilian in
/// view and not behind a building, or else the mark at the screen's edge and its distance.
/// </summary>
public static class NewcomerBot
{
    public sealed record Result(bool Won, int Caught, int Target, float SecondsLeft, int Looks, string Why, IReadOnlyList<string> Notes)
    {
        public override string ToString() =>
            $"{(Won ? "won" : "lost")} {Caught}/{Target}, {SecondsLeft:0} s left, {Looks} looks{(Why.Length > 0 ? ", " + Why : "")}\n  " + string.Join("\n  ", Notes);
    }

    /// <summary>Turn rate of A/D (degrees a second) as the player learns it: a quarter turn in under a second.</summary>
    private const float TurnRate = 120f;
    private const float WalkSpeed = 8f, SprintSpeed = 10f;

    /// <param name="lookMin">Least seconds of game clock one look costs.</param>
    /// <param name="lookMax">Most seconds one look costs.</param>
    public static Result Play(int level = 1, int seed = 1, float lookMin = 6f, float lookMax = 9f)
    {
        var tw = new GameTestWorld(seed);
        var rng = new Random(seed * 7919);
        tw.Settings.SetInt("City", level);
        tw.Load("CivilianScene");
        tw.Step();
        if (tw.World.Find("Button OK")?.GetComponent<ButtonWidget>() is not { Shortcut: { } okKey })
            throw new InvalidOperationException("no OK button with a key on the instruction panel");
        tw.Press(okKey);
        tw.Step(2);
        var manager = LevelManager.ins ?? throw new InvalidOperationException("no LevelManager registered");
        var timer = GaneTimer.ins ?? throw new InvalidOperationException("no GaneTimer registered");
        var beast = tw.World.FindWithTag("Player") ?? throw new InvalidOperationException("no beast");
        var pointer = tw.Find<PreyPointerC>();
        var notes = new List<string>();
        int looks = 0;

        string? Over()
        {
            if (manager._counterCivilian >= manager.totalCivilianTargets) return "";
            if (!beast.IsAlive || tw.World.Find("FailPanel") != null) return beast.IsAlive ? "time out" : "run over";
            return null;
        }
        float Left() => timer.gameInMinutes * 60f + timer.SecondsGame - 1f;
        Result Done(string why)
        {
            if (why == "run over")
            {
                // Which car, and what its driver was doing: a car must never be a death out of nowhere.
                var near = tw.FindAll<CarDriverC>().OrderBy(d => Vector3.Distance(d.Transform.Position, beast.Transform.Position)).FirstOrDefault();
                if (near != null)
                {
                    var local = near.Transform.InverseTransformPoint(beast.Transform.Position);
                    notes.Add(string.Create(CultureInfo.InvariantCulture,
                        $"run over by a car {local.Z:0.0} m ahead of it, {local.X:0.0} m aside, at {near.Speed:0.0} m/s, horn {tw.Time.Time - near.HornedAt:0.0} s before"));
                }
            }
            return Finish(why);
        }
        Result Finish(string why) => new(why.Length == 0, manager._counterCivilian, manager.totalCivilianTargets, MathF.Max(0f, Left()), looks, why, notes);

        // Runs the game for a while with the keys as they are; false once the level is over.
        bool Wait(float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 60f)
            {
                if (Over() != null) return false;
                tw.Step();
            }
            return Over() == null;
        }

        while (true)
        {
            if (Over() is { } end) return Done(end);
            // The look: what is on the screen now.
            looks++;
            var plan = Look(tw, beast, pointer);
            if (Environment.GetEnvironmentVariable("NEWCOMER_TRACE") == "1")
                notes.Add($"    beast {beast.Transform.Position} yaw {beast.Transform.EulerAngles.Y:0}, mark {pointer.Shown}, leads to {pointer.LeadsTo}");
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Left():0} s left, {manager._counterCivilian} caught: {plan.What}; turn {plan.Turn:0}°, run {plan.Run:0} m"));
            // Deciding costs seconds of the running clock, hands off the keys.
            if (!Wait(lookMin + (float)rng.NextDouble() * (lookMax - lookMin))) return Done(Over()!);

            // Then it acts on what it saw back then.
            if (MathF.Abs(plan.Turn) > 5f)
            {
                var key = plan.Turn > 0 ? "d" : "a";
                tw.Hold(key);
                bool on = Wait(MathF.Abs(plan.Turn) / TurnRate + 0.08f);
                tw.Release(key);
                if (!on || !Wait(0.2f)) return Done(Over()!);
            }
            bool sprint = plan.Run > 14f;
            float runFor = plan.Run / (sprint ? SprintSpeed : WalkSpeed) + 0.3f;
            tw.Hold("w");
            if (sprint) tw.Hold("left shift");
            bool going = true;
            // Attacks in the last stretch of the run, and a few times once there.
            for (float t = 0; going && t < runFor + 0.9f; t += 0.3f)
            {
                if (t >= runFor) { tw.Release("w"); tw.Release("left shift"); }
                if (t > runFor - 1.2f) tw.Press("left ctrl");
                going = Wait(0.3f);
            }
            tw.Release("w");
            tw.Release("left shift");
            if (!going) return Done(Over()!);
        }
    }

    private readonly record struct Plan(string What, float Turn, float Run);

    /// <summary>What a glance at the screen gives: a civilian in view, or else the mark and its distance.</summary>
    private static Plan Look(TestWorld tw, SceneObject beast, PreyPointerC pointer)
    {
        var view = Camera.MainOf(tw.World)!;
        int w = tw.World.Screen.Width, h = tw.World.Screen.Height;
        var at = beast.Transform.Position;
        CivilianController? seen = null;
        float seenD = float.MaxValue;
        foreach (var c in tw.FindAll<CivilianController>())
        {
            if (c.isDead || !c.SceneObject.ActiveInHierarchy) continue;
            var head = c.Transform.Position + new Vector3(0, 1.2f, 0);
            var local = Vector3.Transform(head - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
            if (local.Z < 0.5f) continue;
            var s = view.WorldToScreenPoint(head);
            if (s.X < 0 || s.X > w || s.Y < 0 || s.Y > h) continue;
            // A building hides it (a low garden wall does not).
            if (tw.World.Physics().LineCast(view.Transform.Position, head, out var hit, includeTriggers: false)
                && hit.SceneObject.CompareTag("Wall") && hit.SceneObject.GetComponent<PhysicsBody>() == null) continue;
            float d = Vector3.Distance(at, c.Transform.Position);
            if (d < seenD) { seenD = d; seen = c; }
        }
        if (seen != null) return new Plan($"sees a civilian {seenD:0} m off", TurnTo(beast, seen.Transform.Position), seenD);

        if (pointer.Shown is { } mark)
        {
            int.TryParse(pointer.DistanceText.Split(' ')[0].TrimEnd('+'), out int metres);
            var centre = new Vector2(mark.X + mark.Width / 2f, mark.Y + mark.Height / 2f);
            // The band the mark keeps to: a mark on its rim points the way to turn, one inside stands over the street.
            float top = pointer.topInset + pointer.size / 2f, bottom = h - pointer.bottomInset - pointer.size / 2f;
            float left = pointer.sideInset + pointer.size / 2f, right = w - pointer.sideInset - pointer.size / 2f;
            bool rim = centre.Y <= top + 2f || centre.Y >= bottom - 2f || centre.X <= left + 2f || centre.X >= right - 2f;
            if (!rim && GroundUnder(view, centre, h) is { } spot)
            {
                // It goes past a near spot the way the mark shows, as far as the distance says (a short way).
                float run = MathF.Min(MathF.Max(Vector3.Distance(spot, at), 10f), metres);
                return new Plan($"follows the mark to a spot {Vector3.Distance(spot, at):0} m off ({metres} m to go)", TurnTo(beast, spot), run);
            }
            // On the rim: the top is ahead, the sides a quarter turn, the bottom behind.
            var mid = new Vector2((left + right) / 2f, (top + bottom) / 2f);
            float turn = MathF.Atan2((centre.X - mid.X) / ((right - left) / 2f), -(centre.Y - mid.Y) / ((bottom - top) / 2f)) * 180f / MathF.PI;
            return new Plan($"mark at the edge ({metres} m)", turn, MathF.Min(metres, 12f));
        }
        return new Plan("nothing to see", 90f, 8f);
    }

    /// <summary>The signed turn (degrees, right positive) from the beast's heading to a point.</summary>
    private static float TurnTo(SceneObject beast, Vector3 point)
    {
        var to = point - beast.Transform.Position;
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        return Angles.Wrap180(want - beast.Transform.EulerAngles.Y);
    }

    /// <summary>The ground point under a GUI pixel (from the top left), if the view ray meets the ground.</summary>
    private static Vector3? GroundUnder(Camera view, Vector2 gui, int screenHeight)
    {
        var ray = view.ScreenPointToRay(new Vector2(gui.X, screenHeight - gui.Y));
        if (ray.Direction.Y > -1e-3f) return null;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }
}
