using Citywreck.Engine;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Inventory;
using Citywreck.Game.Rpg.Quests;
using Citywreck.Game.Rpg.Skills;

namespace Citywreck.Game.Rpg.Windows;

/// <summary>
/// The menu hub on the player: makes the canvas interface when it starts (event system, health bar,
/// status page, inventory, skill tree, quest page) and opens one page at a time with "c", "i", "k"
/// and "q", game time stopped while a page is open.
/// </summary>
public class UiMasterC : Component
{
    public SceneObject? eventSystemPrefab;
    public SceneObject? healthBarPrefab;
    public SceneObject? statusWindowPrefab;
    public SceneObject? skillWindowPrefab;
    public SceneObject? inventoryPrefab;
    public SceneObject? questWindowPrefab;
    public SceneObject? st;
    public SceneObject? sk;
    public SceneObject? inv;
    public SceneObject? ev;
    public SceneObject? hp;
    public SceneObject? qu;
    /// <summary>The touch skill buttons: picture, cooldown cover and cooldown text.</summary>
    public SkillShortCutUI[] mobileSkillIcon = Array.Empty<SkillShortCutUI>();

    // The seconds last written on each cooldown badge, so the text is made only when it changes.
    [NonCopied] private int[] _shownCooldown = Array.Empty<int>();

    protected override void OnStart()
    {
        if (eventSystemPrefab != null)
        {
            ev = World.Copy(eventSystemPrefab, eventSystemPrefab.Transform.Position, eventSystemPrefab.Transform.Rotation);
            World.KeepAcrossLoads(ev);
        }
        if (healthBarPrefab != null)
        {
            hp = World.Copy(healthBarPrefab, healthBarPrefab.Transform.Position, healthBarPrefab.Transform.Rotation);
            GivePlayer(hp);
            SetSkillShortCutIcons();
        }
        st = Page(statusWindowPrefab);
        inv = Page(inventoryPrefab);
        sk = Page(skillWindowPrefab);
        qu = Page(questWindowPrefab);
    }

    /// <summary>A page kept across loads, told who the player is and closed.</summary>
    private SceneObject? Page(SceneObject? template)
    {
        if (template == null) return null;
        var page = World.Copy(template, template.Transform.Position, template.Transform.Rotation);
        GivePlayer(page);
        World.KeepAcrossLoads(page);
        page.SetActive(false);
        return page;
    }

    /// <summary>Every page component of a copy gets this object as its player.</summary>
    private void GivePlayer(SceneObject page)
    {
        var status = page.GetComponentInChildren<StatusWindowCanvasC>(includeInactive: true);
        if (status != null) status.player = SceneObject;
        var inventory = page.GetComponentInChildren<InventoryUiCanvasC>(includeInactive: true);
        if (inventory != null) inventory.player = SceneObject;
        var bar = page.GetComponentInChildren<HealthBarCanvasC>(includeInactive: true);
        if (bar != null) bar.player = SceneObject;
        var tree = page.GetComponentInChildren<SkillTreeCanvasC>(includeInactive: true);
        if (tree != null) tree.player = SceneObject;
        var quests = page.GetComponentInChildren<QuestUiCanvasC>(includeInactive: true);
        if (quests != null) quests.player = SceneObject;
    }

    private static bool Exists(SceneObject? page) => page != null && page.IsAlive;

    protected override void OnFrame()
    {
        if (GlobalConditionC.freezeAll) return;
        if (Input.GetKeyDown("escape") && AnyPageOpen())
        {
            CanvasPage.Resume(World);
            CloseAllMenu();
        }
        if (Input.GetKeyDown("c") && Exists(st)) OnOffStatusMenu();
        if (Input.GetKeyDown("i") && Exists(inv)) OnOffInventoryMenu();
        if (Input.GetKeyDown("k") && Exists(sk)) OnOffSkillMenu();
        if (Input.GetKeyDown("q") && Exists(qu)) OnOffQuestMenu();
        UpdateCooldownBadges();
    }

    private void UpdateCooldownBadges()
    {
        var attack = GetComponent<AttackTriggerC>();
        if (attack == null) return;
        if (_shownCooldown == null || _shownCooldown.Length != mobileSkillIcon.Length) _shownCooldown = new int[mobileSkillIcon.Length];
        for (int i = 0; i < mobileSkillIcon.Length; i++)
        {
            var icon = mobileSkillIcon[i];
            if (icon == null) continue;
            int left = i < attack.skillCoolDown.Length ? attack.skillCoolDown[i] : 0;
            bool show = left >= 1;
            CanvasPage.SetActive(icon.coolDownText?.SceneObject, show);
            CanvasPage.SetActive(icon.coolDownBackground, show);
            if (show && icon.coolDownText != null && (_shownCooldown[i] != left || icon.coolDownText.Text.Length == 0))
            {
                _shownCooldown[i] = left;
                icon.coolDownText.Text = ItemTexts.Number(left);
            }
        }
    }

    public void OnOffStatusMenu() => Toggle(st);

    public void OnOffInventoryMenu() => Toggle(inv);

    public void OnOffSkillMenu()
    {
        // Opening the tree checks its nodes and lays its buttons out again, as when it started.
        if (!Toggle(sk)) return;
        var tree = sk!.GetComponentInChildren<SkillTreeCanvasC>(includeInactive: true);
        if (tree == null) return;
        if (tree.player == null) tree.player = SceneObject;
        tree.CheckUnlockSkill();
        tree.UpdateSkillButton();
    }

    public void OnOffQuestMenu()
    {
        if (Toggle(qu)) qu!.GetComponentInChildren<QuestUiCanvasC>(includeInactive: true)?.UpdateQuestDetails();
    }

    /// <summary>Closes an open page (time runs again) or opens it alone; true when it opened.</summary>
    private bool Toggle(SceneObject? page)
    {
        if (!Exists(page)) return false;
        if (page!.ActiveSelf)
        {
            CanvasPage.Resume(World);
            CloseAllMenu();
            return false;
        }
        // Time stopped by another window (the save menu, a talk): a page on top of it would start time
        // again when it closes, with that window still on the screen.
        if (Time.TimeScale == 0f && !AnyPageOpen()) return false;
        CanvasPage.Pause(World);
        CloseAllMenu();
        page.SetActive(true);
        return true;
    }

    private bool AnyPageOpen() =>
        (Exists(st) && st!.ActiveSelf) || (Exists(inv) && inv!.ActiveSelf) || (Exists(sk) && sk!.ActiveSelf) || (Exists(qu) && qu!.ActiveSelf);

    public void CloseAllMenu()
    {
        if (Exists(st)) st!.SetActive(false);
        if (Exists(inv)) inv!.SetActive(false);
        if (Exists(sk)) sk!.SetActive(false);
        if (Exists(qu)) qu!.SetActive(false);
    }

    /// <summary>The skill icons of the health bar and touch buttons follow the attack controller's slots.</summary>
    public void SetSkillShortCutIcons()
    {
        if (!Exists(hp)) return;
        var attack = GetComponent<AttackTriggerC>();
        var bar = hp!.GetComponentInChildren<HealthBarCanvasC>(includeInactive: true);
        if (attack == null) return;
        if (bar != null)
            for (int i = 0; i < bar.skillShortcuts.Count; i++)
                SetIcon(bar.skillShortcuts[i], attack, i);
        for (int i = 0; i < mobileSkillIcon.Length; i++) SetIcon(mobileSkillIcon[i], attack, i);
    }

    private static void SetIcon(SkillShortCutUI? shortcut, AttackTriggerC attack, int slot)
    {
        if (shortcut?.skillIcon == null) return;
        shortcut.skillIcon.Sprite = slot < attack.skill.Count ? attack.skill[slot]?.iconSprite : null;
    }

    public void DestroyAllUi()
    {
        foreach (var page in new[] { st, inv, sk, ev, hp, qu })
            if (Exists(page)) Destroy(page!);
    }
}
