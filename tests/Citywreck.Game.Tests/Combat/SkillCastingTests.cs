/*
 * Checks the skill path of AttackTriggerC, from key, button or direct trigger through mana, cast
 * time, spawned carriers and recovery to the cooldown, and the aiming step of skills placed on the
 * ground. SkillFixture wraps an AttackFixture and adds a marker, a ground to aim at and a carrier
 * template; Slot then fills a skill slot, and Cast or a simulated press starts it. Casts play out
 * over frames, so tests step until a carrier appears or isCasting falls. Ground skills need a
 * camera as well, which CameraAbove supplies.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Combat;

/// <summary>Counts the designer's cast message.</summary>
public sealed class CastMessageRecorder : Component
{
    public int Roars;
    /// <summary>
    /// Reached by name through the sendMsg text of a skill, so renaming it means changing the
    /// "Roar" strings in the tests too.
    /// </summary>
    public void Roar() => Roars++;
}

/// <summary>The beast of the attack fixture with skills in its slots, a ground and a camera for aiming.</summary>
public sealed class SkillFixture
{
    public readonly AttackFixture A;
    /// <summary>
    /// Template for the carriers, built outside the world so that Bolts counts only spawned copies.
    /// </summary>
    public readonly SceneObject Bolt;
    public readonly AnimationClip CastClip = new("cast", 0.5f);

    public SkillFixture(Action<AttackTriggerC>? configure = null)
    {
        Bolt = new SceneObject("Bolt");
        // Zero damage of its own leaves the attacker's attack value as the source of totalDamage,
        // and a variance of 1 keeps the spread to 99..100 percent.
        Bolt.AddComponent<BulletStatusC>(b => { b.damage = 0; b.damageMax = 0; b.variance = 1; b.AttackType = AtkType.Physic; });
        var marker = new SceneObject("Marker");
        marker.AddComponent<GroundMarker>();
        A = new AttackFixture(beforeAttack: b => b.AddComponent<CastMessageRecorder>(), configure: a =>
        {
            a.skillAimProjector = marker;
            // Runs after the marker is assigned, so a test can replace or clear it.
            configure?.Invoke(a);
        });
        A.World.MakeCurrent();
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where aimed
        // points are expected to land.
        var ground = A.World.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
    }

    public World World => A.World;
    public AttackTriggerC Attack => A.Attack;
    public StatusC Status => A.Status;

    /// <summary>
    /// Fills the slot with a valid skill that costs 10 mana and takes 0.5 seconds to cast and 0.3
    /// to recover. The callback changes it before it is stored, so a test states only what differs.
    /// </summary>
    public SkillSetting Slot(int i, Action<SkillSetting>? configure = null)
    {
        var s = new SkillSetting { skillName = "Bolt " + i, skillPrefab = Bolt, skillAnimation = CastClip, manaCost = 10, castTime = 0.5f, skillDelay = 0.3f, coolDown = 1 };
        configure?.Invoke(s);
        Attack.skill[i] = s;
        return s;
    }

    /// <summary>A camera straight above the point, looking down, so the screen centre aims there.</summary>
    public void CameraAbove(Vector3 point)
    {
        World.MakeCurrent();
        var cam = World.Create("Cam", point + new Vector3(0, 20, 0));
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        // The view runs straight down the Y axis, so Y cannot serve as the up direction; Z is used
        // instead.
        cam.Transform.LookAt(point, Vector3.UnitZ);
    }

    /// <summary>
    /// Selects by name prefix, which keeps carriers from other templates, such as Meteor, out of
    /// the count.
    /// </summary>
    public List<BulletStatusC> Bolts() => World.FindAll<BulletStatusC>().Where(b => b.Name.StartsWith("Bolt")).ToList();

    /// <summary>
    /// Goes straight to the trigger without a key press or a frame step, so mana and isCasting can
    /// be checked right after the call.
    /// </summary>
    public void Cast(int slot) { Attack.TriggerSkill(slot); }
}

public class SkillCastingTests
{
    /// <summary>
    /// The reduced cost is rounded down and never falls below 0: 10 less 25 percent is 7.5 and
    /// costs 7, 9 less 50 percent is 4.5 and costs 4, and 150 percent off costs nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 25, 7)]
    [InlineData(10, 150, 0)]
    [InlineData(9, 50, 4)]
    public void The_hidden_discount_takes_percent_off_the_mana_cost(int cost, int mpReduce, int expected)
    {
        Assert.Equal(expected, AttackTriggerC.SkillCost(cost, mpReduce));
        var f = new SkillFixture();
        f.Status.hiddenStatus.mpReduce = mpReduce;
        f.Slot(0, s => s.manaCost = cost);

        f.Cast(0);

        Assert.Equal(100 - expected, f.Status.mana);
    }

    [Fact]
    public void A_cast_waits_its_cast_time_spawns_at_the_attack_point_and_frees_the_player_after_the_delay()
    {
        var f = new SkillFixture();
        // Moved to a distinct position so that a carrier spawned anywhere else would fail the
        // check below.
        f.Attack.attackPoint!.Position = new Vector3(0, 1, 2);
        f.Slot(0, s => s.sendMsg = "Roar");

        f.Test().Press("1");
        f.A.Step();
        Assert.True(f.Attack.isCasting);
        Assert.False(f.Status.canControl);
        Assert.Equal(1, f.Attack.Beast().GetComponent<CastMessageRecorder>()!.Roars);
        Assert.True(f.A.Model.IsPlaying("cast"));
        float started = f.A.Now;

        f.A.StepUntil(() => f.Bolts().Count == 1);
        // The lower bound allows for rounding in the clock, the upper one for the cast ending
        // between two frames.
        Assert.InRange(f.A.Now - started, 0.5f - 1e-3f, 0.5f + 2 * TestWorld.Frame);
        var bolt = f.Bolts()[0];
        Assert.Equal(new Vector3(0, 1, 2), bolt.Transform.Position);
        Assert.Equal("Player", bolt.shooterTag);
        Assert.InRange(bolt.totalDamage, 11, 12);   // atk 12 with a spread of 99..100 %

        f.A.StepUntil(() => !f.Attack.isCasting);
        Assert.True(f.Status.canControl);
        // The cooldown still has its full value when the cast ends, so cast time and recovery do
        // not count towards it.
        Assert.Equal(1, f.Attack.skillCoolDown[0]);
    }

    [Fact]
    public void A_cooldown_of_3_lasts_a_little_over_3_seconds_and_stands_still_while_paused()
    {
        var f = new SkillFixture();
        f.Slot(0, s => { s.coolDown = 3; s.castTime = 0.1f; s.skillDelay = 0.1f; });
        f.Cast(0);
        f.A.StepUntil(() => !f.Attack.isCasting);
        Assert.Equal(3, f.Attack.skillCoolDown[0]);
        // Measured from the end of the cast, where the cooldown starts to run.
        float ended = f.A.Now;

        f.World.Time.TimeScale = 0f;
        f.A.StepSeconds(2f);
        Assert.Equal(3, f.Attack.skillCoolDown[0]);
        f.World.Time.TimeScale = 1f;

        f.A.StepSeconds(2.9f);
        // At 2.9 of 3 seconds the skill must still be refused.
        f.Cast(0);
        Assert.False(f.Attack.isCasting);
        Assert.True(f.Attack.skillCoolDown[0] > 0);
        f.A.StepUntil(() => f.Attack.skillCoolDown[0] == 0);
        // Game time stood still during the pause; each whole second waits one frame more.
        float lasted = f.A.Now - ended;
        Assert.InRange(lasted, 3f, 3f + 8 * TestWorld.Frame);

        f.Cast(0);
        Assert.True(f.Attack.isCasting);
    }

    /// <summary>
    /// Silence takes effect only after the mana is paid and the message sent: 100 less 15 leaves 85
    /// and one roar, but no carrier follows. The 1.5 seconds outlast the 0.8 a normal cast would
    /// need.
    /// </summary>
    [Fact]
    public void A_silenced_player_spends_the_mana_and_gets_no_cast_and_no_cooldown()
    {
        var f = new SkillFixture();
        f.Slot(0, s => { s.manaCost = 15; s.sendMsg = "Roar"; });
        f.Status.silence = true;

        f.Cast(0);
        f.A.StepSeconds(1.5f);

        Assert.Equal(85, f.Status.mana);
        Assert.Equal(1, f.Attack.Beast().GetComponent<CastMessageRecorder>()!.Roars);
        Assert.Empty(f.Bolts());
        Assert.Equal(0, f.Attack.skillCoolDown[0]);
        Assert.False(f.Attack.isCasting);
    }

    /// <summary>
    /// The order of the checks decides what a refusal costs. The weapon is checked before mana is
    /// paid, so mana stays at 100; the missing clip is noticed afterwards, so 10 is lost. The third
    /// skill costs 101 against the 90 left and takes nothing.
    /// </summary>
    [Fact]
    public void Refusals_wrong_weapon_spends_nothing_missing_clip_spends_mana_too_little_mana_casts_nothing()
    {
        var f = new SkillFixture();
        f.Slot(0, s => { s.requireWeapon = true; s.requireWeaponType = 2; });
        f.Slot(1, s => s.skillAnimation = null);
        f.Slot(2, s => s.manaCost = 101);

        f.Cast(0);
        Assert.Contains(AttackTriggerC.WrongWeaponText, f.A.Test.Log.Lines);
        Assert.Equal(100, f.Status.mana);
        f.Cast(1);
        Assert.Contains(AttackTriggerC.MissingSkillClipText, f.A.Test.Log.Lines);
        Assert.Equal(90, f.Status.mana);
        f.Cast(2);
        f.A.StepSeconds(1.5f);
        Assert.Equal(90, f.Status.mana);
        Assert.Empty(f.Bolts());

        // The same slot now casts, which shows that the earlier refusal left no cooldown or lock
        // behind.
        f.Attack.weaponType = 2;
        f.Cast(0);
        Assert.True(f.Attack.isCasting);
    }

    /// <summary>
    /// The skill's own carrier and one for each multipleHit entry make three. The second entry has
    /// no clip and still spawns, unlike a slot whose main clip is missing. The cooldown is set once
    /// for the whole chain.
    /// </summary>
    [Fact]
    public void Two_follow_ups_make_three_carriers_all_with_the_attack_read_once()
    {
        var f = new SkillFixture();
        f.Status.atk = 100;
        f.Status.CalculateStatus();
        f.Slot(0, s =>
        {
            s.castTime = 0.2f; s.skillDelay = 0.2f; s.coolDown = 2;
            s.multipleHit = new[]
            {
                new SkillAdditionHit { skillPrefab = f.Bolt, skillAnimation = f.CastClip, castTime = 0.2f, skillDelay = 0.1f },
                new SkillAdditionHit { skillPrefab = f.Bolt, castTime = 0.3f, skillDelay = 0.1f },
            };
        });

        f.Cast(0);
        f.A.StepUntil(() => f.Bolts().Count == 1);
        // Raised tenfold while the follow-ups are still to come; they must keep the damage based
        // on 100. CalculateStatus has to follow a change of atk, as it does above.
        f.Status.atk = 1000;
        f.Status.CalculateStatus();
        f.A.StepUntil(() => !f.Attack.isCasting);

        var bolts = f.Bolts();
        Assert.Equal(3, bolts.Count);
        Assert.All(bolts, b => Assert.InRange(b.totalDamage, 99, 100));
        Assert.Equal(2, f.Attack.skillCoolDown[0]);
    }

    [Fact]
    public void Keys_and_triggers_are_refused_while_casting_paused_or_for_empty_slots()
    {
        var f = new SkillFixture();
        f.Slot(0);
        f.Slot(1);

        f.A.Test.Press("3");   // empty slot
        f.A.Step();
        Assert.False(f.Attack.isCasting);

        f.World.Time.TimeScale = 0f;
        f.Cast(0);
        Assert.False(f.Attack.isCasting);
        f.World.Time.TimeScale = 1f;

        f.Cast(0);
        f.A.Step();
        f.Cast(1);
        f.A.StepUntil(() => !f.Attack.isCasting);
        // Only one cast was paid for, and the refused trigger did not move the selection to slot 1
        // either.
        Assert.Equal(90, f.Status.mana);
        Assert.Equal(0, f.Attack.skSelect);
    }

    // ------------------------------------------------------------------ ground targets

    private static SkillFixture Ground(Vector3 aimAt)
    {
        var f = new SkillFixture();
        // Only AtMouse skills go through aiming; the other spawn type used here casts at once.
        f.Slot(0, s => s.skillSpawn = BSpawnType.AtMouse);
        f.CameraAbove(aimAt);
        f.A.Step();
        return f;
    }

    /// <summary>
    /// Reads the marker that is shown while aiming, skillAimProj, not the skillAimProjector handed
    /// over by the fixture.
    /// </summary>
    private static Color MarkerColour(SkillFixture f) => f.Attack.skillAimProj!.GetComponent<GroundMarker>()!.Color;

    [Fact]
    public void The_selected_ground_key_twice_shows_and_hides_the_marker()
    {
        var f = Ground(new Vector3(0, 0, 10));
        var marker = f.Attack.skillAimProj!;
        Assert.False(marker.ActiveSelf);

        f.A.Test.Press("1");
        f.A.Step();
        Assert.True(f.Attack.skillAim);
        Assert.True(marker.ActiveSelf);
        f.A.Step();
        f.A.Test.Press("1");
        f.A.Step();

        Assert.False(f.Attack.skillAim);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// The colour is chosen from the distance of the frame before, so it lags by one: the second
    /// step measures 30 and still shows green, the third turns red. Firing while out of range ends
    /// the aiming without spending mana.
    /// </summary>
    [Fact]
    public void Aiming_30_units_away_turns_red_from_the_next_frame_and_firing_cancels_instead_of_casting()
    {
        var f = Ground(new Vector3(0, 0, 30));
        f.A.Test.Press("1");
        f.A.Step();
        f.A.Step();
        Assert.Equal(30f, f.Attack.dist, 1);
        Assert.Equal(AttackTriggerC.AimInRange.R, MarkerColour(f).R);   // still last frame's distance
        f.A.Step();
        Assert.Equal(AttackTriggerC.AimOutOfRange.R, MarkerColour(f).R);
        Assert.Equal(AttackTriggerC.AimOutOfRange.G, MarkerColour(f).G);
        Assert.Equal(new Vector3(0, AttackTriggerC.MarkerHeight, 30), f.Attack.skillAimProj!.Transform.Position);

        f.A.Fire();
        f.A.StepSeconds(1f);

        Assert.False(f.Attack.skillAim);
        Assert.False(f.Attack.skillAimProj!.ActiveSelf);
        Assert.Equal(100, f.Status.mana);
        Assert.Empty(f.Bolts());
    }

    [Fact]
    public void Aiming_in_range_is_green_and_firing_casts_at_the_aimed_point()
    {
        // This point is about 12.4 units from the origin, since 9 and 144 add up to 153, and
        // counts as in range.
        var f = Ground(new Vector3(3, 0, 12));
        f.A.Test.Press("1");
        f.A.Step();
        f.A.Step();
        f.A.Step();
        Assert.Equal(AttackTriggerC.AimInRange.G, MarkerColour(f).G);
        Assert.Equal(AttackTriggerC.AimInRange.R, MarkerColour(f).R);

        f.A.Fire();
        Assert.True(f.Attack.isCasting);
        Assert.False(f.Attack.skillAimProj!.ActiveSelf);
        f.A.StepUntil(() => f.Bolts().Count == 1);

        // The carrier appears at the aimed point on the ground, not at the attack point used by
        // other skills.
        var at = f.Bolts()[0].Transform.Position;
        Assert.Equal(3f, at.X, 1);
        Assert.Equal(12f, at.Z, 1);
        Assert.Equal(0f, at.Y, 1);
    }

    /// <summary>
    /// Slot 0 stays selected with a cheaper skill and another template, so using the wrong slot
    /// would show in both the mana and the carrier's name. The button must select slot 2 and start
    /// aiming in one press.
    /// </summary>
    [Fact]
    public void A_finger_on_a_ground_skill_button_aims_that_buttons_skill_once_and_firing_casts_it_with_its_own_mana()
    {
        var f = new SkillFixture();
        var meteor = new SceneObject("Meteor");
        meteor.AddComponent<BulletStatusC>(b => { b.damage = 0; b.damageMax = 0; b.variance = 1; });
        f.Slot(0, s => s.skillSpawn = BSpawnType.AtMouse);   // the selected slot, 10 mana
        f.Slot(2, s => { s.skillSpawn = BSpawnType.AtMouse; s.skillPrefab = meteor; s.manaCost = 30; });
        f.CameraAbove(new Vector3(0, 0, 10));
        var button = f.World.Create("SkillButton");
        button.AddComponent<ScreenPicture>(p => p.Texture = new Texture("skill", 2, 2));
        button.AddComponent<SkillButtonC>(b => { b.player = f.A.Beast; b.skillID = 2; });
        f.A.Step();
        Assert.Equal(0, f.Attack.skSelect);
        var at = new Vector2(1280 - 80, 80);
        var marker = f.Attack.skillAimProj!;

        // Each call sets the complete touch list and runs one frame, so a held finger needs a call
        // per frame.
        void Finger(TouchPhase phase) { f.World.Input.SetTouches(new[] { new Touch(0, at, Vector2.Zero, phase, 1) }); f.A.Step(); }
        void Lift() { f.World.Input.SetTouches(Array.Empty<Touch>()); f.A.Step(); }

        // A finger resting on the button: the marker comes up once and stays.
        Finger(TouchPhase.Began);
        // A button that acted on each frame of contact would switch the marker off and on again,
        // so it is checked on every frame of the hold.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(marker.ActiveSelf, $"the marker went away on frame {i} of the press");
            Finger(TouchPhase.Stationary);
        }
        Lift();
        Assert.True(f.Attack.skillAim);
        Assert.Equal(2, f.Attack.skSelect);

        f.A.Fire();
        f.A.StepUntil(() => !f.Attack.isCasting);
        Assert.Equal(100 - 30, f.Status.mana);
        Assert.Single(f.World.FindAll<BulletStatusC>(), b => b.Name.StartsWith("Meteor"));
        Assert.Empty(f.Bolts());

        // A second press aims again, a third puts it away.
        f.A.StepSeconds(1.5f);
        // The 1.5 seconds waited outlast the one second cooldown, so the skill can be aimed again.
        Finger(TouchPhase.Began);
        Lift();
        Assert.True(f.Attack.skillAim);
        Finger(TouchPhase.Began);
        Finger(TouchPhase.Stationary);
        Lift();
        Assert.False(f.Attack.skillAim);
        Assert.False(marker.ActiveSelf);
    }

    [Theory]
    [InlineData("Fire2")]
    [InlineData("e")]
    public void Guard_button_or_the_use_key_cancels_aiming(string key)
    {
        var f = Ground(new Vector3(0, 0, 10));
        f.A.Test.Press("1");
        f.A.Step();
        f.A.Test.Press(key);
        f.A.Step();
        Assert.False(f.Attack.skillAim);
        Assert.False(f.Attack.skillAimProj!.ActiveSelf);
    }
}

internal static class SkillFixtureExtensions
{
    public static TestWorld Test(this SkillFixture f) => f.A.Test;
    /// <summary>
    /// Gives the object that carries the attack component, where the message recorder also sits.
    /// </summary>
    public static SceneObject Beast(this AttackTriggerC a) => a.SceneObject;
}
