using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>Procedural pictures of the menus and the play screen.</summary>
internal static class FlowTextures
{
    private static Texture? _lock, _star;

    /// <summary>A white five-pointed star on clear ground, tinted by the picture that shows it.</summary>
    public static Texture Star => _star ??= MakeStar();

    private static Texture MakeStar()
    {
        const int size = 64;
        var t = new Texture("Star", size, size);
        t.Fill(new Color(1f, 1f, 1f, 0f));
        // A point is inside when it lies within the star polygon (ten corners, alternating radii).
        Span<float> xs = stackalloc float[10], ys = stackalloc float[10];
        for (int k = 0; k < 10; k++)
        {
            float r = k % 2 == 0 ? 30f : 12.5f, a = -MathF.PI / 2 + k * MathF.PI / 5;
            xs[k] = size / 2f + r * MathF.Cos(a);
            ys[k] = size / 2f + 2f + r * MathF.Sin(a);
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                bool inside = false;
                for (int i = 0, j = 9; i < 10; j = i++)
                    if ((ys[i] > py) != (ys[j] > py) && px < (xs[j] - xs[i]) * (py - ys[i]) / (ys[j] - ys[i]) + xs[i])
                        inside = !inside;
                if (inside) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }

    /// <summary>A padlock on a dark veil, laid over a locked level button.</summary>
    public static Texture Lock => _lock ??= MakeLock();

    /// <summary>The controls picture: keys and what they do.</summary>

    private static Texture MakeLock()
    {
        const int size = 96;
        var t = new Texture("LockOverlay", size, size);
        t.Fill(new Color(0.03f, 0.04f, 0.06f, 0.72f));
        var gold = Palette.LockGold;
        // Shackle: a thick half ring above the body.
        const float cx = size / 2f, cy = 44f, outer = 18f, inner = 11f;
        for (int y = 20; y <= 44; y++)
            for (int x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d <= outer && d >= inner) t.SetPixel(x, y, gold);
            }
        PixelFont.FillRect(t, 26, 44, 44, 34, gold);
        // Keyhole.
        var hole = new Color(0.12f, 0.1f, 0.06f);
        PixelFont.FillRect(t, 45, 52, 6, 6, hole);
        PixelFont.FillRect(t, 47, 58, 2, 10, hole);
        t.Apply();
        return t;
    }

    // The keys of the play scenes, as the player bound them; the buttons along the bottom show the same ones.
    private static (string keys, string action)[] Controls(World world)
    {
        // Short names fit the key caps: "Left Ctrl" shows as CTRL.
        string K(string action) => ControlActions.Key(world, action).ToUpperInvariant().Replace("LEFT ", "", StringComparison.Ordinal);
        return new[]
        {
            ($"{K(ControlActions.MoveForward)} {K(ControlActions.MoveLeft)} {K(ControlActions.MoveBack)} {K(ControlActions.MoveRight)}", "MOVE"),
            ($"{K(ControlActions.Combo)}/MOUSE L", "COMBO"),
            (K(ControlActions.Attack), "ATTACK"),
            ($"{K(ControlActions.Guard)}/MOUSE R", "GUARD"),
            ($"{K(ControlActions.PowerRight)}   {K(ControlActions.PowerLeft)}", "POWER R L"),
            (K(ControlActions.Jump), "JUMP"),
            (K(ControlActions.Sprint), "SPRINT"),
            (K(ControlActions.RunWalk), "RUN/WALK"),
            (K(ControlActions.Legs), "2/4 LEGS"),
            ($"{K(ControlActions.Minimap)}   {K(ControlActions.BigMap)}", "MAP, BIG MAP"),
            ("ESC", "PAUSE"),
            (K(ControlActions.Tips), "HIDE TIPS"),
        };
    }

    private sealed class TipCache
    {
        public Texture? Tip;
        public int Version = -1;
    }

    /// <summary>The controls picture with the world's current keys, made again when a binding changes.</summary>
    public static Texture Tip(World world)
    {
        var cache = world.State<TipCache>();
        int version = world.Input.Bindings?.Version ?? 0;
        if (cache.Tip == null || cache.Version != version)
        {
            cache.Tip = MakeTip(Controls(world));
            cache.Version = version;
        }
        return cache.Tip;
    }

    private static Texture MakeTip((string keys, string action)[] controls)
    {
        // The picture is drawn 320 wide 315 px from the right edge: keep the panel inside the screen.
        const int tw = (int)Citywreck.Game.Flow.ShowTip.TipWidth, h = (int)Citywreck.Game.Flow.ShowTip.TipHeight, w = tw - 20;
        var t = new Texture("ControlsTip", tw, h);
        t.Fill(Color.Clear);
        PixelFont.FillRect(t, 0, 0, w, h, new Color(0.08f, 0.1f, 0.14f, 0.82f));
        var edge = Palette.Accent;
        PixelFont.FillRect(t, 0, 0, w, 3, edge);
        PixelFont.FillRect(t, 0, h - 3, w, 3, edge);
        PixelFont.FillRect(t, 0, 0, 3, h, edge);
        PixelFont.FillRect(t, w - 3, 0, 3, h, edge);

        const string title = "CONTROLS";
        PixelFont.Draw(t, title, (w - PixelFont.Measure(title, 3)) / 2, 9, 3, Palette.Text);

        int y = 34;
        foreach (var (keys, action) in controls)
        {
            int capWidth = PixelFont.Measure(keys, 2) + 12;
            PixelFont.FillRect(t, 14, y, capWidth, 18, Palette.Muted);
            PixelFont.FillRect(t, 15, y + 1, capWidth - 2, 16, Palette.Button);
            PixelFont.Draw(t, keys, 20, y + 4, 2, Palette.Text);
            PixelFont.Draw(t, action, 180, y + 4, 2, Palette.Accent);
            y += 20;
        }
        t.Apply();
        return t;
    }
}
