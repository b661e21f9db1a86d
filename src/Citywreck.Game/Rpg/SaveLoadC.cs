/*
 * Runs a window that stops the game, and copies the player's state between its components and
 * numbered keys in World.Settings. OnStart reads the slot number that ends those keys, so it has
 * to come before a save or load; it also starts LoadGame when one is due. Later, Escape opens the
 * window, whose buttons reach SaveData and LoadData. Both loads fill the player first and end in
 * MoveAndLoad, which moves it and starts the saved scene.
 */
using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The in-game save menu (Escape: Save Game, Load Game) and the three save slots: a slot is written in
/// one group, so a save is whole or the old one stays. When the title screen asked for a load, the slot
/// is applied as soon as the scene starts.
/// </summary>
public class SaveLoadC : Component
{
    public bool autoLoad;
    public SceneObject? player;
    /// <summary>
    /// True while this menu holds time stopped; change it only together with TimeScale and the
    /// pointer, as OnOffMenu does.
    /// </summary>
    public bool menu;
    public Vector3 lastPosition;
    public Transform? mainCam;
    public SceneObject? oldPlayer;
    public int saveSlot;

    // A slot's load ends by loading the saved scene; a scene that loads itself again on start would
    // never stop, so the automatic load of a flagged component happens once per run.
    private sealed class AutoLoadGuard { public bool done; }

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        var s = World.Settings;
        saveSlot = s.GetInt("SaveSlot");
        bool requested = s.GetInt("Loadgame") == 10;
        var guard = World.State<AutoLoadGuard>();
        bool auto = autoLoad && !guard.done;
        if (!requested && !auto) return;
        // Set before the load, so the scene it starts finds the guard already done; it stays set
        // even if LoadGame finds no player.
        if (autoLoad) guard.done = true;
        LoadGame();
        // The request is cleared after LoadGame, even one that found no player; left at 10, it
        // would start another load at the next OnStart.
        if (!autoLoad) WriteInt("Loadgame", 0);
    }

    // Time stood still at the end of the last frame: some other window is up, and Escape is its to close.
    [NonCopied] private bool _stoppedLastFrame;

    protected override void OnFrame()
    {
        // With the menu open, Escape closes it. A closed menu goes by the end of the previous
        // frame: another window may have closed on this same key press and set time running again,
        // and a test of TimeScale here would then open the menu with that press.
        if (Input.GetKeyDown("escape") && (menu || !_stoppedLastFrame)) OnOffMenu();
    }

    protected override void OnLateFrame() => _stoppedLastFrame = Time.TimeScale == 0f && !menu;

    /// <summary>
    /// Toggles the menu. If it is closed while time is already stopped, neither branch runs and
    /// nothing changes. Closing sets TimeScale to 1 whatever it was, so a scale of 0.5 before
    /// opening comes back as 1.
    /// </summary>
    public void OnOffMenu()
    {
        if (!menu && Time.TimeScale != 0f)
        {
            menu = true;
            Time.TimeScale = 0f;
            Input.PointerLocked = false;
            Input.PointerVisible = true;
        }
        else if (menu)
        {
            menu = false;
            Time.TimeScale = 1f;
            Input.PointerLocked = true;
            Input.PointerVisible = false;
        }
    }

    protected override void OnDrawGui()
    {
        if (!menu) return;
        var gui = Gui.Of(World);
        int w = World.Screen.Width;
        // Positions count from the middle of the screen: at a width of 1280 the box runs from 530
        // to 750, the Save and Load buttons from 595 to 685. The else-if chain takes one button
        // per pass, and Save and Load close the menu even when they returned early.
        gui.Box(new Rect(w / 2 - 110, 230, 220, 200), "Menu");
        if (gui.Button(new Rect(w / 2 - 45, 285, 90, 40), "Save Game"))
        {
            SaveData();
            OnOffMenu();
        }
        else if (gui.Button(new Rect(w / 2 - 45, 365, 90, 40), "Load Game"))
        {
            LoadData();
            OnOffMenu();
        }
        else if (gui.Button(new Rect(w / 2 + 55, 235, 30, 30), "X")) OnOffMenu();
    }

    private void WriteInt(string key, int value)
    {
        var s = World.Settings;
        using var tx = s.Transaction();
        s.SetInt(key, value);
        SaveSlotStore.TryCommit(tx, Log);
    }

    private SceneObject? Player()
    {
        if (player == null || !player.IsAlive) player = World.FindWithTag("Player");
        return player;
    }

    // ------------------------------------------------------------------ save

    public void SaveData()
    {
        var p = Player();
        var stat = p?.GetComponent<StatusC>();
        // StatusC is required. The inventory, quest and skill components below are optional, and
        // when one is absent its keys keep what an earlier save wrote.
        if (p == null || stat == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        var s = World.Settings;
        int n = saveSlot;
        // With slot 1, K gives "PlayerLevel1" and KI gives "Item21" for index 2. The parts have no
        // separator, so slots need to stay at one digit: index 12 in slot 1 and index 1 in slot 21
        // would both be "Item121".
        string K(string name) => SaveSlotStore.Key(name, n);
        string KI(string name, int i) => SaveSlotStore.Key(name, i, n);
        var position = p.Transform.Position;

        // The writes go through s, not tx, and are grouped because the transaction is open on the
        // same store; a write placed after the commit would miss the group.
        using (var tx = s.Transaction())
        {
            s.SetInt(K("PreviousSave"), 10);
            s.SetString(K("Name"), stat.characterName);
            SpawnPlayerC.StorePosition(s, position);
            s.SetInt(K("PlayerID"), stat.characterId);
            s.SetInt(K("PlayerLevel"), stat.level);
            s.SetInt(K("PlayerATK"), stat.atk);
            s.SetInt(K("PlayerDEF"), stat.def);
            s.SetInt(K("PlayerMATK"), stat.matk);
            s.SetInt(K("PlayerMDEF"), stat.mdef);
            s.SetInt(K("PlayerEXP"), stat.exp);
            s.SetInt(K("PlayerMaxEXP"), stat.maxExp);
            s.SetInt(K("PlayerMaxHP"), stat.maxHealth);
            s.SetInt(K("PlayerHP"), stat.health);
            s.SetInt(K("PlayerMaxMP"), stat.maxMana);
            s.SetInt(K("PlayerSTP"), stat.statusPoint);
            s.SetInt(K("PlayerSKP"), stat.skillPoint);

            var bag = p.GetComponent<InventoryC>();
            if (bag != null)
            {
                s.SetInt(K("Cash"), bag.cash);
                for (int i = 0; i < bag.itemSlot.Length; i++)
                {
                    s.SetInt(KI("Item", i), bag.itemSlot[i]);
                    // A quantity array shorter than the slots gives 0 past its end instead of
                    // throwing.
                    s.SetInt(KI("ItemQty", i), i < bag.itemQuantity.Length ? bag.itemQuantity[i] : 0);
                }
                for (int i = 0; i < bag.equipment.Length; i++) s.SetInt(KI("Equipm", i), bag.equipment[i]);
                s.SetInt(K("WeaEquip"), bag.weaponEquip);
                s.SetInt(K("SubEquip"), bag.subWeaponEquip);
                s.SetInt(K("ArmoEquip"), bag.armorEquip);
                s.SetInt(K("AccEquip"), bag.accessoryEquip);
                // The other body slots, so a helmet, gloves or boots survive a load too.
                s.SetInt(K("HatEquip"), bag.hatEquip);
                s.SetInt(K("GloveEquip"), bag.glovesEquip);
                s.SetInt(K("BootEquip"), bag.bootsEquip);
            }
            var quests = p.GetComponent<QuestStatC>();
            if (quests != null)
            {
                s.SetInt(K("QuestSize"), quests.questProgress.Length);
                for (int i = 0; i < quests.questProgress.Length; i++) s.SetInt(KI("Questp", i), quests.questProgress[i]);
                s.SetInt(K("QuestSlotSize"), quests.questSlot.Length);
                for (int i = 0; i < quests.questSlot.Length; i++) s.SetInt(KI("Questslot", i), quests.questSlot[i]);
            }
            var skills = p.GetComponent<SkillWindowC>();
            if (skills != null)
            {
                for (int i = 0; i < skills.skill.Length; i++) s.SetInt(KI("Skill", i), skills.skill[i]);
                for (int i = 0; i < skills.skillListSlot.Length; i++) s.SetInt(KI("SkillList", i), skills.skillListSlot[i]);
            }
            var eventVar = GlobalConditionC.eventVar;
            for (int i = 0; i < eventVar.Length; i++) s.SetInt(KI("GlobalVar", i), eventVar[i]);
            SlotVariables.Save(s, n);
            s.SetInt(K("Scene"), World.SceneIndex);
            s.SetFloat(K("PlayerX"), position.X);
            s.SetFloat(K("PlayerY"), position.Y);
            s.SetFloat(K("PlayerZ"), position.Z);
            SlotInfo.Write(World, n);
            // Returning here skips the picture and the "Saved" line, so neither follows a refused
            // commit.
            if (!SaveSlotStore.TryCommit(tx, Log)) return;
        }
        SlotInfo.TakePicture(World, n);
        Log.Write("Saved");
    }

    // ------------------------------------------------------------------ load

    /// <summary>The in-game load: only a slot saved in game; health as saved, mana full.</summary>
    public void LoadData()
    {
        var s = World.Settings;
        var k = SlotRestore.Keys.Slot(saveSlot);
        // A stored level of 0 or less ends the load before anything is changed, without a log
        // line.
        if (s.GetInt(k["PlayerLevel"]) <= 0) return;
        var p = World.FindWithTag("Player");
        if (p == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        player = p;
        var stat = p.GetComponent<StatusC>();
        if (stat != null)
        {
            stat.characterName = s.GetString(k.Name);
            stat.level = s.GetInt(k["PlayerLevel"]);
            SlotRestore.ReadStats(stat, s, k);
            stat.maxHealth = s.GetInt(k["PlayerMaxHP"]);
            stat.health = s.GetInt(k["PlayerHP"]);
            stat.maxMana = s.GetInt(k["PlayerMaxMP"]);
            stat.mana = stat.maxMana;
        }
        var cam = World.FindWithTag("MainCamera");
        var orbit = cam?.GetComponent<ARPGcameraC>();
        if (orbit != null)
        {
            mainCam = cam!.Transform;
            orbit.target = p.Transform;
        }
        SlotRestore.Carried(p, s, k);
        SlotRestore.Variables(s, saveSlot);
        SlotRestore.MinimapTarget(World, p);
        if (GlobalConditionC.freezePlayer) p.Transform.Root.SceneObject.SendMessage("Deactivate");
        foreach (var mount in World.FindAllWithTag("Mount")) mount.SendMessage("DestroySelf");
        MoveAndLoad(p, s, k);
    }

    /// <summary>The load the title screen asked for: no level test, health and mana full.</summary>
    public void LoadGame()
    {
        var p = Player();
        if (p == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        var s = World.Settings;
        var k = SlotRestore.Keys.Slot(saveSlot);
        var stat = p.GetComponent<StatusC>();
        if (stat != null)
        {
            stat.characterName = s.GetString(k.Name);
            stat.level = s.GetInt(k["PlayerLevel"]);
            SlotRestore.ReadStats(stat, s, k);
            stat.maxHealth = s.GetInt(k["PlayerMaxHP"]);
            stat.maxMana = s.GetInt(k["PlayerMaxMP"]);
            // The base values go in before CalculateStatus and the totals are read only after it,
            // so health and mana are filled from totals that belong to the loaded character.
            stat.CalculateStatus();
            stat.health = stat.totalMaxHealth;
            stat.mana = stat.totalMaxMana;
        }
        SlotRestore.Carried(p, s, k);
        SlotRestore.Variables(s, saveSlot);
        MoveAndLoad(p, s, k);
        Log.Write("Loaded");
    }

    private void MoveAndLoad(SceneObject p, IStoredSettings s, SlotRestore.Keys k)
    {
        // Lifts the saved height by half a unit: a stored Y of 2 becomes 2.5. The root is moved,
        // so objects the player is attached to go with it.
        lastPosition = new Vector3(s.GetFloat(k["PlayerX"]), s.GetFloat(k["PlayerY"]) + 0.5f, s.GetFloat(k["PlayerZ"]));
        p.Transform.Root.Position = lastPosition;
        // The scene that now starts must leave the player where the slot put it, not at the spawn
        // point of the last door it came through.
        SpawnPlayerC.onLoadGame = true;
        World.LoadScene(s.GetInt(k["Scene"]));
    }
}
