namespace Citywreck.Engine;

/// <summary>One thing wrong with a frame's screen.</summary>
public readonly record struct LayoutFault(string Kind, string Message)
{
    public override string ToString() => $"{Kind}: {Message}";
}

/// <summary>
/// Judges a frame's draw list by its rectangles (not its pixels): nothing leaves the screen, no text
/// overflows its box, no two elements overlap, nothing draws over an open page. Texts are judged by the
/// rectangle their ink takes (<see cref="TextMetrics.InkRect"/>), everything else by its own.
/// An element is what one owner drew; widgets of one canvas are one element, whose widgets may nest
/// but not straddle each other's edges.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Pixels an edge may be off before it counts (rounding of scaled layouts).</summary>
    public const float Slack = 1f;

    public static List<LayoutFault> Check(ScreenDrawList list, int width, int height)
    {
        var items = new List<Item>();
        foreach (var c in list.Commands)
        {
            var ink = Ink(c);
            // What cannot be seen (nothing drawn, or fully clear) takes no room.
            if (ink.Width <= 0.01f || ink.Height <= 0.01f || c.Color.A <= 0.01f) continue;
            items.Add(new Item(c, ink, PieceOf(c.Owner)));
        }
        var faults = new List<LayoutFault>();
        // One report per kind and pair of elements (the first pair of commands found), not one per command.
        var seen = new HashSet<(string, object?, object?)>();
        void Add(string kind, object? piece, object? other, string message)
        {
            if (seen.Add((kind, piece, other))) faults.Add(new LayoutFault(kind, message));
        }

        var screen = new Rect(0, 0, width, height);
        foreach (var it in items)
        {
            if (it.C.Owner == null) Add("no owner", it.Piece, it.C.Op, $"{Describe(it)} was drawn by nobody known");
            if (!Inside(it.Ink, screen)) Add("off screen", it.Piece, it.C.Owner, $"{Describe(it)} at {it.Ink} leaves the {width}x{height} screen");
            if (it.C.Op == DrawOp.Text && !Inside(it.Ink, it.C.Rect))
                Add("overflow", it.Piece, it.C.Owner, $"{Describe(it)} needs {it.Ink.Width:0}x{it.Ink.Height:0} and overflows its box {it.C.Rect}");
        }

        for (int j = 0; j < items.Count; j++)
        {
            var b = items[j];
            for (int i = 0; i < j; i++)
            {
                var a = items[i];
                if (!Overlap(a.Ink, b.Ink)) continue;
                if (ReferenceEquals(a.Piece, b.Piece)) SamePiece(a, b, (k, m) => Add(k, b.C.Owner, a.C.Owner, m));
                else Across(a, b, screen, (k, m) => Add(k, b.Piece, a.Piece, m));
            }
        }
        return faults;
    }

    // Within one element: texts never overlap, and one canvas's boxes nest or stay apart.
    private static void SamePiece(in Item a, in Item b, Action<string, string> add)
    {
        bool ta = a.C.Op == DrawOp.Text, tb = b.C.Op == DrawOp.Text;
        if (ta && tb)
        {
            add("overlap", $"{Describe(a)} and {Describe(b)} overlap");
            return;
        }
        // A widget's own parts, or a widget and what it sits in, may lie on each other; a line (a link
        // between two boxes) may cross edges.
        if (ReferenceEquals(a.C.Owner, b.C.Owner) || a.Piece is not Canvas || Related(a.C.Owner, b.C.Owner)) return;
        if (IsLine(a.Ink) || IsLine(b.Ink)) return;
        if (!Contains(a.Ink, b.Ink) && !Contains(b.Ink, a.Ink))
            add("straddle", $"{Describe(b)} at {b.Ink} crosses the edge of {Describe(a)} at {a.Ink}");
    }

    // Between elements: nothing but a dialog shares a page's room, whether drawn over it or
    // showing through it; everything else keeps apart (popups float over the play and meet pages only).
    private static void Across(in Item a, in Item b, Rect screen, Action<string, string> add)
    {
        var la = a.C.Layer;
        var lb = b.C.Layer;
        if (lb == ScreenLayer.Panel)
        {
            // A dialog may stand over the page it was opened from; two pages may not.
            if (la == ScreenLayer.Panel && b.Piece is not Canvas { Modal: true } && !TipOver(b.Piece, a.Piece))
                add("panels", $"{Describe(b)} overlaps the open page {Describe(a)}");
            else if (la != ScreenLayer.Panel && !(la == ScreenLayer.Notice && IsBackdrop(b.Ink, screen)))
                add("under page", $"{Describe(a)} shows under the open page {Describe(b)}");
            return;
        }
        if (la == ScreenLayer.Panel)
        {
            // A notice finds room beside the page, over the dimmed play around it.
            if (lb != ScreenLayer.Notice || !IsBackdrop(a.Ink, screen))
                add("over page", $"{Describe(b)} draws over the open page {Describe(a)}");
            return;
        }
        if (la == ScreenLayer.Popup || lb == ScreenLayer.Popup)
        {
            // A floating number may cross labels and the play, never a readout.
            if (la is ScreenLayer.Hud or ScreenLayer.Notice || lb is ScreenLayer.Hud or ScreenLayer.Notice)
                add("popup over HUD", $"{Describe(b)} overlaps {Describe(a)}");
            return;
        }
        // A readout may sit wholly on another element's plain strip (the top bar); a label may not.
        if (la == ScreenLayer.Hud && lb == ScreenLayer.Hud && a.C.Op == DrawOp.FillRect && Contains(a.Ink, b.Ink)) return;
        add("overlap", $"{Describe(b)} overlaps {Describe(a)}");
    }

    /// <summary>A page's dimming of the whole screen behind it, as opposed to the page itself.</summary>
    public static bool IsBackdrop(Rect r, Rect screen) =>
        r.X <= screen.X + Slack && r.Y <= screen.Y + Slack && r.XMax >= screen.XMax - Slack && r.YMax >= screen.YMax - Slack;

    /// <summary>A tip canvas lies over the page it is nested in (its texts still may not overflow or leave the screen).</summary>
    private static bool TipOver(object? tip, object? page) =>
        tip is Canvas { Tip: true } t && page is Canvas p && t.Transform.IsChildOf(p.Transform);

    private readonly record struct Item(DrawCommand C, Rect Ink, object? Piece);

    private static Rect Ink(in DrawCommand c)
    {
        if (c.Op == DrawOp.Text) return TextMetrics.InkRect(c);
        if (c.Op == DrawOp.Picture || c.Op == DrawOp.RenderTarget)
            return c.Rect with { Width = c.Rect.Width * Math.Clamp(c.FillAmount, 0f, 1f) };
        return c.Rect;
    }

    /// <summary>The element a command belongs to: a widget's canvas, or the owner itself.</summary>
    private static object? PieceOf(object? owner) =>
        owner is Widget w && w.Canvas is { } canvas ? canvas : owner;

    private static bool Related(object? a, object? b)
    {
        if (a is not Component ca || b is not Component cb) return false;
        return cb.Transform.IsChildOf(ca.Transform) || ca.Transform.IsChildOf(cb.Transform);
    }

    private static bool IsLine(Rect r)
    {
        float thin = MathF.Min(r.Width, r.Height);
        return thin <= 12f && MathF.Max(r.Width, r.Height) >= 4f * thin;
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Contains(Rect outer, Rect inner) => Inside(inner, outer);

    /// <summary>"TextWidget 'Counter' «0 / 5»": who drew it and what it shows.</summary>
    public static string Describe(in DrawCommand c)
    {
        var who = c.Owner switch
        {
            null => "(no owner)",
            Component comp => $"{comp.GetType().Name} '{comp.SceneObject.Name}'",
            var o => o.GetType().Name,
        };
        var what = c.Op == DrawOp.Text ? $" \"{c.Text}\"" : $" {c.Op}";
        return $"{c.Layer} {who}{what}";
    }

    private static string Describe(in Item it) => Describe(it.C);
}
