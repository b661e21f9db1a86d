using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Content;

/// <summary>
/// The beast's skills: its skill database (a child that travels with it), the skill window with the
/// learned list and shortcuts, the ground marker for aimed skills, and the screens that show them —
/// the health and skill bar with cooldown badges, and the skill tree page.
/// </summary>
public static class BeastSkillKit
{
    public const string DatabaseName = "SkillDatabase";
    public const string BarName = "PlayerBars";
    /// <summary>Reference pixels between the skill bar and the bottom of the screen, unless a scene asks for another.</summary>
    public const float DefaultBottomInset = 56f;
    /// <summary>Reference pixels under the prompts ("[E] Talk", "Press [F] to ride."): over the skill bar, its hint and the stamina bar.</summary>
    public const float PromptBottom = 236f;
    public const string TreeName = "SkillTree";

    /// <summary>Every skill learned and slots 1-8 filled: the training yard and the play scenes.</summary>
    public static readonly int[] AllShortcuts =
    {
        SkillTable.FireBall, SkillTable.ClawVolley, SkillTable.FireBreath, SkillTable.Grapple,
        SkillTable.MeteorRain, SkillTable.GroundSlam, SkillTable.PoisonCloud, SkillTable.Rally,
    };

    /// <summary>Adds the skill parts to a beast (live or template) before its attack controller; returns the marker template.</summary>
    public static SceneObject Add(World? world, SceneObject beast)
    {
        var dbObj = Child(world, DatabaseName, beast);
        var skills = SkillTable.Create();
        if (world != null) TableChecks.Report(world, TableChecks.Skills(skills, SkillTable.ByLevel(), SkillTable.Tree()));
        dbObj.AddComponent<SkillDataC>(d => d.skill = skills);
        beast.AddComponent<SkillWindowC>(s =>
        {
            s.database = dbObj;
            s.learnSkill = SkillTable.ByLevel();
            s.useLegacyUi = true;
            s.windowRect = s.originalRect = new Rect(420, 90, 440, 220);
            s.skill = (int[])AllShortcuts.Clone();
            for (int i = 0; i < 9; i++) s.skillListSlot[i] = i + 1;
        });
        var marker = new SceneObject("SkillAimMarker");
        marker.AddComponent<GroundMarker>(m => { m.Radius = 3f; m.Reach = 30f; m.RingWidth = 0.3f; m.Color = new Color(0.2f, 1f, 0.3f, 0.85f); });
        return marker;
    }

    /// <summary>A new adventurer knows only the first level's skills and has points for the tree.</summary>
    public static void Beginner(SceneObject beast)
    {
        var skills = beast.GetComponent<SkillWindowC>();
        if (skills == null) return;
        Array.Clear(skills.skillListSlot);
        Array.Clear(skills.skill);
        int n = 0;
        foreach (var row in skills.learnSkill)
            if (row.level <= 1) { skills.skillListSlot[n] = row.skillId; skills.skill[n] = row.skillId; n++; }
        var stat = beast.GetComponent<StatusC>();
        if (stat != null) stat.skillPoint = 3;
    }

    /// <summary>
    /// Teaches the player a skill that a scene brings (a companion, a turret): the record joins the
    /// player's database once (by name; a record of that name is replaced), the learned list, and the
    /// shortcut <paramref name="slot"/> when that is free. A player without a skill window just gets the record in the slot.
    /// </summary>
    public static void Teach(SceneObject player, SkillSetting record, int slot)
    {
        var attack = player.GetComponent<AttackTriggerC>();
        var skills = player.GetComponent<SkillWindowC>();
        var db = skills?.database?.GetComponent<SkillDataC>();
        if (skills == null || db == null)
        {
            if (attack != null && slot < attack.skill.Count && attack.skill[slot].skillPrefab == null) attack.skill[slot] = record;
            return;
        }
        int id = Array.FindIndex(db.skill, r => r != null && r.skillName == record.skillName);
        if (id < 1)
        {
            id = db.skill.Length;
            db.skill = db.skill.Append(record).ToArray();
        }
        else db.skill[id] = record;
        skills.AddSkill(id);
        if (slot >= 0 && slot < skills.skill.Length && skills.skill[slot] == 0) skills.skill[slot] = id;
        // A bar restored from a save holds only the number: every shortcut on this skill gets its record.
        bool shown = false;
        for (int i = 0; i < skills.skill.Length; i++)
        {
            if (skills.skill[i] != id || attack == null || i >= attack.skill.Count) continue;
            SkillDataC.CopyInto(db.skill[id], attack.skill[i] ??= new SkillSetting());
            shown = true;
        }
        if (shown) player.SendMessage("SetSkillShortCutIcons");
    }

    private static SceneObject Child(World? world, string name, SceneObject parent)
    {
        if (world != null) return world.Create(name, parent);
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    // ------------------------------------------------------------------ health and skill bar

    private static readonly Color Frame = new(0.08f, 0.1f, 0.14f, 0.85f);
    private static readonly Color Hp = new(0.86f, 0.2f, 0.18f);
    private static readonly Color Mp = new(0.25f, 0.5f, 0.95f);
    private static readonly Color Exp = new(0.95f, 0.8f, 0.25f);

    public const string HubHint = "1-8: skills    K: skill tree";
    public const string SceneHint = "1-8: skills    K: skill window    T: skill tree";

    /// <summary>
    /// The canvas player display in a scene: a copy of <see cref="BarsTemplate"/> for this player. One per
    /// player: a display that came along from the last scene is kept.
    /// </summary>
    public static HealthBarCanvasC PlayerBars(World world, SceneObject player, bool bars = true, float bottomInset = DefaultBottomInset, bool right = false,
        string hint = SceneHint)
    {
        if (world.FindFirst<HealthBarCanvasC>() is { } kept && kept.player == player) return kept;
        var display = world.Copy(BarsTemplate(bars, bottomInset, right, hint)).GetComponent<HealthBarCanvasC>()!;
        display.player = player;
        return display;
    }

    /// <summary>
    /// The canvas player display as a template: health, mana, experience, level and the running buffs at
    /// the top left (unless <paramref name="bars"/> is off) and the eight skill shortcuts with their keys and
    /// cooldown badges at the bottom.
    /// </summary>
    /// <summary>
    /// The strip between the skill bar (placed <paramref name="bottomInset"/> reference pixels up) and the
    /// bottom of the screen, in screen pixels, and a font size whose line fits it: where a help line goes.
    /// </summary>
    public static (Rect rect, int fontSize) BelowBar(World world, float bottomInset)
    {
        int w = world.Screen.Width, h = world.Screen.Height;
        float k = Canvas.ScaleFor(w, h);
        float top = h - bottomInset * k + 4f;
        var r = new Rect(16, top, w - 32, MathF.Max(0f, h - 4f - top));
        int font = Math.Clamp((int)(r.Height * 0.55f), 10, k < 0.9f ? 14 : 20);
        return (r, font);
    }

    /// <summary>The row right above the skill bar's key hint, in screen pixels.</summary>
    public static float AboveBar(World world, float bottomInset)
    {
        float k = Canvas.ScaleFor(world.Screen.Width, world.Screen.Height);
        return world.Screen.Height - (bottomInset + 64f + 24f) * k - 4f;
    }

    public static SceneObject BarsTemplate(bool bars = true, float bottomInset = DefaultBottomInset, bool right = false, string hint = SceneHint)
    {
        var root = new SceneObject(BarName);
        root.AddComponent<Canvas>(c => c.Order = 2);
        ImageWidget? hp = null, mp = null, exp = null;
        TextWidget? hpText = null, mpText = null, lvText = null;
        if (bars)
        {
            var panel = RpgPages.Image(root, "Bars", Frame, w => w.Place(right ? Ui.TopRight : Ui.TopLeft, right ? -16 - 352 : 16, 16, 352, 100)).SceneObject;
            RpgPages.Image(panel, "LevelBox", new Color(0.2f, 0.25f, 0.33f), w => w.Place(Ui.TopLeft, 8, 8, 70, 84));
            RpgPages.Label(panel, "LvLabel", "LV", 18, Palette.Muted, w => w.Place(Ui.TopLeft, 8, 12, 70, 20));
            lvText = RpgPages.Label(panel, "Level", "1", 40, Palette.Text, w => w.Place(Ui.TopLeft, 8, 34, 70, 50));
            (hp, hpText) = Bar(panel, "Hp", Hp, 10, 26);
            (mp, mpText) = Bar(panel, "Mp", Mp, 42, 26);
            var expBack = RpgPages.Image(panel, "ExpBack", new Color(0.2f, 0.2f, 0.22f), w => w.Place(Ui.TopLeft, 88, 76, 254, 12)).SceneObject;
            exp = RpgPages.Image(expBack, "Exp", Color.White, w => { w.Stretch(); w.Sprite = Texture.Solid("exp fill", Exp); w.FillAmount = 0f; });
            // The buffs and states running, in a row under the bars.
            var names = new[] { "BRAVE", "BARRIER", "FAITH", "M.BARRIER", "POISON", "SILENCE" };
            var colors = new[] { new Color(0.95f, 0.55f, 0.2f), new Color(0.4f, 0.7f, 1f), new Color(0.85f, 0.5f, 1f), new Color(0.4f, 0.9f, 0.9f), new Color(0.45f, 0.9f, 0.3f), new Color(0.6f, 0.65f, 1f) };
            var badges = new SceneObject[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var badge = RpgPages.Image(panel, "Buff " + names[i], colors[i], w => w.Place(Vector2.Zero, 0, 106, 110, 26)).SceneObject;
                RpgPages.Label(badge, "Name", names[i], 18, new Color(0.08f, 0.08f, 0.1f), w => w.Stretch());
                badge.SetActive(false);
                badges[i] = badge;
            }
            root.AddComponent<BuffBadges>(b => b.badges = badges);
        }

        var shortcuts = new List<SkillShortCutUI>();
        var icons = new ImageWidget[8];
        const float slot = 64f, gap = 10f;
        float x0 = -(8 * slot + 7 * gap) / 2f;
        var bottom = new Vector2(0.5f, 1f);
        for (int i = 0; i < 8; i++)
        {
            float x = x0 + i * (slot + gap);
            var frame = RpgPages.Image(root, "Slot" + (i + 1), Frame, w => w.Place(bottom, x, -bottomInset - slot, slot, slot)).SceneObject;
            icons[i] = RpgPages.Image(frame, "Icon", Color.White, w => { w.Stretch(4); w.Sprite = SkillTable.EmptyIcon; });
            var shade = RpgPages.Image(frame, "CoolDown", new Color(0f, 0f, 0f, 0.62f), w => w.Stretch(4));
            var number = RpgPages.Label(frame, "CoolDownText", "", 34, Palette.Text, w => w.Stretch());
            RpgPages.Label(frame, "Key", (i + 1).ToString(), 18, Palette.Accent, w => w.Place(Ui.TopLeft, 6, 5, 18, 20), TextAlign.UpperLeft);
            shade.SceneObject.SetActive(false);
            number.SceneObject.SetActive(false);
            shortcuts.Add(new SkillShortCutUI { skillIcon = icons[i], coolDownBackground = shade.SceneObject, coolDownText = number });
        }
        var keys = RpgPages.Label(root, "SkillKeys", hint, 18, Palette.Text, w => w.Place(bottom, -300, -bottomInset - slot - 24, 600, 20));
        root.AddComponent<SkillBarIcons>(s => { s.icons = icons; s.hint = keys; s.keysText = hint; });
        root.AddComponent<HealthBarCanvasC>(d =>
        {
            d.hpBar = hp; d.mpBar = mp; d.expBar = exp;
            d.hpText = hpText; d.mpText = mpText; d.lvText = lvText;
            d.skillShortcuts = shortcuts;
        });
        return root;
    }

    private static (ImageWidget fill, TextWidget text) Bar(SceneObject panel, string name, Color color, float y, float h)
    {
        var back = RpgPages.Image(panel, name + "Back", new Color(0.18f, 0.18f, 0.2f), w => w.Place(Ui.TopLeft, 88, y, 254, h)).SceneObject;
        var fill = RpgPages.Image(back, name, Color.White, w => { w.Stretch(); w.Sprite = Texture.Solid(name + " fill", color); w.FillAmount = 1f; });
        var text = RpgPages.Label(back, name + "Text", "", 18, Palette.Text, w => w.Stretch());
        return (fill, text);
    }

    // ------------------------------------------------------------------ skill tree page

    /// <summary>The skill tree page in a scene without a menu hub: hidden until "t" opens it.</summary>
    public static SkillTreeCanvasC TreePage(World world, SceneObject player)
    {
        var page = world.Copy(TreeTemplate(closeKey: "escape")).GetComponent<SkillTreeCanvasC>()!;
        page.player = player;
        page.SceneObject.SetActive(false);
        world.Create("SkillTreeKey").AddComponent<SkillTreeOpener>(o => o.tree = page);
        return page;
    }

    /// <summary>The canvas skill tree of five nodes as a template (the menu hub copies it).</summary>
    public static SceneObject TreeTemplate(string? closeKey = null)
    {
        const float W = 760, H = 560;
        var (root, panel) = RpgPages.Frame(TreeName, "Skill Tree", W, H, order: 30);
        RpgPages.Label(panel, "PointsLabel", "Skill Points", 22, Palette.Muted, w => w.PlaceCentered(Ui.Center, 230, -245, 160, 30));
        var points = RpgPages.Label(panel, "Points", "0", 30, Palette.Good, w => w.PlaceCentered(Ui.Center, 330, -245, 50, 34));
        RpgPages.Label(panel, "Hint", "Click an open node to learn it; click a learned one to put it on a shortcut.", 18, Palette.Muted,
            w => w.PlaceCentered(Ui.Center, 0, -205, 700, 26));

        var tree = SkillTable.Tree();
        var place = new[] { new Vector2(-190, -110), new Vector2(-190, 10), new Vector2(190, -110), new Vector2(0, 120), new Vector2(0, 225) };
        // Lines from each node to the ones it opens.
        Link(panel, place[0], place[1]);
        Link(panel, place[1], place[3]);
        Link(panel, place[2], place[3]);
        Link(panel, place[3], place[4]);

        var db = SkillTable.Create();
        var page = root.AddComponent<SkillTreeCanvasC>(t => { t.skillSlots = tree; t.skillPointText = points; });
        var nodeTips = new List<SkillButtonCanvasC>();
        for (int i = 0; i < tree.Length; i++)
        {
            int id = i;
            var record = db[tree[i].skillId];
            var node = RpgPages.Button(panel, "Node " + tree[i].skillName, "", root, nameof(SkillTreeCanvasC.ButtonSkillClick), id,
                b => b.PlaceCentered(Ui.Center, place[id].X, place[id].Y, 150, 96));
            var nameText = RpgPages.Label(node.SceneObject, "Name", tree[i].skillName, 20, Palette.Text, w => w.Place(Ui.TopLeft, 0, 66, 150, 28));
            var icon = RpgPages.Image(node.SceneObject, "NodeIcon", Color.White, w => w.Place(Ui.TopLeft, 47, 6, 56, 56));
            nodeTips.Add(node.SceneObject.AddComponent<SkillButtonCanvasC>(s =>
            {
                s.buttonId = id; s.iconImageObj = icon; s.icon = record.iconSprite; s.iconLocked = SkillTable.LockedIcon;
                s.skillName = record.skillName; s.description = record.description;
                s.description2 = "Mana " + record.manaCost + "   Cooldown " + record.coolDown + " s";
                // The cost and what stands in the way are the tip's note, which follows the node's state.
                s.description3 = "";
                s.skillTree = page;
                s.nameText = nameText;
                s.learnedColor = Palette.Good; s.openColor = Palette.Text; s.lockedColor = Palette.Muted;
                s.goodNoteColor = Palette.Good; s.badNoteColor = Palette.Bad;
            }));
        }
        RpgPages.Button(panel, "Close", "Close", root, nameof(SkillTreeCanvasC.CloseMenu), null,
            b => b.PlaceCentered(Ui.Center, 290, 240, 150, 48), shortcut: closeKey);

        // Drawn over the nodes: the tooltip and the shortcut panel.
        var (tip, tipIcon, tipName, tip1, tip2, tip3, tipNote) = RpgPages.Tooltip(root);
        foreach (var s in nodeTips)
        {
            s.tooltip = tip; s.tooltipIcon = tipIcon; s.tooltipName = tipName;
            s.tooltipText1 = tip1; s.tooltipText2 = tip2; s.tooltipText3 = tip3; s.tooltipNote = tipNote;
        }
        var shortcut = RpgPages.Image(root, "ShortcutPanel", Palette.PanelEdge, w => { w.Place(Vector2.Zero, 0, 0, 8 * 58 + 14, 98); w.HitTarget = true; }).SceneObject;
        RpgPages.Label(shortcut, "Pick", "Put on shortcut:", 18, Palette.Text, w => w.Place(Ui.TopLeft, 8, 4, 300, 22), TextAlign.UpperLeft);
        var icons = new ImageWidget?[8];
        for (int i = 0; i < 8; i++)
        {
            int k = i;
            var b = RpgPages.Button(shortcut, "Shortcut " + (i + 1), "", root, nameof(SkillTreeCanvasC.SetSlot), i, w => w.Place(Ui.TopLeft, 8 + k * 58, 30, 52, 60));
            RpgPages.Label(b.SceneObject, "Key", (i + 1).ToString(), 18, Palette.Text, w => w.Place(Ui.TopLeft, 2, 40, 48, 20));
            icons[i] = RpgPages.Image(b.SceneObject, "SlotIcon", Color.White, w => w.Place(Ui.TopLeft, 6, 2, 40, 40));
        }
        shortcut.SetActive(false);
        page.shortcutPanel = shortcut;
        page.shortcutIcons = icons;
        root.AddComponent<SkillTreeOpener>(o => o.tree = page);
        return root;
    }

    private static void Link(SceneObject panel, Vector2 a, Vector2 b)
    {
        var mid = (a + b) / 2f;
        var d = b - a;
        // Straight up-down or a three-piece elbow.
        if (MathF.Abs(d.X) < 1f) RpgPages.Image(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, a.X, mid.Y, 6, MathF.Abs(d.Y)));
        else
        {
            RpgPages.Image(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, a.X, (a.Y + mid.Y) / 2f + 10, 6, MathF.Abs(mid.Y - a.Y) + 20));
            RpgPages.Image(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, mid.X, mid.Y + 10, MathF.Abs(d.X) + 6, 6));
            RpgPages.Image(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, b.X, (mid.Y + b.Y) / 2f + 10, 6, MathF.Abs(b.Y - mid.Y)));
        }
    }
}

/// <summary>
/// Shows the icon of each shortcut slot on the skill bar, following what the slots hold; with the pointer
/// free (the touch layout), the key line over the bar names the skill under it, its mana and cooldown.
/// </summary>
internal sealed class SkillBarIcons : Component
{
    public ImageWidget[] icons = Array.Empty<ImageWidget>();
    public TextWidget? hint;
    public string keysText = "";

    // What each slot's line says, made again when the slot's skill changes (a slot's record is refilled in place).
    [NonCopied] private string?[]? _names;
    [NonCopied] private int[]? _costs;
    [NonCopied] private string[]? _lines;

    protected override void OnFrame()
    {
        var player = GetComponent<HealthBarCanvasC>()?.player;
        var attack = player != null && player.IsAlive ? player.GetComponent<AttackTriggerC>() : null;
        if (attack == null) return;
        int hovered = -1;
        var pointer = Input.PointerPosition;
        for (int i = 0; i < icons.Length && i < attack.skill.Count; i++)
        {
            var want = attack.skill[i]?.iconSprite ?? SkillTable.EmptyIcon;
            if (icons[i].Sprite != want) icons[i].Sprite = want;
            if (!Input.PointerLocked && attack.skill[i] is { skillName.Length: > 0 } && icons[i].ScreenRect().Contains(pointer)) hovered = i;
        }
        if (hint == null) return;
        var text = hovered >= 0 ? Line(hovered, attack.skill[hovered]!) : keysText;
        if (!ReferenceEquals(hint.Text, text)) hint.Text = text;
    }

    private string Line(int slot, SkillSetting s)
    {
        _names ??= new string?[icons.Length];
        _costs ??= new int[icons.Length * 2];
        _lines ??= new string[icons.Length];
        if (!ReferenceEquals(_names[slot], s.skillName) || _costs[2 * slot] != s.manaCost || _costs[2 * slot + 1] != s.coolDown || _lines[slot] == null)
        {
            _names[slot] = s.skillName;
            _costs[2 * slot] = s.manaCost;
            _costs[2 * slot + 1] = s.coolDown;
            _lines[slot] = (slot + 1) + ": " + s.skillName + "   Mana " + s.manaCost + "   Cooldown " + s.coolDown + " s";
        }
        return _lines[slot];
    }
}

/// <summary>Shows a badge for each buff and state running on the player, side by side in a row.</summary>
internal sealed class BuffBadges : Component
{
    public SceneObject[] badges = Array.Empty<SceneObject>();

    protected override void OnFrame()
    {
        var player = GetComponent<HealthBarCanvasC>()?.player;
        var stat = player != null && player.IsAlive ? player.GetComponent<StatusC>() : null;
        if (stat == null) return;
        float x = 0f;
        for (int i = 0; i < badges.Length; i++)
        {
            bool on = i switch { 0 => stat.brave, 1 => stat.barrier, 2 => stat.faith, 3 => stat.mbarrier, 4 => stat.poison, _ => stat.silence };
            if (badges[i].ActiveSelf != on) badges[i].SetActive(on);
            if (!on) continue;
            var w = badges[i].GetComponent<Widget>()!;
            if (w.OffsetMin.X != x) w.Place(Vector2.Zero, x, 106, 110, 26);
            x += 116f;
        }
    }
}

/// <summary>"t" opens the skill tree page (time stops, the pointer is free) and closes it again.</summary>
internal sealed class SkillTreeOpener : Component
{
    public SkillTreeCanvasC? tree;

    protected override void OnFrame()
    {
        if (tree == null || !Input.GetKeyDown("t") || Gui.Of(World).HasKeyboardFocus) return;
        // The opener on the page itself only closes; the one outside only opens.
        if (tree.SceneObject.ActiveSelf)
        {
            if (SceneObject == tree.SceneObject) tree.CloseMenu();
            return;
        }
        if (SceneObject == tree.SceneObject || Time.TimeScale == 0f) return;
        tree.SceneObject.SetActive(true);
        Time.TimeScale = 0f;
        Input.PointerLocked = false;
        tree.CheckUnlockSkill();
        tree.UpdateSkillButton();
    }
}
