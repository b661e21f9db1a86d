/*
 * Checks what a hit puts on the screen: the rising damage number and the bar with the struck
 * enemy's health. Both draw into the world's overlay during a step, so a test sets up the
 * component, steps the world and then reads the overlay's commands or texts. Expected rectangles
 * are in pixels on a 1280 by 720 screen with y growing downwards. The popup gets its place by
 * projecting its world position, through the main camera or a plugged-in query; the bar has a
 * fixed place and follows the health of the last target passed to GetHP.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Combat;

public class DamagePopupCTests
{
    /// <summary>
    /// The popup is a copy of a template, and configure runs after the default text is set, so it
    /// may replace it. Passing camera: false leaves the world without a main camera.
    /// </summary>
    private static (CombatFixture f, DamagePopupC popup) PopupAt(Vector3 position, Action<DamagePopupC>? configure = null, bool camera = true)
    {
        var f = new CombatFixture();
        if (camera)
        {
            var cam = f.World.Create("Camera");
            cam.Tag = "MainCamera"; // at the origin, looking along +Z
        }
        var template = new SceneObject("Popup");
        template.AddComponent<DamagePopupC>(p => { p.damage = "42"; configure?.Invoke(p); });
        var copy = f.World.Copy(template, position, Quaternion.Identity);
        return (f, copy.GetComponent<DamagePopupC>()!);
    }

    private static List<DrawCommand> Drawn(CombatFixture f) => f.World.Overlay.Commands.ToList();

    [Fact]
    public void Popup_in_front_of_the_camera_shows_its_number_above_the_point()
    {
        var (f, popup) = PopupAt(new Vector3(0, 0, 10), p => p.fontStyle.textColor = Color.Red);

        f.Test.Step();

        var text = Assert.Single(Drawn(f));
        Assert.Equal("42", text.Text);
        // Screen centre is (640, 360); x moves 6 left, y rises by the glide of 50.
        Assert.Equal(new Rect(634, 310, 200, 50), text.Rect);
        Assert.Equal(Color.Red, text.Color);
        Assert.Equal(new Vector3(634, 310, 0), popup.targetScreenPosition);
    }

    [Theory]
    [InlineData(0, 0, -10, true)]
    [InlineData(0, 0, 10, false)]
    public void Popup_behind_the_camera_or_without_one_draws_nothing(float x, float y, float z, bool camera)
    {
        // critical is set so that an empty overlay proves both the number and the critical label
        // are held back.
        var (f, _) = PopupAt(new Vector3(x, y, z), p => p.critical = true, camera);

        f.Test.Step();

        Assert.Empty(Drawn(f));
    }

    [Fact]
    public void Critical_without_a_picture_says_so_30_pixels_above_the_number()
    {
        var (f, _) = PopupAt(new Vector3(0, 0, 10), p => p.critical = true);

        f.Test.Step();

        var critical = f.World.Overlay.FindText("Critical!!")!.Value;
        var number = f.World.Overlay.FindText("42")!.Value;
        Assert.Equal(number.Rect.Y - 30, critical.Rect.Y);
        Assert.Equal(number.Rect.X, critical.Rect.X);
    }

    [Fact]
    public void Critical_with_a_picture_draws_the_picture_around_the_number()
    {
        var picture = Texture.Solid("crit", Color.Yellow);
        var (f, _) = PopupAt(new Vector3(0, 0, 10), p => { p.critical = true; p.criticalImage = picture; });

        f.Test.Step();

        var drawn = Drawn(f);
        // The picture starts 50 left of and 10 above the number's corner at (634, 310), and it
        // takes the place of the "Critical!!" text.
        Assert.Equal(new Rect(584, 300, 120, 60), Assert.Single(drawn, c => c.Op == DrawOp.Picture).Rect);
        Assert.Equal(new[] { "42" }, f.World.TextsDrawn);
    }

    [Fact]
    public void Popup_rises_and_is_gone_after_its_duration()
    {
        var (f, popup) = PopupAt(new Vector3(0, 0, 10));

        f.Test.StepSeconds(0.3f);
        // The glide starts at 50 and gains about 18 in 0.3 seconds, roughly 60 pixels a second.
        // The popup lives longer than 0.3 and less than 0.55 seconds.
        Assert.InRange(popup.glide, 66, 70);
        Assert.True(popup.SceneObject.IsAlive);
        f.Test.StepSeconds(0.25f);

        Assert.False(popup.SceneObject.IsAlive);
    }

    [Fact]
    public void Popup_follows_the_plugged_in_camera()
    {
        var (f, _) = PopupAt(new Vector3(0, 0, -10), camera: false);
        // The popup lies at z = -10 and there is no camera, so only this query can make it
        // visible. Its y counts from the bottom: 720 - 200 - 50 of glide gives 470.
        WorldQueries.Of(f.World).WorldToScreenPoint = _ => new Vector3(100, 200, 3);

        f.Test.Step();

        Assert.Equal(new Rect(94, 470, 200, 50), f.World.Overlay.FindText("42")!.Value.Rect);
    }
}

public class ShowEnemyHealthCTests
{
    [Fact]
    public void Bar_shows_the_target_health_centred_at_the_top()
    {
        var f = new CombatFixture();
        var border = Texture.Solid("border", Color.Black);
        var bar = Texture.Solid("bar", Color.Red);
        var player = f.World.Create("Player");
        var readout = player.AddComponent<ShowEnemyHealthC>(r => { r.border = border; r.hpBar = bar; });
        var enemy = f.Character("Enemy", configure: c => { c.health = 150; c.maxHealth = 200; });
        enemy.SceneObject.Name = "Slime";
        f.Test.Step();

        readout.GetHP(200, enemy.SceneObject, "Slime");
        f.Test.Step();

        var drawn = f.World.Overlay.Commands;
        Assert.Equal(new Rect(540, 25, 200, 26), Assert.Single(drawn, c => c.Texture == border).Rect);
        // Health 150 of 200 is 75 percent, at 1.8 pixels each 135 wide. The bar starts 10 right of
        // and 3 below the border, which is centred by (1280 - 200) / 2 = 540.
        Assert.Equal(new Rect(550, 28, 1.8f * 75, 20), Assert.Single(drawn, c => c.Texture == bar).Rect);
        Assert.Equal(new Rect(550, 28, 180, 20), f.World.Overlay.FindText("Slime")!.Value.Rect);

        enemy.health = 0;
        f.World.Destroy(enemy.SceneObject);
        f.Test.Step(2);
        // A dead and destroyed target leaves the reading at 0, not at the last living value of
        // 150.
        Assert.Equal(0, readout.hp);
    }

    [Fact]
    public void A_new_report_restarts_the_seven_seconds_on_the_new_target()
    {
        var f = new CombatFixture();
        var readout = f.World.Create("Player").AddComponent<ShowEnemyHealthC>();
        var first = f.Character("Enemy", configure: c => c.health = 60);
        var second = f.Character("Enemy", configure: c => c.health = 30);

        readout.GetHP(100, first.SceneObject, "First");
        f.Test.StepSeconds(6f);
        readout.GetHP(100, second.SceneObject, "Second");
        // This is 12.5 seconds after the first report, whose seven seconds ended long ago, but
        // only 6.5 after the second. The further 0.7 seconds below pass the second limit.
        f.Test.StepSeconds(6.5f);

        Assert.True(readout.show);
        Assert.Equal(30, readout.hp);
        Assert.Equal(new[] { "Second" }, f.World.TextsDrawn);
        f.Test.StepSeconds(0.7f);

        Assert.False(readout.show);
        Assert.Empty(f.World.TextsDrawn);
    }

    [Fact]
    public void Zero_maximum_shows_an_empty_bar()
    {
        var f = new CombatFixture();
        var bar = Texture.Solid("bar", Color.Red);
        var readout = f.World.Create("Player").AddComponent<ShowEnemyHealthC>(r => r.hpBar = bar);
        var enemy = f.Character("Enemy");

        readout.GetHP(0, enemy.SceneObject, "Ghost");
        f.Test.Step();

        // The enemy has health left, so the share would be a division by zero; the bar gets width
        // 0 instead.
        Assert.Equal(0f, Assert.Single(f.World.Overlay.Commands, c => c.Texture == bar).Rect.Width);
    }

    [Fact]
    public void A_target_above_its_base_health_fills_the_bar_and_goes_no_further()
    {
        var f = new CombatFixture();
        var bar = Texture.Solid("bar", Color.Red);
        var readout = f.World.Create("Player").AddComponent<ShowEnemyHealthC>(r => r.hpBar = bar);
        var enemy = f.Character("Enemy");
        f.Test.Step();
        // An equipment bonus above the base the carrier reports.
        enemy.totalMaxHealth = 200;
        enemy.health = 150;

        readout.GetHP(100, enemy.SceneObject, "Armoured");
        f.Test.Step(2);
        Assert.Equal(150, readout.hp);

        // 150 of the reported 100 would be 270 pixels wide. Only the drawn width is capped, at
        // 180, while hp keeps the true 150.
        Assert.Equal(1.8f * 100, Assert.Single(f.World.Overlay.Commands, c => c.Texture == bar).Rect.Width);
    }
}
