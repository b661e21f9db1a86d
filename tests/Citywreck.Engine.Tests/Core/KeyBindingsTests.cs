/*
 * Checks the layer that lets a player move actions to other keys while game code goes on asking
 * for the default ones. TryBind makes one change or gives a reason for refusing it, and Load
 * applies a stored set and lists the actions it refused. Several tests also hold physical keys in
 * a TestWorld and step it, to see the translation from the game's side. The last test covers
 * pointer settings, which work without any bindings.
 */
using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Core;

public class KeyBindingsTests
{
    /// <summary>
    /// Each action pairs its name with its default key. That default is also the name game code
    /// reads the action by, whatever key plays it.
    /// </summary>
    private static readonly KeyBindings.Action[] Actions = { new("Power right", "z"), new("Power left", "x"), new("Jump", "space") };

    /// <summary>
    /// Hands the bindings to the world's input as well as to the test, so a later TryBind or Load
    /// on them takes effect in the next step.
    /// </summary>
    private static (TestWorld tw, KeyBindings b) World()
    {
        var tw = new TestWorld();
        var b = new KeyBindings(Actions);
        tw.World.Input.Bindings = b;
        return (tw, b);
    }

    [Fact]
    public void A_rebound_key_reads_as_the_action_and_the_old_key_reads_as_nothing()
    {
        var (tw, b) = World();
        // After this, physical "g" is read as "z". Physical "z" must then read as nothing, or the
        // action would answer to two keys.
        Assert.True(b.TryBind("Power right", "g", out _));
        tw.Input.Hold("g");
        tw.Step();
        Assert.True(tw.World.Input.GetKey("z"));
        Assert.False(tw.World.Input.GetKey("g"));
        tw.Input.Release("g");
        tw.Input.Hold("z");
        tw.Step(2);
        Assert.False(tw.World.Input.GetKey("z"));
        // Keys no action uses read as themselves.
        tw.Input.Hold("k");
        tw.Step();
        Assert.True(tw.World.Input.GetKey("k"));
        Assert.Equal("g", b.PhysicalFor("z"));
    }

    /// <summary>
    /// A refusal has to leave the old binding in place, hence the check that "z" still plays the
    /// action. The reasons are shown text, with key names as a player knows them, such as Esc for
    /// "escape".
    /// </summary>
    [Theory]
    [InlineData("x", "X is already used for Power left")]
    [InlineData("escape", "Esc is kept for the menus")]
    [InlineData("return", "Enter is kept for the menus")]
    [InlineData("notakey", "That is not a key the game can read")]
    [InlineData("\u0001", "That is not a key the game can read")]
    [InlineData("", "That is not a key the game can read")]
    public void A_key_in_use_or_kept_for_the_menus_is_refused_with_the_reason(string key, string reason)
    {
        var (_, b) = World();
        Assert.False(b.TryBind("Power right", key, out var refusal));
        Assert.Equal(reason, refusal);
        Assert.Equal("z", b.KeyOf("Power right"));
    }

    [Fact]
    public void Swapping_two_keys_takes_a_free_key_first_and_reset_brings_the_defaults_back()
    {
        var (_, b) = World();
        // A direct swap would be refused because each key is in use. Parking Power right on "q"
        // frees "z", Power left moves there and frees "x", and Power right can then take "x".
        Assert.True(b.TryBind("Power right", "q", out _));
        Assert.True(b.TryBind("Power left", "z", out _));
        Assert.True(b.TryBind("Power right", "x", out _));
        Assert.Equal(("x", "z"), (b.KeyOf("Power right"), b.KeyOf("Power left")));
        b.ResetToDefaults();
        Assert.Equal(("z", "x"), (b.KeyOf("Power right"), b.KeyOf("Power left")));
    }

    [Fact]
    public void Stored_bindings_skip_unknown_actions_and_clashes()
    {
        var (_, b) = World();
        // The entries meet different ends: "x" clashes with Power left's default and is reported
        // in Refused, "Nope" names no action and is dropped without a report, and "f" is free and
        // is taken.
        b.Load(new Dictionary<string, string> { ["Power right"] = "x", ["Nope"] = "k", ["Jump"] = "f" });
        Assert.Equal("z", b.KeyOf("Power right")); // x belongs to Power left
        Assert.Equal("f", b.KeyOf("Jump"));
        Assert.Equal(new[] { "Power right" }, b.Refused);
    }

    [Theory]
    [InlineData("notakey")]
    [InlineData("\u0007\u001b[2J")]
    [InlineData("   ")]
    [InlineData("escape")]
    public void A_stored_key_the_game_cannot_read_is_refused_so_the_action_can_still_be_pressed(string stored)
    {
        var (tw, b) = World();
        b.Load(new Dictionary<string, string> { ["Power right"] = stored, ["Power left"] = "q" });
        Assert.Equal("z", b.KeyOf("Power right"));
        Assert.Equal(new[] { "Power right" }, b.Refused);
        // Holding the default key proves that the refused entry did not leave the action without a
        // working key.
        tw.Input.Hold("z");
        tw.Step();
        Assert.True(tw.World.Input.GetKey("z"));
        // Once the player binds again, what is stored is all good keys.
        Assert.True(b.TryBind("Power right", "g", out _));
        Assert.Empty(b.Refused);
    }

    [Fact]
    public void A_script_names_an_action_and_presses_whatever_key_plays_it()
    {
        var (tw, b) = World();
        b.TryBind("Jump", "j", out _);
        tw.Input.Enqueue(ScriptedInput.Parse("0 hold @Jump"));
        tw.Step(2);
        Assert.True(tw.World.Input.GetKey("space"));
    }

    [Fact]
    public void Pointer_sensitivity_and_inversion_shape_the_camera_axes()
    {
        var tw = new TestWorld();
        var input = tw.World.Input;
        input.PointerSensitivity = 2f;
        input.InvertPointerY = true;
        // The axis value of 1 is doubled by the sensitivity and negated by the inversion, giving
        // -2.
        tw.Input.Enqueue(ScriptedInput.Parse("0 hold Mouse Y=1"));
        tw.Step();
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 3);
    }
}
