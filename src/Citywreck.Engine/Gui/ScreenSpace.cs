namespace Citywreck.Engine;

/// <summary>
/// Who may draw where on the screen. It remembers the rectangles the HUD and the open pages took in the
/// last frame, and from them decides two things: which world labels show this frame (each one wholly on
/// screen, clear of the HUD and of pages, and where two would overlap the nearer wins), and whether a
/// rectangle lies under an open page (the interface does not draw HUD, labels or popups there).
/// Labels are offered before the interface is drawn (in the late-frame hook) and decided once for all.
/// </summary>
public sealed class ScreenSpace : IEngineSystem
{
    private readonly World _world;
    private readonly List<Rect> _taken = new();
    private readonly List<Rect> _pages = new();
    // The HUD and pages without the notices, so a notice looking for room does not dodge itself.
    private readonly List<Rect> _solid = new();
    private readonly List<Offer> _offers = new();
    private readonly List<Rect> _placed = new();
    private bool _decided;

    private struct Offer
    {
        public object Owner;
        public Rect Rect;
        public float Depth;
        public SceneObject? Toggle;
        public bool Shown;
    }

    // Nearest first, by insertion: the library's sort wraps a comparer in a new delegate on every call,
    // and the offers come in nearly the same order frame after frame, which insertion takes in one pass.
    private static void SortNearestFirst(List<Offer> offers)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(offers);
        for (int i = 1; i < span.Length; i++)
        {
            var o = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Depth > o.Depth)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = o;
        }
    }

    private ScreenSpace(World world) => _world = world;

    public static ScreenSpace Of(World world)
    {
        var s = world.GetSystem<ScreenSpace>();
        if (s == null)
        {
            s = new ScreenSpace(world);
            world.AddSystem(s);
        }
        return s;
    }

    /// <summary>Before the widgets draw, so a widget label is switched on or off in time.</summary>
    public int Order => 80;

    /// <summary>True when a page, window or panel was open in the last frame.</summary>
    public bool PageOpen => _pages.Count > 0;

    /// <summary>
    /// Offers a label for this frame: its rectangle in pixels from the top left (what it will draw, text
    /// measured) and its distance from the camera. A widget label passes its object, which is switched
    /// on or off; an immediate-mode one asks <see cref="Shown"/> when it draws.
    /// </summary>
    public void OfferLabel(object owner, Rect rect, float depth, SceneObject? toggle = null)
    {
        _offers.Add(new Offer { Owner = owner, Rect = rect, Depth = depth, Toggle = toggle });
        _decided = false;
    }

    /// <summary>Whether the label this owner offered this frame shows.</summary>
    public bool Shown(object owner)
    {
        Decide();
        foreach (var o in _offers)
            if (ReferenceEquals(o.Owner, owner)) return o.Shown;
        return false;
    }

    /// <summary>True when the rectangle overlaps what the HUD, a panel or a notice drew in the last frame (labels and popups aside).</summary>
    public bool OverHud(Rect r) => Hits(_taken, r);

    /// <summary>True when the rectangle overlaps a page that was open in the last frame.</summary>
    public bool UnderPage(Rect r)
    {
        foreach (var p in _pages)
            if (Overlap(p, r)) return true;
        return false;
    }

    /// <summary>
    /// The nearest place, moved up or down only, where a notice of this size is wholly on screen and
    /// clear of what the HUD and the pages drew in the last frame; the wanted place when there is none.
    /// </summary>
    public Rect ClearSpot(Rect wanted)
    {
        const float step = 8f;
        float h = _world.Screen.Height;
        for (int i = 0; i * step <= h; i++)
        {
            var up = wanted with { Y = wanted.Y - i * step };
            if (up.Y >= 0f && up.YMax <= h && !Hits(_solid, up)) return up;
            var down = wanted with { Y = wanted.Y + i * step };
            if (down.Y >= 0f && down.YMax <= h && !Hits(_solid, down)) return down;
        }
        return wanted;
    }

    // The last frame's overlay is still in the list until the interface is drawn again.
    void IEngineSystem.Render()
    {
        _taken.Clear();
        _pages.Clear();
        _solid.Clear();
        var screen = new Rect(0, 0, _world.Screen.Width, _world.Screen.Height);
        foreach (var c in _world.Overlay.Commands)
        {
            if (c.Layer is ScreenLayer.Label or ScreenLayer.Popup || c.Color.A <= 0.01f) continue;
            var r = c.Op == DrawOp.Text ? TextMetrics.InkRect(c) : c.Rect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            _taken.Add(r);
            if (c.Layer != ScreenLayer.Notice && !LayoutCheck.IsBackdrop(r, screen)) _solid.Add(r);
            if (c.Layer == ScreenLayer.Panel) _pages.Add(r);
        }
    }

    void IEngineSystem.BeginGui() => Decide();

    void IEngineSystem.EndFrame()
    {
        _offers.Clear();
        _decided = false;
    }

    private void Decide()
    {
        if (_decided) return;
        _decided = true;
        // Nearest first (a crowd offers hundreds of bars).
        SortNearestFirst(_offers);
        _placed.Clear();
        var screen = new Rect(0, 0, _world.Screen.Width, _world.Screen.Height);
        for (int i = 0; i < _offers.Count; i++)
        {
            var o = _offers[i];
            bool ok = Inside(o.Rect, screen) && !Hits(_taken, o.Rect) && !Hits(_placed, o.Rect);
            if (ok) _placed.Add(o.Rect);
            o.Shown = ok;
            _offers[i] = o;
            if (o.Toggle != null && o.Toggle.IsAlive && o.Toggle.ActiveSelf != ok) o.Toggle.SetActive(ok);
        }
    }

    private static bool Hits(List<Rect> rects, Rect r)
    {
        foreach (var t in rects)
            if (Overlap(t, r)) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > LayoutCheck.Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > LayoutCheck.Slack;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}
