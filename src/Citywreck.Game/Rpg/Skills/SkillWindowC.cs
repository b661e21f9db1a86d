using System.Collections;
using System.Globalization;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Skills;

/// <summary>
/// The player's skills: the learned list, the eight shortcut slots the attack controller casts from,
/// learning by level, and the immediate-mode skill window ("k") that puts learned skills on shortcuts.
/// </summary>
public class SkillWindowC : Component, ISkillWindowSource
{
    public const string NotReadyText = "This Skill is not Ready";
    public const string LearnedText = "You Learned  ";
    public const string Title = "Skill";
    /// <summary>Real seconds: an open page stops game time, and the notice must not outstay it.</summary>
    public const float NoticeSeconds = Notices.DefaultSeconds;

    public SceneObject? database;
    public int[] skill = new int[8];
    public int[] skillListSlot = new int[30];
    public LearnSkillLV[] learnSkill = { new(), new() };
    public bool menu;
    public bool shortcutPage = true;
    public bool skillListPage;
    public int skillSelect;
    public GuiSkin? skin1;
    public GuiTextStyle? textStyle;
    public GuiTextStyle? textStyle2;
    public Rect windowRect = new(360, 80, 360, 185);
    public Rect originalRect = new(360, 80, 360, 185);
    public bool showSkillLearned;
    public string showSkillName = "";
    public int pageMultiply = 8;
    public int page;
    public bool autoAssignSkill = true;
    public bool useLegacyUi;

    // Texts of the window, made when it opens or changes, not every frame.
    [NonCopied] private string _notice = "";
    // Copied with the component: a field left out of copies would be null in the player's copy.
    private readonly string[] _entryName = new string[8];
    private readonly string[] _entryCost = new string[8];
    private readonly string[] _entryTip = new string[8];
    [NonCopied] private Action<int>? _drawShortcuts, _drawList;
    [NonCopied] private RoutineHandle _noticeRoutine;

    IReadOnlyList<int> ISkillWindowSource.Skills => skill;
    IReadOnlyList<int> ISkillWindowSource.SkillListSlots => skillListSlot;

    protected override void OnStart()
    {
        originalRect = windowRect;
        if (autoAssignSkill) AssignAllSkill();
    }

    protected override void OnFrame()
    {
        if (useLegacyUi && Input.GetKeyDown("k") && !Gui.Of(World).HasKeyboardFocus) OnOffMenu();
    }

    // ------------------------------------------------------------------ the learned list

    public SkillDataC? Database()
    {
        var db = database?.GetComponent<SkillDataC>();
        if (db == null) Log.Write($"{Name} has no skill database");
        return db;
    }

    private SkillSetting? Record(int id)
    {
        var db = Database();
        if (db == null) return null;
        if (id < 0 || id >= db.skill.Length)
        {
            Log.Write($"Skill {id} is not in the skill database");
            return null;
        }
        return db.skill[id];
    }

    /// <summary>Learns a skill: into the first free entry, unless it is already there.</summary>
    public void AddSkill(int id)
    {
        for (int i = 0; i < skillListSlot.Length; i++)
        {
            if (skillListSlot[i] == id) return;
            if (skillListSlot[i] != 0) continue;
            skillListSlot[i] = id;
            showSkillName = Record(id)?.skillName ?? "";
            StopRoutine(_noticeRoutine);
            _noticeRoutine = StartRoutine(ShowLearned());
            return;
        }
    }

    /// <summary>Whether <see cref="AddSkill"/> would take the skill: it is learned already or an entry is free.</summary>
    public bool HasRoomFor(int id)
    {
        foreach (var s in skillListSlot)
            if (s == id || s == 0) return true;
        return false;
    }

    private IEnumerator ShowLearned()
    {
        _notice = LearnedText + showSkillName;
        showSkillLearned = true;
        // The one notice line of the screen, so it never stacks on another message or a page.
        Notices.Of(World).Show(_notice, NoticeSeconds);
        yield return Wait.RealSeconds(NoticeSeconds);
        showSkillLearned = false;
    }

    public bool HaveSkill(int id)
    {
        foreach (var s in skillListSlot) if (s == id) return true;
        return false;
    }

    /// <summary>After a level-up: every skill of this level or lower (those already learned are ignored).</summary>
    public void LearnSkillByLevel(int lv)
    {
        foreach (var entry in learnSkill)
            if (entry != null && entry.level <= lv) AddSkill(entry.skillId);
    }

    // ------------------------------------------------------------------ shortcuts

    private AttackTriggerC? Controller()
    {
        var attack = GetComponent<AttackTriggerC>();
        if (attack == null) Log.Write($"{Name} has no attack controller for its skills");
        return attack;
    }

    /// <summary>Puts database skill <paramref name="skillId"/> on shortcut <paramref name="slot"/>.</summary>
    public void AssignSkillByID(int slot, int skillId)
    {
        var attack = Controller();
        if (attack == null || slot < 0 || slot >= attack.skill.Count || slot >= skill.Length) return;
        bool cooling = slot < attack.skillCoolDown.Length && attack.skillCoolDown[slot] > 0;
        if (cooling || attack.isCasting)
        {
            Log.Write(NotReadyText);
            return;
        }
        var record = Record(skillId);
        if (record == null) return;
        SkillDataC.CopyInto(record, attack.skill[slot] ??= new SkillSetting());
        skill[slot] = skillId;
        CheckSameSkill(skillId, slot);
    }

    /// <summary>Shortcut <paramref name="id"/> gets the skill at position <paramref name="sk"/> of the learned list.</summary>
    public void AssignSkill(int id, int sk)
    {
        if (sk < 0 || sk >= skillListSlot.Length) return;
        AssignSkillByID(id, skillListSlot[sk]);
        Log.Write(sk.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Copies the database record of every shortcut into the controller (start, loading).</summary>
    public void AssignAllSkill()
    {
        var attack = Controller();
        if (attack == null) return;
        for (int i = 0; i < skill.Length; i++)
        {
            if (i >= attack.skill.Count)
            {
                Log.Write($"The attack controller of {Name} has fewer skill slots than the skill window");
                break;
            }
            var record = Record(skill[i]);
            if (record != null) SkillDataC.CopyInto(record, attack.skill[i] ??= new SkillSetting());
        }
        SendMessage("SetSkillShortCutIcons");
    }

    /// <summary>A skill sits on one shortcut only: other slots holding it are emptied and hand over their cooldown.</summary>
    public void CheckSameSkill(int id, int slot)
    {
        var attack = Controller();
        if (attack == null) return;
        var blank = Database() is { skill.Length: > 0 } db ? db.skill[0] : null;
        for (int i = 0; i < skill.Length; i++)
        {
            if (i == slot || skill[i] != id) continue;
            if (i < attack.skill.Count) SkillDataC.Blank(attack.skill[i] ??= new SkillSetting(), blank);
            if (i < attack.skillCoolDown.Length && slot < attack.skillCoolDown.Length && attack.skillCoolDown[i] > 0)
            {
                attack.skillCoolDown[slot] = attack.skillCoolDown[i];
                if (slot < attack.wait.Length && i < attack.wait.Length) attack.wait[slot] = attack.wait[i];
            }
            if (i < attack.skillCoolDown.Length) attack.skillCoolDown[i] = 0;
            skill[i] = 0;
        }
        SendMessage("SetSkillShortCutIcons");
    }

    // ------------------------------------------------------------------ the window

    /// <summary>Opens or closes the window; it never opens over another window that stopped time.</summary>
    public void OnOffMenu()
    {
        if (!menu)
        {
            // Opening shows the pointer too: a pointer hidden by the last window closed would stay hidden here.
            if (!ClassicWindow.Open(World)) return;
            menu = true;
            shortcutPage = true;
            skillListPage = false;
        }
        else
        {
            menu = false;
            ClassicWindow.Close(World);
        }
    }

    /// <summary>Brings a window dragged off the screen back to where it started.</summary>
    public void ResetPosition() => windowRect = ClassicWindow.OnScreen(windowRect, originalRect, World.Screen);

    private void OpenList()
    {
        skillSelect = Math.Clamp(skillSelect, 0, skill.Length - 1);
        shortcutPage = false;
        skillListPage = true;
        RefreshEntries();
    }

    private void RefreshEntries()
    {
        for (int i = 0; i < _entryName.Length; i++)
        {
            int pos = page + i;
            var record = pos < skillListSlot.Length && skillListSlot[pos] != 0 ? RecordQuiet(skillListSlot[pos]) : null;
            _entryName[i] = record?.skillName ?? "";
            _entryCost[i] = record != null ? "MP : " + record.manaCost.ToString(CultureInfo.InvariantCulture) : "";
            // What it does and how often it can be cast, under the list.
            _entryTip[i] = record == null ? "" : record.description + "  (cooldown " + record.coolDown.ToString(CultureInfo.InvariantCulture) + " s)";
        }
    }

    private SkillSetting? RecordQuiet(int id)
    {
        var db = database?.GetComponent<SkillDataC>();
        return db != null && id >= 0 && id < db.skill.Length ? db.skill[id] : null;
    }

    protected override void OnDrawGui()
    {
        var gui = Gui.Of(World);
        if (!menu) return;
        gui.Layer = ScreenLayer.Panel;

        var before = gui.Skin;
        if (skin1 != null) gui.Skin = skin1;
        if (shortcutPage)
        {
            _drawShortcuts ??= DrawShortcutPage;
            windowRect = gui.Window(1, windowRect, _drawShortcuts, Title);
        }
        else if (skillListPage)
        {
            _drawList ??= DrawListPage;
            var listRect = new Rect(windowRect.X, windowRect.Y, MathF.Max(windowRect.Width, 420f), MathF.Max(windowRect.Height, 510f));
            var moved = gui.Window(2, listRect, _drawList, Title);
            windowRect = windowRect with { X = moved.X, Y = moved.Y };
        }
        gui.Skin = before;
        ResetPosition();
    }

    public const float NoticeTop = 80f;

    private static readonly GuiTextStyle NoticeStyle = new() { textColor = new Color(1f, 0.92f, 0.45f), fontSize = 30, alignment = TextAlign.MiddleCenter };
    private static readonly string[] SlotLabels = { "1", "2", "3" };

    private void DrawShortcutPage(int id)
    {
        var gui = Gui.Of(World);
        float w = windowRect.Width, h = windowRect.Height;
        if (ClassicWindow.CloseBox(gui, w, top: 6, height: 28, inset: 38)) { OnOffMenu(); return; }
        float size = MathF.Min((w - 40) / 3f - 10f, h - 80f);
        for (int i = 0; i < 3; i++)
        {
            var x = 20 + i * ((w - 40) / 3f) + ((w - 40) / 3f - size) / 2f;
            var icon = i < skill.Length ? RecordQuiet(skill[i])?.icon : null;
            var r = new Rect(x, 40, size, size);
            bool pressed = icon != null ? gui.Button(r, icon) : gui.Button(r, "");
            gui.Label(new Rect(x, 44 + size, size, 26), SlotLabels[i], TextAlign.UpperCenter, 20);
            if (pressed)
            {
                skillSelect = i;
                OpenList();
            }
        }
        ClassicWindow.TitleBar(gui, w, height: 32);
    }

    private void DrawListPage(int id)
    {
        var gui = Gui.Of(World);
        float w = MathF.Max(windowRect.Width, 420f);
        if (ClassicWindow.CloseBox(gui, w, top: 6, height: 28, inset: 38)) { OnOffMenu(); return; }
        const float rowH = 40f;
        for (int i = 0; i < 8; i++)
        {
            int pos = page + i;
            if (pos >= skillListSlot.Length) break;
            var record = skillListSlot[pos] != 0 ? RecordQuiet(skillListSlot[pos]) : null;
            float y = 40 + i * (rowH + 6);
            var iconRect = new Rect(16, y, rowH, rowH);
            bool pressed = gui.Button(iconRect, new GuiContent("", record?.icon, _entryTip[i]));
            gui.Label(new Rect(16 + rowH + 12, y, w - rowH - 50, 22), _entryName[i], TextAlign.UpperLeft, 20);
            gui.Label(new Rect(16 + rowH + 12, y + 21, w - rowH - 50, 20), _entryCost[i], TextAlign.UpperLeft, 16);
            if (pressed)
            {
                AssignSkill(skillSelect, pos);
                shortcutPage = true;
                skillListPage = false;
                return;
            }
        }
        float by = 40 + 8 * (rowH + 6) + 4;
        if (gui.Button(new Rect(16, by, 60, 34), "1")) { page = 0; RefreshEntries(); }
        if (gui.Button(new Rect(84, by, 60, 34), "2")) { page = pageMultiply; RefreshEntries(); }
        // What the entry under the pointer does.
        var tip = new Rect(16, by + 42, w - 32, 46);
        gui.Box(tip);
        gui.Label(new Rect(tip.X + 8, tip.Y + 4, tip.Width - 16, tip.Height - 8), gui.Tooltip, TextAlign.MiddleLeft, 16);
        ClassicWindow.TitleBar(gui, w, height: 32);
    }
}
