/*
 * Plays finger and mouse input into the joystick, the picture buttons and the buttons drawn on the
 * overlay, then reads the result from component fields, pictures and logs. Input set by a test
 * stays in force until it is changed, and it is seen when the world steps, so the pattern is set,
 * step, assert. StickFixture prepares the stick tests and AttackWithButton the attack button
 * tests; the others build a GameTestWorld or an AttackFixture themselves. Two origins are in use:
 * picture rectangles and touches count from the bottom left, while MovePointer and the overlay
 * count from the top left, on a screen of 1280 by 720.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Tests.Combat;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Saving;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Game.Tests.Player;

/// <summary>
/// A joystick whose thumb rests at (100, 100, 100, 100) (bottom-left pixels): its centre is (150, 150)
/// and the thumb's corner may move 50 pixels each way. The mouse is finger 1 on a desktop.
/// </summary>
public sealed class StickFixture
{
    /// <summary>
    /// The tagged player and the thumb's picture exist before the stick is added, and configure
    /// runs before the first step, so that frame already sees the dead zone or touch pad settings a
    /// test asks for.
    /// </summary>
    public StickFixture(Action<MobileJoyStickC>? configure = null)
    {
        Test = new GameTestWorld();
        World.MakeCurrent();
        Player = World.Create("Player");
        Player.Tag = "Player";
        var obj = World.Create("Stick");
        obj.AddComponent<ScreenPicture>(p => p.PixelRect = new Rect(100, 100, 100, 100));
        Stick = obj.AddComponent<MobileJoyStickC>(j => configure?.Invoke(j));
        Test.Step();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject Player { get; }
    public MobileJoyStickC Stick { get; }

    /// <summary>Moves the mouse to a bottom-left point.</summary>
    public void Pointer(float x, float y) => Test.Input.MovePointer(x, World.Screen.Height - y);

    /// <summary>
    /// The pointer moves before the button goes down, so the frame that sees the press also sees it
    /// at this point. The button stays held until Up.
    /// </summary>
    public void Down(float x, float y) { Pointer(x, y); Test.Hold("mouse 0"); Test.Step(); }
    public void Drag(float x, float y) { Pointer(x, y); Test.Step(); }
    public void Up() { Test.Release("mouse 0"); Test.Step(); }

    /// <summary>
    /// Replaces the touches without stepping; the caller steps afterwards, and moves a finger on
    /// from Began itself.
    /// </summary>
    public void Touches(params Touch[] touches) => World.Input.SetTouches(touches);
}

public class TouchControlsTests
{
    /// <summary>
    /// The movement delta is zero even for a Moved finger, so the stick has to work from the
    /// position.
    /// </summary>
    private static Touch Finger(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), Vector2.Zero, phase, 1);

    /// <summary>
    /// Each axis is the distance from the centre divided by 50 and cut to ±1. For (175, 125) that
    /// is 25 / 50 = 0.5 and −25 / 50 = −0.5; for x = 400 it is 250 / 50, cut to 1.
    /// </summary>
    [Theory]
    [InlineData(400, 150, 1, 0)]
    [InlineData(-300, 150, -1, 0)]
    [InlineData(150, 500, 0, 1)]
    [InlineData(150, -200, 0, -1)]
    [InlineData(175, 125, 0.5, -0.5)]
    public void The_thumb_follows_the_finger_and_stops_at_its_ring(float x, float y, float px, float py)
    {
        var f = new StickFixture();
        // The press lands on the thumb's centre; one outside the thumb would not take the stick,
        // and the drag would then read zero.
        f.Down(150, 150);
        f.Drag(x, y);
        Assert.Equal(px, f.Stick.position.X, 3);
        Assert.Equal(py, f.Stick.position.Y, 3);
        Assert.True(f.Stick.IsFingerDown());
        // It also answers the movement axes, so the camera turns with it.
        Assert.Equal(px, f.World.Input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IOS)]
    public void On_a_phone_the_stick_follows_its_finger_and_lets_go_when_it_lifts(RuntimePlatform platform)
    {
        var f = new StickFixture();
        // The platform changes after the fixture's first step, so the test passes only if it is
        // read during play and not just at the start.
        f.World.Input.Platform = platform;
        f.Touches(Finger(7, 150, 150, TouchPhase.Began));
        f.Test.Step();
        // The stick keeps the id of the finger that took it, here an arbitrary 7, and goes back to
        // −1 once no finger holds it.
        Assert.Equal(7, f.Stick.lastFingerId);
        f.Touches(Finger(7, 400, 150, TouchPhase.Moved));
        f.Test.Step();
        Assert.Equal(1f, f.Stick.position.X, 3);
        // The mouse plays no part on a phone.
        f.Pointer(150, 400);
        // If the mouse were followed, this point straight above the centre would bring X down from
        // 1 to 0.
        f.Test.Step();
        Assert.Equal(1f, f.Stick.position.X, 3);
        f.Touches(Finger(7, 400, 150, TouchPhase.Ended));
        f.Test.Step();
        Assert.Equal(Vector2.Zero, f.Stick.position);
        Assert.Equal(-1, f.Stick.lastFingerId);
    }

    [Fact]
    public void A_press_beside_the_thumb_does_not_take_the_stick()
    {
        var f = new StickFixture();
        // The thumb covers x from 100 to 200, so 300 misses it. The drag that follows must not
        // catch the stick later either.
        f.Down(300, 150);
        f.Drag(400, 150);
        Assert.False(f.Stick.IsFingerDown());
        Assert.Equal(Vector2.Zero, f.Stick.position);
    }

    [Fact]
    public void Lifting_the_finger_resets_the_stick_in_that_frame()
    {
        var f = new StickFixture();
        f.Down(150, 150);
        f.Drag(400, 400);
        // The axes are limited one by one, so a corner gives (1, 1) and not a vector of length 1.
        Assert.Equal(new Vector2(1, 1), f.Stick.position);
        // Up steps exactly one frame, so everything checked below has to happen in the frame of
        // the release.
        f.Up();
        Assert.Equal(Vector2.Zero, f.Stick.position);
        Assert.Equal(-1, f.Stick.lastFingerId);
        // The picture itself must return to its resting place, not just the reported value.
        Assert.Equal(new Rect(100, 100, 100, 100), f.Stick.gui!.PixelRect);
        Assert.Contains(MobileJoyStickC.ResetText, f.Test.Log.Lines);
        // The axes go back to the devices.
        Assert.Equal(0f, f.World.Input.GetAxis("Horizontal"));

        // A finger lifted on the left half resets it too, whichever finger it was.
        f.Down(150, 150);
        f.Drag(400, 150);
        // The mouse still holds the stick at full right here. Finger 3 never touched it, but x =
        // 500 is left of the middle at 640, so its lift alone brings the stick to zero.
        f.Touches(Finger(3, 500, 300, TouchPhase.Ended));
        f.Test.Step();
        Assert.Equal(0f, f.Stick.position.X, 3);
    }

    [Fact]
    public void A_new_touch_on_the_right_half_freezes_the_stick_for_that_frame()
    {
        var f = new StickFixture();
        f.Down(150, 150);
        f.Drag(175, 150);
        Assert.Equal(0.5f, f.Stick.position.X, 3);

        // Back at the centre the stick would read 0. The finger beginning at x = 900, right of the
        // middle at 640, makes it keep 0.5 for this frame.
        f.Pointer(150, 150);
        f.Touches(Finger(2, 900, 200, TouchPhase.Began));
        f.Test.Step();
        Assert.Equal(0.5f, f.Stick.position.X, 3);

        // Once the same finger is no longer in its Began phase, the stick catches up with the
        // pointer and reads 0.
        f.Touches(Finger(2, 900, 200, TouchPhase.Stationary));
        f.Test.Step();
        Assert.Equal(0f, f.Stick.position.X, 3);
    }

    /// <summary>
    /// The count is read on the press. Three idle frames after a lift still leave the next press in
    /// the window, giving 2; half a second is too long, and the count restarts at 1, not 0.
    /// </summary>
    [Fact]
    public void Taps_within_the_window_count_up_and_a_late_one_starts_again()
    {
        var f = new StickFixture();
        f.Down(150, 150);
        f.Up();
        f.Test.Step(3);
        f.Down(150, 150);
        Assert.Equal(2, f.Stick.tapCount);
        f.Up();
        f.Test.StepSeconds(0.5f);
        f.Down(150, 150);
        Assert.Equal(1, f.Stick.tapCount);
    }

    /// <summary>
    /// With a dead zone of 0.2 the rest is stretched back to the full range: (0.6 − 0.2) / (1 −
    /// 0.2) = 0.5 for x = 180. A raw 0.1 lies inside the zone and gives 0, and a raw 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(180, 0.5)]   // raw 0.6
    [InlineData(155, 0)]     // raw 0.1
    [InlineData(200, 1)]
    public void The_dead_zone_cuts_small_values_and_normalize_rescales_the_rest(float x, float expected)
    {
        var f = new StickFixture(j => { j.deadZone = new Vector2(0.2f, 0.2f); j.normalize = true; });
        f.Down(150, 150);
        f.Drag(x, 150);
        Assert.Equal(expected, f.Stick.position.X, 3);
    }

    /// <summary>
    /// The drag of 30 pixels gives 30 / 50 = 0.6, which is passed on unchanged; with normalize the
    /// same drag would read 0.5.
    /// </summary>
    [Fact]
    public void Without_normalize_a_value_outside_the_dead_zone_stays_as_it_is()
    {
        var f = new StickFixture(j => j.deadZone = new Vector2(0.2f, 0.2f));
        f.Down(150, 150);
        f.Drag(180, 150);
        Assert.Equal(0.6f, f.Stick.position.X, 3);
    }

    /// <summary>
    /// The scale here is half the touch zone, 200 pixels, instead of the thumb's 50. From (100,
    /// 100) to (150, 300) that makes 50 / 200 = 0.25 across and 200 / 200 = 1 up.
    /// </summary>
    [Fact]
    public void A_touch_pad_measures_the_drag_from_where_the_finger_came_down()
    {
        var f = new StickFixture(j => { j.touchPad = true; j.touchZone = new Rect(0, 0, 400, 400); });
        f.Down(100, 100);
        f.Drag(150, 300);
        Assert.Equal(0.25f, f.Stick.position.X, 3);
        Assert.Equal(1f, f.Stick.position.Y, 3);
        f.Up();
        Assert.Equal(Vector2.Zero, f.Stick.position);
    }

    /// <summary>
    /// Survival is checked by the flag, without running a load. Because a kept object is not
    /// cleared with its scene, the stick has to remove itself once its player is gone.
    /// </summary>
    [Fact]
    public void The_stick_survives_a_scene_load_and_goes_away_with_its_player()
    {
        var f = new StickFixture();
        Assert.True(f.Stick.SceneObject.KeptAcrossLoads);
        f.World.Destroy(f.Player);
        f.Test.Step(2);
        Assert.False(f.Stick.SceneObject.IsAlive);
    }

    /// <summary>
    /// The tests tell these two apart by reference, so each must stay one shared instance; equal
    /// names or sizes would prove nothing.
    /// </summary>
    private static readonly Texture Up = new("up", 2, 2), Down = new("down", 2, 2);

    /// <summary>
    /// The picture gets Up before the button is added, as that is the texture the button must
    /// return to after a press. The closing step lets the button take its place on the screen
    /// before a test aims at it.
    /// </summary>
    private static (AttackFixture fx, AttackButtonC button) AttackWithButton()
    {
        var fx = new AttackFixture(configure: a => a.mobileMode = true);
        var obj = fx.World.Create("AttackButton");
        obj.AddComponent<ScreenPicture>(p => p.Texture = Up);
        var button = obj.AddComponent<AttackButtonC>(b => { b.player = fx.Beast; b.downTexture = Down; });
        fx.Step();
        return (fx, button);
    }

    [Fact]
    public void The_attack_button_sits_in_the_bottom_right_corner()
    {
        var (fx, button) = AttackWithButton();
        // A button of 120 pixels with a margin of 20 starts at 1280 − 120 − 20 = 1140 across and
        // 20 up.
        Assert.Equal(new Rect(1280 - 120 - 20, 20, 120, 120), button.GetComponent<ScreenPicture>()!.PixelRect);
        Assert.True(button.SceneObject.KeptAcrossLoads);
        fx.World.Destroy(fx.Beast);
        fx.Step(2);
        Assert.False(button.SceneObject.IsAlive);
    }

    [Fact]
    public void A_finger_held_on_the_attack_button_keeps_asking_for_attacks_and_the_combo_runs_on()
    {
        var (fx, _) = AttackWithButton();
        // This is the button's centre: 1140 + 60 across and 20 + 60 up.
        var at = new Vector2(1280 - 80, 80);
        fx.World.Input.SetTouches(new[] { new Touch(0, at, Vector2.Zero, TouchPhase.Began, 1) });
        fx.Step();
        // After one frame of Began the finger just rests, so the later swings come from holding
        // and not from further presses.
        fx.World.Input.SetTouches(new[] { new Touch(0, at, Vector2.Zero, TouchPhase.Stationary, 1) });
        // Three swings: each starts as soon as the controller's timing allows, with no new touch.
        fx.StepUntil(() => fx.Swings().Count >= 3, maxSeconds: 2f);
        fx.World.Input.SetTouches(Array.Empty<Touch>());
    }

    [Fact]
    public void A_mouse_press_on_the_attack_button_attacks_once_and_held_fire_does_not_attack_in_touch_play()
    {
        var (fx, button) = AttackWithButton();
        var picture = button.GetComponent<ScreenPicture>()!;
        // The same centre as for a finger, but counted from the top: 720 − 80.
        fx.Test.Input.MovePointer(1280 - 80, 720 - 80);
        fx.Test.Hold("mouse 0");
        fx.Step();
        Assert.Same(Down, picture.Texture);   // the pressed picture shows for 0.1 s
        fx.StepSeconds(0.15f);
        Assert.Same(Up, picture.Texture);
        // The mouse stays down all this time. One swing in total shows that neither the button
        // repeats for a held mouse nor the held fire input attacks when mobileMode is on.
        fx.StepSeconds(2f);
        Assert.Single(fx.Swings());
    }

    /// <summary>
    /// The button looks the slot up again while running, so each replacement below shows after one
    /// step. The sprite is tried first, then the plain icon, then the picture the object had at the
    /// start.
    /// </summary>
    [Fact]
    public void A_skill_button_shows_the_picture_of_the_skill_in_its_slot_and_follows_the_slot()
    {
        var fx = new AttackFixture(configure: a => a.mobileMode = true);
        var fire = new Texture("fire", 2, 2);
        var ice = new Texture("ice", 2, 2);
        var bolt = new SceneObject("Bolt");
        // skillID is used as the index into the skill array, so 1 means the second slot.
        fx.Attack.skill[1] = new SkillSetting { skillPrefab = bolt, iconSprite = fire };
        var obj = fx.World.Create("SkillButton");
        var picture = obj.AddComponent<ScreenPicture>(p => p.Texture = Up);
        obj.AddComponent<SkillButtonC>(b => { b.player = fx.Beast; b.skillID = 1; b.downTexture = Down; });
        fx.Step();
        Assert.Same(fire, picture.Texture);

        fx.Attack.skill[1] = new SkillSetting { skillPrefab = bolt, icon = ice };   // no sprite: the plain icon
        fx.Step();
        Assert.Same(ice, picture.Texture);
        fx.Attack.skill[1] = new SkillSetting();                                   // emptied
        fx.Step();
        Assert.Same(Up, picture.Texture);
    }

    [Fact]
    public void The_drawn_skill_buttons_show_their_skills_pictures_and_an_empty_slot_its_designer_picture()
    {
        var one = new Texture("one", 2, 2);
        var two = new Texture("two", 2, 2);
        var fire = new Texture("fire", 2, 2);
        // Both designer pictures are set, but only the first slot gets a skill below. The drawn
        // buttons therefore have to decide slot by slot which picture to use.
        var fx = new AttackFixture(beforeAttack: b => b.AddComponent<MobileButtonGUIC>(m => { m.skillIcon1 = one; m.skillIcon2 = two; }),
            configure: a => a.mobileMode = true);
        fx.Attack.skill[0] = new SkillSetting { skillPrefab = new SceneObject("Bolt"), iconSprite = fire };
        fx.Step(2);
        // Taken as a list so that all the checks below look at the same drawn frame.
        var drawn = fx.World.Overlay.Commands.Where(c => c.Op == DrawOp.Picture).ToList();
        // Asks for a picture lying within the button, not filling it, so a border or a different
        // scale does not break the test.
        bool Inside(Texture t, Rect button) => drawn.Any(c => ReferenceEquals(c.Texture, t)
            && c.Rect.X >= button.X && c.Rect.XMax <= button.XMax && c.Rect.Y >= button.Y && c.Rect.YMax <= button.YMax);
        Assert.True(Inside(fire, new Rect(1280 - 250, 720 - 265, 80, 80)), "the first button shows the skill in slot 1");
        Assert.DoesNotContain(drawn, d => ReferenceEquals(d.Texture, one));
        Assert.True(Inside(two, new Rect(1280 - 170, 720 - 265, 80, 80)), "an empty slot keeps the designer's picture");
        Assert.NotNull(fx.World.Overlay.FindText("1"));
    }

    [Fact]
    public void In_the_village_with_the_touch_layout_the_skill_buttons_show_the_beasts_skills()
    {
        var tw = new GameTestWorld();
        // Chosen before the load, so that the scene is set up with the touch layout from its first
        // frame.
        TouchLayout.SetForRun(tw.World, true);
        tw.Load("Field1");
        tw.Step(3);
        var attack = tw.World.FindWithTag("Player")!.GetComponent<AttackTriggerC>()!;
        var first = attack.skill[0].iconSprite;
        // Guards the search below: without a sprite in the slot, a command with no texture could
        // count as a match.
        Assert.NotNull(first);
        var r = new Rect(1280 - 250, 720 - 265, 80, 80);
        Assert.Contains(tw.World.Overlay.Commands, c => c.Op == DrawOp.Picture && ReferenceEquals(c.Texture, first)
            && c.Rect.X >= r.X && c.Rect.XMax <= r.XMax && c.Rect.Y >= r.Y && c.Rect.YMax <= r.YMax);
    }

    [Theory]
    [InlineData("Field1")]
    [InlineData("Field2")]
    public void With_the_touch_layout_the_beast_a_retry_brings_back_has_its_controls(string field)
    {
        var tw = new GameTestWorld();
        TouchLayout.SetForRun(tw.World, true);
        tw.Load(field);
        tw.Step(3);
        var first = tw.World.FindWithTag("Player")!;
        Assert.Same(first, tw.Find<MobileJoyStickC>().player);
        Assert.NotNull(first.GetComponent<MobileButtonGUIC>());

        first.GetComponent<StatusC>()!.Death();
        // Time for the game over part to appear after the death, since the next line has to find
        // it.
        tw.StepSeconds(3.5f);
        tw.Find<GameOverC>().LoadData();
        tw.Step(3);
        var back = tw.World.FindWithTag("Player")!;
        Assert.NotSame(first, back);
        // The stick is kept across loads, so this also proves that the old one went away with the
        // old beast and did not stay beside the new one.
        Assert.Same(back, Assert.Single(tw.FindAll<MobileJoyStickC>()).player);
        Assert.NotNull(back.GetComponent<MobileButtonGUIC>());
        Assert.All(tw.FindAll<ScreenButtonC>(), b => Assert.Same(back, b.player));
        // The check before it would pass on an empty list; this one makes sure that there are
        // buttons, window buttons among them.
        Assert.Contains(tw.FindAll<ScreenButtonC>(), b => b is OpenGuiButtonC);
    }

    /// <summary>
    /// Unlike the picture button, which attacks once per mouse press, this one repeats while the
    /// mouse is held. The wait for three swings is itself the check.
    /// </summary>
    [Fact]
    public void The_drawn_attack_button_asks_on_every_pass_while_the_pointer_holds_it()
    {
        var fx = new AttackFixture(beforeAttack: b => b.AddComponent<MobileButtonGUIC>(), configure: a => a.mobileMode = true);
        // Its rectangle is (W − 185, H − 180, 120, 120) from the top left.
        fx.Test.Input.MovePointer(1280 - 185 + 60, 720 - 180 + 60);
        fx.Test.Hold("mouse 0");
        fx.StepUntil(() => fx.Swings().Count >= 3, maxSeconds: 2f);
    }

    /// <summary>
    /// The button is given no player. The pointer at (1050, 720 − 150) is the centre of its
    /// picture, and mobileJumping has to follow both the press and the release.
    /// </summary>
    [Fact]
    public void The_jump_button_holds_the_jump_while_the_pointer_is_on_it()
    {
        var tw = new GameTestWorld();
        tw.World.MakeCurrent();
        var player = tw.World.Create("Player");
        player.Tag = "Player";
        var input = player.AddComponent<PlayerInputControllerC>();
        var obj = tw.World.Create("Jump");
        obj.AddComponent<ScreenPicture>(p => p.PixelRect = new Rect(1000, 100, 100, 100));
        obj.AddComponent<JumpButtonC>();
        tw.Step();
        tw.Input.MovePointer(1050, 720 - 150);
        tw.Hold("mouse 0");
        tw.Step(2);
        Assert.True(input.mobileJumping);
        tw.Release("mouse 0");
        tw.Step(2);
        Assert.False(input.mobileJumping);
    }

    /// <summary>
    /// The edges follow from the size 120 and the margin 20: right is 1280 − 120 − 20 = 1140 and
    /// top is 720 − 120 − 20 = 580. Heights count from the bottom, so the top row has the larger y.
    /// </summary>
    [Theory]
    [InlineData(ButtonPos.TopLeft, 20, 580)]
    [InlineData(ButtonPos.TopMiddle, 600, 580)]
    [InlineData(ButtonPos.TopRight, 1140, 580)]
    [InlineData(ButtonPos.BottomLeft, 20, 20)]
    [InlineData(ButtonPos.BottomMiddle, 600, 20)]
    [InlineData(ButtonPos.BottomRight, 1140, 20)]
    [InlineData(ButtonPos.MiddleLeft, 20, 340)]
    [InlineData(ButtonPos.MiddleRight, 1140, 340)]
    [InlineData(ButtonPos.Middle, 600, 340)]
    public void Window_buttons_are_placed_by_their_alignment(ButtonPos where, float x, float y)
    {
        var tw = new GameTestWorld();
        tw.World.MakeCurrent();
        var player = tw.World.Create("Player");
        player.Tag = "Player";
        var obj = tw.World.Create("Open");
        obj.AddComponent<ScreenPicture>();
        obj.AddComponent<OpenGuiButtonC>(o => o.alignment = where);
        tw.Step();
        Assert.Equal(new Rect(x, y, 120, 120), obj.GetComponent<ScreenPicture>()!.PixelRect);
    }

    /// <summary>
    /// The player has a QuestStatC but no InventoryC, so one button has something to open and the
    /// other has to report what is missing.
    /// </summary>
    [Fact]
    public void A_window_button_opens_what_the_player_has_and_says_so_when_it_has_nothing()
    {
        var tw = new GameTestWorld();
        tw.World.MakeCurrent();
        var player = tw.World.Create("Player");
        player.Tag = "Player";
        var quests = player.AddComponent<QuestStatC>();
        var obj = tw.World.Create("Open");
        obj.AddComponent<ScreenPicture>();
        obj.AddComponent<OpenGuiButtonC>(o => { o.open = GuiType.Quest; o.alignment = ButtonPos.BottomLeft; });
        var inv = tw.World.Create("Open2");
        inv.AddComponent<ScreenPicture>();
        inv.AddComponent<OpenGuiButtonC>(o => { o.open = GuiType.Inventory; o.alignment = ButtonPos.TopLeft; });
        tw.Step();
        tw.World.Input.SetTouches(new[] { new Touch(0, new Vector2(60, 60), Vector2.Zero, TouchPhase.Began, 1) });
        tw.Step();
        tw.World.Input.SetTouches(new[] { new Touch(0, new Vector2(60, 60), Vector2.Zero, TouchPhase.Stationary, 1) });
        tw.Step(3);
        Assert.True(quests.menu);   // a held finger opens it once; pressing every frame would close it again
        // The open window stops game time, so the second button has to answer while the time scale
        // is 0.
        Assert.Equal(0f, tw.Time.TimeScale);
        // From the top this is 80, or 640 from the bottom, inside the top left button, which spans
        // 580 to 700.
        tw.Click(60, 720 - 640);
        tw.Step();
        Assert.Contains(tw.Log.Lines, l => l.Contains("InventoryC"));
    }
}
