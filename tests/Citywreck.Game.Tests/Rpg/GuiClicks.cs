using Citywreck.Engine;
using Citywreck.Testing;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>Clicks on what the immediate-mode interface drew, found by its text or its picture.</summary>
internal static class GuiClicks
{
    /// <summary>Pressed, released (the button acts), then drawn once more as it now is.</summary>
    public static void ClickAt(this TestWorld tw, Rect r)
    {
        tw.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        tw.Step(3);
    }

    public static Rect TextRect(this TestWorld tw, string label) =>
        (tw.World.Overlay.FindText(label) ?? throw new Xunit.Sdk.XunitException($"no \"{label}\" on screen")).Rect;

    public static void ClickText(this TestWorld tw, string label) => tw.ClickAt(tw.TextRect(label));

    /// <summary>The first place the picture was drawn.</summary>
    public static Rect PictureRect(this TestWorld tw, Texture t)
    {
        foreach (var c in tw.World.Overlay.Commands)
            if (c.Op == DrawOp.Picture && ReferenceEquals(c.Texture, t)) return c.Rect;
        throw new Xunit.Sdk.XunitException($"{t.Name} is not on screen");
    }

    public static int PictureCount(this TestWorld tw, Texture t)
    {
        int n = 0;
        foreach (var c in tw.World.Overlay.Commands)
            if (c.Op == DrawOp.Picture && ReferenceEquals(c.Texture, t)) n++;
        return n;
    }
}
