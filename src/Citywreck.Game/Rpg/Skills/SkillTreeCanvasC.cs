using System.Globalization;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Skills;

/// <summary>
/// The canvas skill tree: nodes unlock by level and by the skills they need, cost skill points to
/// learn, and a learned node can be put on a shortcut through a small panel of the eight slots.
/// </summary>
public class SkillTreeCanvasC : Component
{
    public const string NotEnoughPointsText = "Not enough Skill Point";
    public const string ListFullText = "No room to learn another skill";

    public SkillSlot[] skillSlots = { new(), new(), new(), new(), new() };
    public TextWidget? skillPointText;
    public SceneObject? shortcutPanel;
    public SceneObject? player;
    public int buttonSelect;
    public ImageWidget?[] shortcutIcons = Array.Empty<ImageWidget?>();

    private int _shownPoints = int.MinValue;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        CheckUnlockSkill();
        UpdateSkillButton();
    }

    protected override void OnFrame()
    {
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        var stat = player?.GetComponent<StatusC>();
        if (stat == null || skillPointText == null || stat.skillPoint == _shownPoints) return;
        _shownPoints = stat.skillPoint;
        skillPointText.Text = _shownPoints.ToString(CultureInfo.InvariantCulture);
    }

    private SkillWindowC? Skills() => player != null && player.IsAlive ? player.GetComponent<SkillWindowC>() : null;

    public void CheckLearnedSkill()
    {
        var skills = Skills();
        if (skills == null) return;
        foreach (var node in skillSlots)
            if (node != null && node.skillId != 0) node.learned = skills.HaveSkill(node.skillId);
    }

    /// <summary>Nodes open when the level is reached and every skill they need is learned; they never close again.</summary>
    public void CheckUnlockSkill()
    {
        CheckLearnedSkill();
        var skills = Skills();
        var stat = player?.GetComponent<StatusC>();
        if (skills == null || stat == null) return;
        foreach (var node in skillSlots)
        {
            if (node == null || stat.level < node.unlockLevel) continue;
            int met = 0;
            foreach (var need in node.unlockConditionId) if (skills.HaveSkill(need)) met++;
            if (met >= node.unlockConditionId.Length) node.locked = false;
        }
    }

    /// <summary>
    /// What a node's tooltip says of it, in a player's words: why it is locked (the skills to learn first,
    /// the level to reach), what learning it costs against the points held, or that it is learned.
    /// <paramref name="good"/> is true when a click will do something.
    /// </summary>
    public string NodeNote(int buttonId, out bool good)
    {
        good = false;
        var stat = player != null && player.IsAlive ? player.GetComponent<StatusC>() : null;
        var skills = Skills();
        if (stat == null || skills == null || buttonId < 0 || buttonId >= skillSlots.Length) return "";
        var node = skillSlots[buttonId];
        if (node.learned || skills.HaveSkill(node.skillId))
        {
            good = true;
            return LearnedNote;
        }
        if (node.locked)
        {
            string needs = "";
            foreach (var id in node.unlockConditionId)
            {
                if (skills.HaveSkill(id)) continue;
                var name = SkillName(skills, id);
                needs = needs.Length == 0 ? name : needs + " and " + name;
            }
            bool low = stat.level < node.unlockLevel;
            string level = "level " + node.unlockLevel.ToString(CultureInfo.InvariantCulture);
            if (needs.Length > 0 && low) return "Locked: learn " + needs + " first, and reach " + level + ".";
            if (needs.Length > 0) return "Locked: learn " + needs + " first.";
            if (low) return "Locked: opens at " + level + " (you are level " + stat.level.ToString(CultureInfo.InvariantCulture) + ").";
            return "Locked.";
        }
        string cost = Points(node.skPointUse);
        if (stat.skillPoint < node.skPointUse)
            return "Needs " + cost + "; you have " + stat.skillPoint.ToString(CultureInfo.InvariantCulture) + ". Level up for more.";
        if (!skills.HasRoomFor(node.skillId)) return ListFullText;
        good = true;
        return "Click to learn: " + cost + " (you have " + stat.skillPoint.ToString(CultureInfo.InvariantCulture) + ").";
    }

    public const string LearnedNote = "Learned. Click it to put it on a shortcut (1-8).";

    private static string Points(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " skill point" : " skill points");

    private static string SkillName(SkillWindowC skills, int id)
    {
        var db = skills.database?.GetComponent<SkillDataC>();
        return db != null && id >= 0 && id < db.skill.Length && db.skill[id].skillName.Length > 0 ? db.skill[id].skillName : "skill " + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A tree button: learns an open node, or offers a learned one for a shortcut.</summary>
    public void ButtonSkillClick(int buttonId)
    {
        if (player == null || !player.IsAlive || buttonId < 0 || buttonId >= skillSlots.Length) return;
        var node = skillSlots[buttonId];
        if (node.locked) return;
        if (node.learned)
        {
            buttonSelect = buttonId;
            ShowShortcutSetting();
        }
        else LearnSkill(buttonId);
    }

    public void LearnSkill(int buttonId)
    {
        var stat = player?.GetComponent<StatusC>();
        var skills = Skills();
        if (stat == null || skills == null || buttonId < 0 || buttonId >= skillSlots.Length) return;
        var node = skillSlots[buttonId];
        if (stat.skillPoint < node.skPointUse)
        {
            Log.Write(NotEnoughPointsText);
            return;
        }
        // A full list would take the points and give nothing: refuse and say so.
        if (!skills.HasRoomFor(node.skillId))
        {
            Log.Write(ListFullText);
            Notices.Of(World).Show(ListFullText);
            return;
        }
        stat.skillPoint -= node.skPointUse;
        skills.AddSkill(node.skillId);
        CheckUnlockSkill();
        UpdateSkillButton();
    }

    /// <summary>Opens the shortcut panel at the pointer with the icons of the eight slots.</summary>
    public void ShowShortcutSetting()
    {
        if (shortcutPanel == null) return;
        shortcutPanel.SetActive(true);
        var panel = shortcutPanel.GetComponent<Widget>();
        if (panel != null)
        {
            var canvas = panel.Canvas;
            float k = canvas != null ? canvas.ScaleFactor(World.Screen) : 1f;
            var p = Input.PointerPosition / k;
            var size = panel.OffsetMax - panel.OffsetMin;
            // Kept on the screen: a click near the edge opens it inward.
            float x = MathF.Min(p.X, World.Screen.Width / k - size.X);
            float y = MathF.Min(p.Y, World.Screen.Height / k - size.Y);
            panel.Place(Vector2.Zero, MathF.Max(0, x), MathF.Max(0, y), size.X, size.Y);
        }
        RefreshShortcutIcons();
    }

    private void RefreshShortcutIcons()
    {
        var attack = player?.GetComponent<AttackTriggerC>();
        if (attack == null) return;
        for (int i = 0; i < shortcutIcons.Length; i++)
        {
            var image = shortcutIcons[i];
            if (image == null) continue;
            image.Sprite = i < attack.skill.Count ? attack.skill[i]?.iconSprite : null;
        }
    }

    /// <summary>A shortcut button of the panel: the selected node's skill goes there.</summary>
    public void SetSlot(int slot)
    {
        shortcutPanel?.SetActive(false);
        var skills = Skills();
        if (skills == null || buttonSelect < 0 || buttonSelect >= skillSlots.Length) return;
        skills.AssignSkillByID(slot, skillSlots[buttonSelect].skillId);
    }

    public void UpdateSkillButton()
    {
        foreach (var button in GetComponentsInChildren<SkillButtonCanvasC>(includeInactive: true)) button.UpdateIcon();
    }

    public void CloseMenu()
    {
        shortcutPanel?.SetActive(false);
        Time.TimeScale = 1f;
        Input.PointerLocked = true;
        SceneObject.SetActive(false);
    }
}
