/*
 * Wins a level in a closed loop: each pass reads the beast's position, picks the nearest target
 * that still counts, and then either swings or steers towards it. The pointer can be in one place
 * only, so the stick has to be released before the attack button is pressed, and holding records
 * which state the finger is in. The chase variables and the skip table keep the loop from pushing
 * for ever at something it cannot reach. Once the counter reaches its goal the success panel and
 * the stored score are checked.
 */
using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing.Game;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rampage;

namespace Citywreck.Game.Tests.Rampage;

/// <summary>
/// The touch layout on a desktop: the mouse is the only finger. The level is started, steered and
/// fought with pointer presses alone: OK on the instruction panel, the on-screen joystick held and
/// dragged towards the nearest thing that counts, and the attack button pressed when close. No key,
/// axis or button of the keyboard is used.
/// </summary>
public class TouchPlayThroughTests
{
    [Fact]
    public void Rampage_level_one_is_won_with_pointer_presses_on_the_on_screen_controls_only()
    {
        var tw = new GameTestWorld();
        // The touch option and the level number are set before Load, so they are in place when the
        // scene is built.
        DesktopOptions.Of(tw.World).Current.touchLayout = true;
        tw.Settings.SetInt("Rampage", 1);
        tw.Load("RampageScene");
        tw.Step();
        int h = tw.World.Screen.Height;

        var stick = tw.Find<MobileJoyStickC>();
        var attackButton = tw.Find<AttackButtonC>();
        var beast = tw.World.FindWithTag("Player")!;
        Assert.Same(stick.SceneObject, beast.GetComponent<PlayerInputControllerC>()!.joyStick);
        Assert.True(beast.GetComponent<AttackTriggerC>()!.mobileMode);

        // This rectangle goes to Click as it is, while the stick and attack button positions below
        // need their y turned over first.
        var ok = tw.FindObject("Button OK").GetComponent<ButtonWidget>()!.ScreenRect();
        tw.Click(ok.Center.X, ok.Center.Y);
        tw.Step(2);
        Assert.False(tw.World.Input.PointerLocked); // the pointer stays free for the controls

        var manager = LevelManager.ins!;
        var timer = GaneTimer.ins!;
        // The level's own clock in seconds is the budget: 2 minutes and 30 seconds would give 150.
        float limit = timer.gameInMinutes * 60f + timer.SecondsGame;
        var kinds = new HashSet<string>(CityWrecker.Kinds.Select(k => k.Tag)) { "Car" };
        // The list is taken once. Targets wrecked later stay in it, so the loop tests each for
        // being alive and active before choosing it.
        var things = tw.World.Objects.Where(o => o.ActiveInHierarchy && kinds.Contains(o.Tag) && o.GetComponent<PhysicsBody>() != null).ToList();
        // Maps a target to the game time until which it is passed over.
        var skip = new Dictionary<SceneObject, float>();
        var thumb = stick.defaultRect.Center;             // bottom-left pixels
        float reach = stick.guiTouchOffset.X;
        var attackAt = attackButton.GetComponent<ScreenPicture>()!.ScreenRect().Center;
        // The stick and button centres count y from the bottom, MovePointer from the top: on a
        // screen 720 high, 100 becomes 620.
        void Pointer(Vector2 bottomLeft) => tw.Input.MovePointer(bottomLeft.X, h - bottomLeft.Y);

        float start = tw.Time.Time;
        var attack = beast.GetComponent<AttackTriggerC>()!;
        int swings = 0;
        SceneObject? chasing = null;
        // Starting at -10 lets the first swing happen without waiting out the 0.35 s gap.
        float chaseStart = 0, bestDistance = float.MaxValue, lastAttack = -10;
        bool holding = false;
        while (manager._counterRampage < manager.totalRampageTargets)
        {
            float now = tw.Time.Time;
            // Also what ends the loop if the beast gets stuck.
            Assert.True(now - start < limit, $"not won in {limit} s: {manager._counterRampage} of {manager.totalRampageTargets}");
            Assert.True(tw.World.Find("FailPanel") == null && beast.IsAlive, "the level was lost");

            var at = beast.Transform.Position;
            SceneObject? prey = null;
            float best = float.MaxValue;
            foreach (var o in things)
            {
                // A body whose Drag is anything but 0 is not chased.
                if (!o.IsAlive || !o.ActiveSelf || o.GetComponent<PhysicsBody>() is not { Drag: 0f }) continue;
                if (skip.TryGetValue(o, out var until) && until > now) continue;
                float d = Vector3.DistanceSquared(o.Transform.Position, at);
                if (d < best) { best = d; prey = o; }
            }
            if (prey != chasing) { chasing = prey; chaseStart = now; bestDistance = float.MaxValue; }
            // Nothing may be left but skipped targets; stepping lets their time run out.
            if (prey == null) { tw.Step(); continue; }
            float distance = MathF.Sqrt(best);
            // Only a gain of more than 0.5 on the best distance counts as progress: after 10, 9.6
            // does not and 9.4 does. Three seconds without progress put the target aside for
            // eight, and clearing chasing makes the next choice start with fresh values.
            if (distance < bestDistance - 0.5f) { bestDistance = distance; chaseStart = now; }
            else if (now - chaseStart > 3f) { skip[prey] = now + 8f; chasing = null; }

            if (distance < 3.6f && now - lastAttack > 0.35f)
            {
                // Let go of the stick, press the attack button, come back.
                if (holding) { tw.Release("mouse 0"); tw.Step(); holding = false; }
                Pointer(attackAt);
                tw.Hold("mouse 0");
                tw.Step();
                // Counts only presses that really began an attack, so a level won by other means
                // fails the check after the loop.
                if (attack.isCasting) swings++;
                tw.Release("mouse 0");
                tw.Step();
                lastAttack = tw.Time.Time;
                continue;
            }

            // Towards the prey, relative to where the camera looks: the stick's x turns, its y walks.
            var cam = tw.World.FindWithTag("MainCamera")!.Transform.Forward;
            var fwd = Vector3.Normalize(new Vector3(cam.X, 0, cam.Z));
            // A quarter turn on the ground: forward (0, 0, 1) gives right (1, 0, 0).
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var to = prey.Transform.Position - at;
            to.Y = 0;
            // Standing right on the target leaves no direction to normalize, so the beast walks
            // straight ahead.
            var dir = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) : fwd;
            // Prey straight to the camera's right gives (1, 0), prey straight ahead (0, 1).
            var push = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
            if (!holding)
            {
                Pointer(thumb);
                tw.Hold("mouse 0");
                // One frame with the finger on the centre lets the press land on the stick before
                // it is dragged.
                tw.Step();
                holding = true;
            }
            Pointer(thumb + push * reach);
            tw.Step();
        }
        if (holding) tw.Release("mouse 0");
        Assert.True(swings > 0, "the attack button never started an attack");
        tw.StepUntil(() => tw.World.Find("SuccessPanel") != null, maxSeconds: 6f);
        Assert.Equal(250, tw.Settings.GetInt("TotalScore"));
    }
}
