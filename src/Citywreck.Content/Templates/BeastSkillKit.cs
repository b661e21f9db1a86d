using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game;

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
        dbObj.AddComponent<SkillDataC>(d => d.skill = SkillTable.Create());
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
    /// player's database once (by name), the learned list, and the shortcut <paramref name="slot"/> when that
    /// is free. A player without a skill window just gets the record in the slot.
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
        skills.AddSkill(id);
        if (slot < 0 || slot >= skills.skill.Length || skills.skill[slot] != 0) return;
        skills.skill[slot] = id;
        if (attack != null && slot < attack.skill.Count) SkillDataC.CopyInto(db.skill[id], attack.skill[slot]);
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

    /// <summary>
    /// The canvas player display: health, mana, experience and level at the top left (unless
    /// <paramref name="bars"/> is off) and the eight skill shortcuts with keys and cooldown badges at the
    /// bottom. One per player: a display that came along from the last scene is kept.
    /// </summary>
    public static HealthBarCanvasC? PlayerBars(World world, SceneObject player, bool bars = true, float bottomInset = 56f, bool right = false,
        string hint = "1-8: skills    K: skill window    T: skill tree")
    {
        if (world.FindFirst<HealthBarCanvasC>() is { } kept && kept.player == player) return kept;
        var root = world.Create(BarName);
        root.AddComponent<Canvas>(c => c.Order = 2);
        ImageWidget? hp = null, mp = null, exp = null;
        TextWidget? hpText = null, mpText = null, lvText = null;
        if (bars)
        {
            var panel = Ui.Box(root, "Bars", Frame, w => w.Place(right ? Ui.TopRight : Ui.TopLeft, right ? -16 - 352 : 16, 16, 352, 100));
            Ui.Box(panel.SceneObject, "LevelBox", new Color(0.2f, 0.25f, 0.33f), w => w.Place(Ui.TopLeft, 8, 8, 70, 84));
            Ui.Text(panel.SceneObject, "LvLabel", "LV", 18, Palette.Muted, w => w.Place(Ui.TopLeft, 8, 12, 70, 20));
            lvText = Ui.Text(panel.SceneObject, "Level", "1", 40, Palette.Text, w => w.Place(Ui.TopLeft, 8, 34, 70, 50));
            (hp, hpText) = Bar(panel.SceneObject, "Hp", Hp, 10, 26);
            (mp, mpText) = Bar(panel.SceneObject, "Mp", Mp, 42, 26);
            exp = Ui.Box(panel.SceneObject, "ExpBack", new Color(0.2f, 0.2f, 0.22f), w => w.Place(Ui.TopLeft, 88, 76, 254, 12));
            exp = Ui.Box(exp.SceneObject, "Exp", Exp, w => w.Stretch(), Texture.Solid("exp fill", Exp));
            exp.FillAmount = 0f;
            // The buffs running, under the bars.
            var names = new[] { "BRAVE", "BARRIER", "FAITH", "M.BARRIER", "POISON", "SILENCE" };
            var colors = new[] { new Color(0.95f, 0.55f, 0.2f), new Color(0.4f, 0.7f, 1f), new Color(0.85f, 0.5f, 1f), new Color(0.4f, 0.9f, 0.9f), new Color(0.45f, 0.9f, 0.3f), new Color(0.6f, 0.65f, 1f) };
            var badges = new SceneObject[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                int k = i;
                var badge = Ui.Box(panel.SceneObject, "Buff " + names[i], colors[i], w => w.Place(Ui.TopLeft, 0, 106, 110, 26));
                Ui.Text(badge.SceneObject, "Name", names[i], 18, new Color(0.08f, 0.08f, 0.1f), w => w.Stretch());
                badge.SceneObject.SetActive(false);
                badges[i] = badge.SceneObject;
            }
            root.AddComponent<BuffBadges>(b => { b.player = player; b.badges = badges; });
        }

        var shortcuts = new List<SkillShortCutUI>();
        var icons = new ImageWidget[8];
        const float slot = 64f, gap = 10f;
        float x0 = -(8 * slot + 7 * gap) / 2f;
        var bottom = new Vector2(0.5f, 1f);
        for (int i = 0; i < 8; i++)
        {
            float x = x0 + i * (slot + gap);
            var frame = Ui.Box(root, "Slot" + (i + 1), Frame, w => w.Place(bottom, x, -bottomInset - slot, slot, slot));
            icons[i] = Ui.Box(frame.SceneObject, "Icon", Color.White, w => w.Stretch(4), SkillTable.EmptyIcon);
            var shade = Ui.Box(frame.SceneObject, "CoolDown", new Color(0f, 0f, 0f, 0.62f), w => w.Stretch(4));
            var number = Ui.Text(frame.SceneObject, "CoolDownText", "", 34, Palette.Text, w => w.Stretch());
            Ui.Text(frame.SceneObject, "Key", (i + 1).ToString(), 18, Palette.Accent, w => w.Place(Ui.TopLeft, 3, 1, 18, 20), TextAlign.UpperLeft);
            shade.SceneObject.SetActive(false);
            number.SceneObject.SetActive(false);
            shortcuts.Add(new SkillShortCutUI { skillIcon = icons[i], coolDownBackground = shade.SceneObject, coolDownText = number });
        }
        Ui.Text(root, "SkillKeys", hint, 18, Palette.Text,
            w => w.Place(bottom, -300, -bottomInset - slot - 24, 600, 20));
        root.AddComponent<SkillBarIcons>(s => { s.player = player; s.icons = icons; });
        return root.AddComponent<HealthBarCanvasC>(d =>
        {
            d.player = player;
            d.hpBar = hp; d.mpBar = mp; d.expBar = exp;
            d.hpText = hpText; d.mpText = mpText; d.lvText = lvText;
            d.skillShortcuts = shortcuts;
        });
    }

    private static (ImageWidget fill, TextWidget text) Bar(SceneObject panel, string name, Color color, float y, float h)
    {
        var back = Ui.Box(panel, name + "Back", new Color(0.18f, 0.18f, 0.2f), w => w.Place(Ui.TopLeft, 88, y, 254, h));
        var fill = Ui.Box(back.SceneObject, name, Color.White, w => w.Stretch(), Texture.Solid(name + " fill", color));
        fill.FillAmount = 1f;
        var text = Ui.Text(back.SceneObject, name + "Text", "", 18, Palette.Text, w => w.Stretch());
        return (fill, text);
    }

    // ------------------------------------------------------------------ skill tree page

    /// <summary>The canvas skill tree of five nodes, hidden until opened; "t" opens and closes it.</summary>
    public static SkillTreeCanvasC TreePage(World world, SceneObject player)
    {
        world.BeginDeferWake();
        var root = world.Create(TreeName);
        root.AddComponent<Canvas>(c => c.Order = 30);
        var panel = Ui.Panel(root, "TreePanel", 760, 560, Palette.PanelEdge, active: true);
        Ui.Text(panel, "Title", "Skill Tree", 34, Palette.Accent, w => w.PlaceCentered(Ui.Center, 0, -245, 700, 44));
        Ui.Text(panel, "PointsLabel", "Skill Points", 22, Palette.Muted, w => w.PlaceCentered(Ui.Center, 230, -245, 160, 30));
        var points = Ui.Text(panel, "Points", "0", 30, Palette.Good, w => w.PlaceCentered(Ui.Center, 330, -245, 50, 34));
        Ui.Text(panel, "Hint", "Click an open node to learn it; click a learned one to put it on a shortcut.", 18, Palette.Muted,
            w => w.PlaceCentered(Ui.Center, 0, -205, 700, 26));

        var tree = SkillTable.Tree();
        var place = new[] { new Vector2(-190, -110), new Vector2(-190, 10), new Vector2(190, -110), new Vector2(0, 120), new Vector2(0, 225) };
        // Lines from each node to the ones it opens.
        Link(panel, place[0], place[1]);
        Link(panel, place[1], place[3]);
        Link(panel, place[2], place[3]);
        Link(panel, place[3], place[4]);

        var db = SkillTable.Create();
        var tip = Ui.Box(root, "Tooltip", new Color(0.05f, 0.07f, 0.1f, 0.95f), w => w.Place(Vector2.Zero, 0, 0, 360, 120));
        var tipIcon = Ui.Box(tip.SceneObject, "TipIcon", Color.White, w => w.Place(Ui.TopLeft, 10, 10, 48, 48));
        var tipName = Ui.Text(tip.SceneObject, "TipName", "", 24, Palette.Accent, w => w.Place(Ui.TopLeft, 68, 10, 280, 30), TextAlign.MiddleLeft);
        var tip1 = Ui.Text(tip.SceneObject, "Tip1", "", 17, Palette.Text, w => w.Place(Ui.TopLeft, 68, 42, 284, 44), TextAlign.UpperLeft);
        var tip2 = Ui.Text(tip.SceneObject, "Tip2", "", 17, Palette.Muted, w => w.Place(Ui.TopLeft, 10, 88, 340, 24), TextAlign.UpperLeft);
        var tip3 = Ui.Text(tip.SceneObject, "Tip3", "", 17, Palette.Good, w => w.Place(Ui.TopLeft, 200, 88, 150, 24), TextAlign.UpperLeft);
        tip.SceneObject.SetActive(false);

        var shortcut = Ui.Box(root, "ShortcutPanel", Palette.PanelEdge, w => w.Place(Vector2.Zero, 0, 0, 8 * 58 + 14, 98));
        shortcut.HitTarget = true;
        Ui.Text(shortcut.SceneObject, "Pick", "Put on shortcut:", 18, Palette.Text, w => w.Place(Ui.TopLeft, 8, 4, 300, 22), TextAlign.UpperLeft);
        var icons = new ImageWidget?[8];
        SkillTreeCanvasC? page = null;
        for (int i = 0; i < 8; i++)
        {
            int slot = i;
            var b = Ui.Button(shortcut.SceneObject, (i + 1).ToString(), null, w => w.Place(Ui.TopLeft, 8 + i * 58, 30, 52, 60), click: () => page!.SetSlot(slot));
            b.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!.Place(Ui.TopLeft, 2, 40, 48, 20);
            icons[i] = Ui.Box(b.SceneObject, "SlotIcon", Color.White, w => w.Place(Ui.TopLeft, 6, 2, 40, 40));
        }
        shortcut.SceneObject.SetActive(false);

        page = root.AddComponent<SkillTreeCanvasC>(t =>
        {
            t.skillSlots = tree;
            t.skillPointText = points;
            t.shortcutPanel = shortcut.SceneObject;
            t.player = player;
            t.shortcutIcons = icons;
        });
        for (int i = 0; i < tree.Length; i++)
        {
            int id = i;
            var record = db[tree[i].skillId];
            var node = Ui.Button(panel, tree[i].skillName, null, w => w.PlaceCentered(Ui.Center, place[id].X, place[id].Y, 150, 96), click: () => page.ButtonSkillClick(id));
            var label = node.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!;
            label.FontSize = 20;
            label.Place(Ui.TopLeft, 0, 66, 150, 28);
            var icon = Ui.Box(node.SceneObject, "NodeIcon", Color.White, w => w.Place(Ui.TopLeft, 47, 6, 56, 56));
            node.SceneObject.AddComponent<SkillButtonCanvasC>(s =>
            {
                s.buttonId = id; s.iconImageObj = icon; s.icon = record.iconSprite; s.iconLocked = SkillTable.LockedIcon;
                s.skillName = record.skillName; s.description = record.description;
                s.description2 = "MP " + record.manaCost + "   Cooldown " + record.coolDown + " s";
                s.description3 = tree[id].skPointUse + " point" + (tree[id].skPointUse == 1 ? "" : "s");
                s.skillTree = page;
                s.tooltip = tip.SceneObject; s.tooltipIcon = tipIcon; s.tooltipName = tipName;
                s.tooltipText1 = tip1; s.tooltipText2 = tip2; s.tooltipText3 = tip3;
            });
        }
        // The tooltip and the shortcut panel draw over the nodes.
        tip.SceneObject.Transform.SetParent(root.Transform, keepWorld: false);
        shortcut.SceneObject.Transform.SetParent(root.Transform, keepWorld: false);
        Ui.Button(panel, "Close", "escape", w => w.PlaceCentered(Ui.Center, 290, 240, 150, 48), click: () => page.CloseMenu());
        root.AddComponent<SkillTreeOpener>(o => o.tree = page);
        root.SetActive(false);
        world.EndDeferWake();
        var opener = world.Create("SkillTreeKey");
        opener.AddComponent<SkillTreeOpener>(o => o.tree = page);
        return page;
    }

    private static void Link(SceneObject panel, Vector2 a, Vector2 b)
    {
        var mid = (a + b) / 2f;
        var d = b - a;
        // Straight up-down or a two-piece elbow.
        if (MathF.Abs(d.X) < 1f) Ui.Box(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, a.X, mid.Y, 6, MathF.Abs(d.Y)));
        else
        {
            Ui.Box(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, a.X, (a.Y + mid.Y) / 2f + 10, 6, MathF.Abs(mid.Y - a.Y) + 20));
            Ui.Box(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, mid.X, mid.Y + 10, MathF.Abs(d.X) + 6, 6));
            Ui.Box(panel, "Link", Palette.Muted, w => w.PlaceCentered(Ui.Center, b.X, (mid.Y + b.Y) / 2f + 10, 6, MathF.Abs(b.Y - mid.Y)));
        }
    }
}

/// <summary>Shows the icon of each shortcut slot on the skill bar, following what the slots hold.</summary>
internal sealed class SkillBarIcons : Component
{
    public SceneObject? player;
    public ImageWidget[] icons = Array.Empty<ImageWidget>();

    protected override void OnFrame()
    {
        var attack = player != null && player.IsAlive ? player.GetComponent<AttackTriggerC>() : null;
        if (attack == null) return;
        for (int i = 0; i < icons.Length && i < attack.skill.Count; i++)
        {
            var want = attack.skill[i]?.iconSprite ?? SkillTable.EmptyIcon;
            if (icons[i].Sprite != want) icons[i].Sprite = want;
        }
    }
}

/// <summary>Shows a badge for each buff and state running on the player, side by side in a row.</summary>
internal sealed class BuffBadges : Component
{
    public SceneObject? player;
    public SceneObject[] badges = Array.Empty<SceneObject>();

    protected override void OnFrame()
    {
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
