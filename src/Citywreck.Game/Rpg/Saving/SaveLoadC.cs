using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>
/// The in-game save menu (Escape: Save Game, Load Game) and the three save slots: a slot is written in
/// one group, so a save is whole or the old one stays. When the title screen asked for a load, the slot
/// is applied as soon as the scene starts.
/// </summary>
public class SaveLoadC : Component
{
    public bool autoLoad;
    public SceneObject? player;
    public bool menu;
    public Vector3 lastPosition;
    public Transform? mainCam;
    public SceneObject? oldPlayer;
    public int saveSlot;
    /// <summary>The Options screen the menu opens (it answers "Open"; its canvas shows while it is up).</summary>
    public SceneObject? options;

    // A slot's load ends by loading the saved scene; a scene that loads itself again on start would
    // never stop, so the automatic load of a flagged component happens once per run.
    private sealed class AutoLoadGuard { public bool done; }

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        var s = World.Settings;
        saveSlot = SlotKeys.RunningSlot(s, Log);
        bool requested = s.GetInt(SlotKeys.Loadgame) == 10;
        var guard = World.State<AutoLoadGuard>();
        bool auto = autoLoad && !guard.done;
        if (!requested && !auto) return;
        if (autoLoad) guard.done = true;
        LoadGame();
        if (!autoLoad) WriteInt(SlotKeys.Loadgame, 0);
    }

    // Time stood still at the end of the last frame: some other window is up, and Escape is its to close.
    [NonCopied] private bool _stoppedLastFrame;

    protected override void OnFrame()
    {
        // Escape over the Options screen closes that screen (maybe already, earlier this frame), not the menu under it.
        if (OptionsOpen || _optionsWereOpen) return;
        // Nor over a talk or cut-scene that holds the world still: the menu would open on top of it.
        if (Input.GetKeyDown("escape") && (menu || (!_stoppedLastFrame && !GlobalConditionC.freezeAll))) { OnOffMenu(); return; }
        if (!menu) return;
        // The menu's buttons answer their keys too.
        if (Input.GetKeyDown(SaveKey)) { SaveData(); OnOffMenu(); }
        else if (Input.GetKeyDown(LoadKey)) { LoadData(); OnOffMenu(); }
        else if (options != null && Input.GetKeyDown(OptionsKey)) OpenOptions();
        else if (Input.GetKeyDown(QuitKey)) Quit();
    }

    public const string SaveKey = "s", LoadKey = "l", OptionsKey = "o", QuitKey = "q";

    private void OpenOptions()
    {
        options!.SendMessage("Open");
        _optionsWereOpen = true;
    }

    private Canvas? OptionsCanvas => options != null && options.IsAlive ? options.GetComponentInParent<Canvas>() : null;
    private bool OptionsOpen => OptionsCanvas is { Enabled: true };
    [NonCopied] private bool _optionsWereOpen;

    protected override void OnLateFrame()
    {
        _stoppedLastFrame = Time.TimeScale == 0f && !menu;
        _optionsWereOpen = OptionsOpen;
    }


    // The classic window's frame: never opens over another window that stopped time.
    public void OnOffMenu()
    {
        if (!menu) menu = ClassicWindow.Open(World);
        else
        {
            menu = false;
            ClassicWindow.Close(World);
        }
    }

    protected override void OnDrawGui()
    {
        if (!menu || OptionsOpen) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Panel;
        int w = World.Screen.Width;
        gui.Box(new Rect(w / 2 - 120, 230, 240, 330), "Menu");
        // The buttons are as wide as their words need, and each shows its key.
        if (gui.Button(new Rect(w / 2 - 90, 285, 180, 40), SaveText))
        {
            SaveData();
            OnOffMenu();
        }
        else if (gui.Button(new Rect(w / 2 - 90, 365, 180, 40), LoadText))
        {
            LoadData();
            OnOffMenu();
        }
        else if (gui.Button(new Rect(w / 2 + 75, 235, 30, 30), "X")) OnOffMenu();
        else if (options != null && gui.Button(new Rect(w / 2 - 90, 425, 180, 40), OptionsText)) OpenOptions();
        else if (gui.Button(new Rect(w / 2 - 90, 485, 180, 40), QuitText)) Quit();
        else gui.Label(new Rect(w / 2 - 100, 530, 200, 26), PausedText, TextAlign.MiddleCenter, 16);
    }

    public const string SaveText = "Save Game [S]", LoadText = "Load Game [L]", OptionsText = "Options [O]", QuitText = "Quit [Q]",
        PausedText = "Paused  (Esc: back)";

    /// <summary>Leaves the field for the title screen; what was not saved is lost.</summary>
    public void Quit()
    {
        menu = false;
        Time.TimeScale = 1f;
        var cam = World.FindWithTag("MainCamera");
        if (cam != null) Destroy(cam);
        World.LoadScene("Title");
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
        if (p == null || stat == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        if (!SlotKeys.IsSlot(saveSlot))
        {
            Log.Write("Save slot " + saveSlot + " does not exist");
            return;
        }
        var record = CharacterRecord.Capture(stat);
        if (record == null) return;
        var s = World.Settings;
        using (var tx = s.Transaction())
        {
            record.Write(s, SlotKeys.Slot(saveSlot));
            SlotInfo.Write(World, saveSlot);
            if (!SaveSlotStore.TryCommit(tx, Log))
            {
                Notices.Of(World).Show("The game could not be saved");
                return;
            }
        }
        SlotInfo.TakePicture(World, saveSlot);
        Log.Write("Saved");
        Notices.Of(World).Show($"Game saved in slot {saveSlot + 1}");
    }

    // ------------------------------------------------------------------ load

    /// <summary>The in-game load: only a slot saved in game; health as saved, mana full.</summary>
    public void LoadData()
    {
        var s = World.Settings;
        if (!SlotKeys.IsSaved(s, saveSlot))
        {
            Notices.Of(World).Show($"Slot {saveSlot + 1} holds no saved game");
            return;
        }
        var k = SlotKeys.Slot(saveSlot);
        if (s.GetInt(k[SlotKeys.Level]) <= 0) return;
        var p = World.FindWithTag("Player");
        if (p == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        player = p;
        var r = SlotRestore.Read(p, s, k);
        var stat = p.GetComponent<StatusC>();
        if (stat != null)
        {
            SlotRestore.Status(stat, r);
            stat.health = r.health;
            stat.mana = stat.maxMana;
        }
        var cam = World.FindWithTag("MainCamera");
        var orbit = cam?.GetComponent<ARPGcameraC>();
        if (orbit != null)
        {
            mainCam = cam!.Transform;
            orbit.target = p.Transform;
        }
        SlotRestore.Carried(p, r);
        SlotRestore.Story(r);
        SlotRestore.MinimapTarget(World, p);
        if (GlobalConditionC.freezePlayer) p.Transform.Root.SceneObject.SendMessage("Deactivate");
        foreach (var mount in World.FindAllWithTag("Mount")) mount.SendMessage("DestroySelf");
        MoveAndLoad(p, r);
    }

    /// <summary>
    /// The load the title screen asked for: health and mana full. A slot that holds no save leaves the
    /// character as it is (a new character in the first scene) rather than loading a character of zeros.
    /// </summary>
    public void LoadGame()
    {
        var p = Player();
        if (p == null)
        {
            Log.Write("No Player in the scene");
            return;
        }
        var s = World.Settings;
        if (!SlotKeys.IsSaved(s, saveSlot))
        {
            Log.Write("Slot " + saveSlot + " holds no save");
            return;
        }
        var r = SlotRestore.Read(p, s, SlotKeys.Slot(saveSlot));
        var stat = p.GetComponent<StatusC>();
        if (stat != null)
        {
            SlotRestore.Status(stat, r);
            stat.CalculateStatus();
            stat.health = stat.totalMaxHealth;
            stat.mana = stat.totalMaxMana;
        }
        SlotRestore.Carried(p, r);
        SlotRestore.Story(r);
        MoveAndLoad(p, r);
        Log.Write("Loaded");
    }

    private void MoveAndLoad(SceneObject p, CharacterRecord r)
    {
        if (World.Scenes.Get(r.scene) == null)
        {
            // A scene number no scene has: the game goes on where it is.
            Log.Write("Slot value refused: scene " + r.scene);
            if (r.hasPosition) p.Transform.Root.Position = r.position + new Vector3(0, 0.5f, 0);
            return;
        }
        if (r.hasPosition)
        {
            lastPosition = r.position + new Vector3(0, 0.5f, 0);
            p.Transform.Root.Position = lastPosition;
            // The scene that now starts must leave the player where the slot put it, not at the spawn
            // point of the last door it came through.
            SpawnPlayerC.onLoadGame = true;
        }
        else SpawnPlayerC.onLoadGame = false;
        World.LoadScene(r.scene);
    }
}
