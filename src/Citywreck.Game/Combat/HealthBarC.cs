using System.Globalization;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>The player's health, mana, experience and level, drawn with the immediate-mode interface.</summary>
public class HealthBarC : Component
{
    public Texture? maxHpBar;
    public Texture? hpBar;
    public Texture? mpBar;
    public Texture? expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GuiTextStyle? textStyle;
    public GuiTextStyle? hpTextStyle;
    public float barMultiply = 1.6f;
    public SceneObject? player;
    public float hptext = 100f;

    // Texts are made again only when their numbers change (made on first use: copies start without them).
    [NonCopied] private ReadoutText? _level, _hp, _mp;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        // Replaces any preset hptext with the width of a full bar, 160 at the default multiplier,
        // so the health and mana texts get the full bar's area however short the bar is.
        hptext = barMultiply * 100f;
    }

    protected override void OnDrawGui()
    {
        if (player == null || !player.IsAlive) return;
        var stat = player.GetComponent<StatusC>();
        if (stat == null) return;
        var gui = Gui.Of(World);
        _level ??= new(); _hp ??= new(); _mp ??= new();
        gui.DrawTexture(new Rect(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        // The bars are barMultiply pixels a percent long.
        float hpShare = BarShare.Health(stat) * 100f;
        float mpShare = BarShare.Mana(stat) * 100f;
        float expShare = BarShare.Exp(stat) * 100f;
        gui.DrawTexture(new Rect(hpBarPosition.X, hpBarPosition.Y, hpShare * barMultiply, barHeight), hpBar);
        gui.DrawTexture(new Rect(mpBarPosition.X, mpBarPosition.Y, mpShare * barMultiply, barHeight), mpBar);
        gui.DrawTexture(new Rect(expBarPosition.X, expBarPosition.Y, barMultiply * expShare, expBarHeight), expBar);
        Label(gui, textStyle, new Rect(levelPosition.X, levelPosition.Y, 50, 50), _level.Of(stat.level));
        Label(gui, hpTextStyle, new Rect(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), _hp.Of(stat.health, stat.totalMaxHealth));
        Label(gui, hpTextStyle, new Rect(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), _mp.Of(stat.mana, stat.totalMaxMana));
    }

    private static void Label(Gui gui, GuiTextStyle? style, Rect r, string text)
    {
        if (style != null) style.Label(gui, r, text);
        else gui.Label(r, text);
    }
}

/// <summary>"a" or "a/b" for a readout, remade only when a number changes; a health or mana line seen once is kept.</summary>
internal sealed class ReadoutText
{
    // "a/b" texts for the current b, by a (0..b): a bar going down and up again makes each text once.
    private const int MostKept = 10_000;
    private string?[] _pairs = Array.Empty<string?>();
    private int _pairsOf = int.MinValue;
    private int _a = int.MinValue, _b = int.MinValue;
    private bool _pair;
    private string _text = "";

    public string Of(int a)
    {
        if (a == _a && !_pair && _text.Length > 0) return _text;
        _a = a; _pair = false;
        return _text = NumberTexts.Of(a);
    }

    public string Of(int a, int b)
    {
        if (a == _a && b == _b && _pair) return _text;
        _a = a; _b = b; _pair = true;
        if (b < 0 || b > MostKept || a < 0 || a > b) return _text = Pair(a, b);
        if (_pairsOf != b)
        {
            if (_pairs.Length < b + 1) _pairs = new string?[b + 1];
            else Array.Clear(_pairs);
            _pairsOf = b;
        }
        return _text = _pairs[a] ??= Pair(a, b);
    }

    private static string Pair(int a, int b) => NumberTexts.Of(a) + "/" + NumberTexts.Of(b);
}
