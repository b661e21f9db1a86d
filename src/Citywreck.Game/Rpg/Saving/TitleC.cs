using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Common;
using Citywreck.Game.Rpg.Travel;

namespace Citywreck.Game.Rpg.Saving;

/// <summary>
/// The title screen of the adventure: a new game in one of three slots with a character and a name,
/// or a saved slot loaded. It comes as panels (buttons bound in the scene) or as an immediate-mode
/// version drawn by this component.
/// </summary>
public class TitleC : Component
{
    public const string EmptySlot = "- Empty Slot -";
    public const int SlotCount = 3;
    /// <summary>The name a beast gets when the player leaves the field empty.</summary>
    public const string DefaultName = "Doriro";

    public Texture? tip;
    public string goToScene = "Field1";
    public string spawnPointName = "PlayerSpawnPointC";
    public SceneObject? characterDatabase;
    public Transform? modelPosition;
    public int page;
    public int saveSlot;
    public string charName = DefaultName;
    public int charSelect;
    public int maxChar = 1;
    public CharacterDataC? charData;
    public SceneObject? showingModel;
    public SceneObject? menuPanel;
    public SceneObject? charSelectPanel;
    public SceneObject? loadGamePanel;
    public SceneObject? overwritePanel;
    /// <summary>The name field of the character panel; it takes the keyboard when the panel opens.</summary>
    public TextInputWidget? nameField;
    public TextWidget?[] saveSlotText = new TextWidget?[SlotCount];
    /// <summary>Per slot: where it was saved, the time played and the date (empty for an empty slot).</summary>
    public TextWidget?[] saveSlotDetails = new TextWidget?[SlotCount];
    /// <summary>Per slot: the picture of the moment it was saved.</summary>
    public ImageWidget?[] saveSlotPicture = new ImageWidget?[SlotCount];
    public TextWidget?[] charDescriptionText = new TextWidget?[4];
    public SceneObject? eventSystemToDelete;
    public bool useLegacyUi;
    public System.Numerics.Vector2 characterUiSize = new(400, 460);
    public int mode;

    // Slot captions for the immediate-mode page, read from the store once a visit to the page.
    private readonly string[] _slotCaption = new string[SlotCount];
    private int _captionPage = -1;

    /// <summary>What survives the trip back to the title: the menu music only.</summary>
    public const string KeptMusic = "BackGroundMusic";

    protected override void OnStart()
    {
        // A game left for the title (defeat, quitting) must not haunt the next one: its player, camera
        // rig and pages were kept across loads, so they go now.
        foreach (var o in World.Objects)
            if (o.IsAlive && o.KeptAcrossLoads && o.Transform.Parent == null && o.Name != KeptMusic) Destroy(o);
        Input.PointerLocked = false;
        Input.PointerVisible = true;
        charData = characterDatabase?.GetComponent<CharacterDataC>();
        maxChar = charData?.player.Length ?? 0;
        if (modelPosition == null) modelPosition = Transform;
    }

    private PlayerData? Selected =>
        charData != null && charSelect >= 0 && charSelect < charData.player.Length ? charData.player[charSelect] : null;

    private static int Used(IStoredSettings s, int slot) => SlotKeys.IsSaved(s, slot) ? 1 : 0;

    private string SlotCaption(int slot)
    {
        var s = World.Settings;
        var k = SlotKeys.Slot(slot);
        // A name longer than the name field could never have been typed: only its start is shown.
        var name = s.GetString(k[SlotKeys.Name]);
        if (name.Length > SlotKeys.MaxNameLength) name = name[..SlotKeys.MaxNameLength];
        return name + "\nLevel " + s.GetInt(k[SlotKeys.Level]);
    }

    public void SwitchModel()
    {
        if (showingModel != null) Destroy(showingModel);
        showingModel = null;
        var model = Selected?.characterSelectModel;
        if (model != null && modelPosition != null)
            showingModel = Instantiate(model, modelPosition.Position, modelPosition.Rotation);
    }

    public void NewGame()
    {
        if (!SlotKeys.IsSlot(saveSlot))
        {
            Log.Write("Save slot " + saveSlot + " does not exist");
            return;
        }
        var s = World.Settings;
        using (var tx = s.Transaction())
        {
            s.SetInt(SlotKeys.SaveSlot, saveSlot);
            s.SetInt(SlotKeys.Loadgame, 0);
            SaveSlotStore.TryCommit(tx, Log);
        }
        if (eventSystemToDelete != null) Destroy(eventSystemToDelete);
        var prefab = Selected?.playerPrefab;
        if (prefab == null)
        {
            Log.Write("This character has no player template");
            return;
        }
        SpawnCharacter(prefab, charSelect, string.IsNullOrWhiteSpace(charName) ? DefaultName : charName);
        SlotInfo.StartClock(World, saveSlot, fromStore: false);
        GlobalConditionC.playerId = charSelect;
        // A new game starts with no story: an earlier game of this run (quit to the title) must not leave
        // its flags and counters behind.
        StoryFlags.Clear();
        World.LoadScene(goToScene);
    }

    public void LoadData()
    {
        var s = World.Settings;
        if (!SlotKeys.IsSaved(s, saveSlot)) return;
        int id = s.GetInt(SlotKeys.Slot(saveSlot)[SlotKeys.Id]);
        if (charData != null && (id < 0 || id >= charData.player.Length))
        {
            // The rest of the slot still loads, on the first character.
            Log.Write("Slot value refused: character " + id);
            id = 0;
        }
        using (var tx = s.Transaction())
        {
            s.SetInt(SlotKeys.SaveSlot, saveSlot);
            s.SetInt(SlotKeys.Loadgame, 10);
            SaveSlotStore.TryCommit(tx, Log);
        }
        SpawnPlayerC.onLoadGame = true;
        if (eventSystemToDelete != null) Destroy(eventSystemToDelete);
        GlobalConditionC.playerId = id;
        var prefab = charData != null && id >= 0 && id < charData.player.Length ? charData.player[id].playerPrefab : null;
        if (prefab == null)
        {
            Log.Write("This character has no player template");
            return;
        }
        SpawnCharacter(prefab, id, null);
        SlotInfo.StartClock(World, saveSlot, fromStore: true);
        World.LoadScene(goToScene);
    }

    private void SpawnCharacter(SceneObject prefab, int id, string? name)
    {
        var copy = Instantiate(prefab, Transform.Position, Transform.Rotation);
        var stat = copy.GetComponent<StatusC>();
        if (stat == null) return;
        stat.spawnPointName = spawnPointName;
        stat.characterId = id;
        if (name != null) stat.characterName = name;
    }

    // ------------------------------------------------------------------ panel version

    public void StartGameButton() => ShowSlots(0);

    public void LoadGameButton() => ShowSlots(1);

    private void ShowSlots(int newMode)
    {
        mode = newMode;
        menuPanel?.SetActive(false);
        charSelectPanel?.SetActive(false);
        loadGamePanel?.SetActive(true);
        RefreshSlotTexts();
    }

    private void RefreshSlotTexts()
    {
        var s = World.Settings;
        for (int n = 0; n < saveSlotText.Length; n++)
        {
            bool used = Used(s, n) > 0;
            var t = saveSlotText[n];
            if (t != null && used) t.Text = SlotCaption(n);
            if (n < saveSlotDetails.Length && saveSlotDetails[n] is { } d) d.Text = used ? SlotInfo.Details(World, n) : "";
            if (n < saveSlotPicture.Length && saveSlotPicture[n] is { } p)
            {
                var picture = used ? SlotInfo.Picture(s, n) : null;
                p.Sprite = picture;
                p.SceneObject.SetActive(picture != null);
            }
        }
    }

    /// <summary>A slot button of the panel version.</summary>
    public void LoadGame(int id)
    {
        if (!SlotKeys.IsSlot(id)) return;
        RefreshSlotTexts();
        bool used = Used(World.Settings, id) > 0;
        if (mode == 0)
        {
            saveSlot = id;
            menuPanel?.SetActive(false);
            loadGamePanel?.SetActive(false);
            if (used)
            {
                charSelectPanel?.SetActive(false);
                overwritePanel?.SetActive(true);
            }
            else OpenCharacterPanel();
        }
        else if (mode == 1 && used)
        {
            saveSlot = id;
            LoadData();
        }
    }

    public void ConfirmOverwrite()
    {
        menuPanel?.SetActive(false);
        loadGamePanel?.SetActive(false);
        overwritePanel?.SetActive(false);
        OpenCharacterPanel();
    }

    private void OpenCharacterPanel()
    {
        charSelectPanel?.SetActive(true);
        SwitchModel();
        FillDescription();
        // Typing goes straight into the name: a new player should not have to find the field first. The
        // default shows faded and goes as soon as a key is typed; left empty, it is the name.
        if (nameField != null)
        {
            nameField.Placeholder = DefaultName;
            nameField.Text = charName == DefaultName ? "" : charName;
            WidgetSystem.Of(World).Focus(nameField);
        }
    }

    public void NextCharacter()
    {
        if (charSelect >= maxChar - 1) return;
        charSelect++;
        SwitchModel();
        FillDescription();
    }

    public void PrevCharacter()
    {
        if (charSelect <= 0) return;
        charSelect--;
        SwitchModel();
        FillDescription();
    }

    private void FillDescription()
    {
        var d = Selected?.description;
        if (d == null) return;
        string[] lines = { d.textLine1, d.textLine2, d.textLine3, d.textLine4 };
        for (int i = 0; i < charDescriptionText.Length && i < lines.Length; i++)
            if (charDescriptionText[i] != null) charDescriptionText[i]!.Text = lines[i];
    }

    public void SetPlayerName(string text) => charName = text;

    public void QuitGame() => World.Device.Quit();

    // ------------------------------------------------------------------ immediate-mode version

    private int _namePageShown = -1;

    protected override void OnDrawGui()
    {
        if (!useLegacyUi) return;
        var gui = Gui.Of(World);
        int w = World.Screen.Width, h = World.Screen.Height;
        if (page != 5) _namePageShown = -1;
        switch (page)
        {
            case 0:
                if (gui.Button(new Rect(w - 420, 160, 280, 100), "Start Game")) page = 2;
                if (gui.Button(new Rect(w - 420, 280, 280, 100), "Load Game")) page = 3;
                if (gui.Button(new Rect(w - 420, 400, 280, 100), "How to Play")) page = 1;
                break;
            case 1:
                gui.Box(new Rect(w / 2 - 250, 115, 400, 400), GuiContent.Picture(tip));
                if (gui.Button(new Rect(w - 280, h - 150, 250, 90), "Back")) page = 0;
                break;
            case 2:
            case 3:
                SlotPage(gui, w, page == 2);
                break;
            case 4:
                gui.Box(new Rect(w / 2 - 150, 200, 300, 180), "Are you sure to overwrite this slot?");
                if (gui.Button(new Rect(w / 2 - 110, 260, 100, 40), "Yes"))
                {
                    page = 5;
                    SwitchModel();
                }
                if (gui.Button(new Rect(w / 2 + 20, 260, 100, 40), "No")) page = 0;
                break;
            case 5:
                CharacterPage(gui, w);
                break;
        }
    }

    private void SlotPage(Gui gui, int w, bool newGame)
    {
        gui.Box(new Rect(w / 2 - 250, 170, 500, 400), newGame ? "Select your slot" : "Menu");
        if (gui.Button(new Rect(w / 2 + 185, 175, 30, 30), "X"))
        {
            page = 0;
            return;
        }
        if (_captionPage != page)
        {
            // The store is read when the page opens, not every frame.
            _captionPage = page;
            var s = World.Settings;
            for (int n = 0; n < SlotCount; n++) _slotCaption[n] = Used(s, n) < 1 ? EmptySlot : SlotCaption(n);
        }
        for (int n = 0; n < SlotCount; n++)
        {
            var r = new Rect(w / 2 - 200, 205 + 110 * n, 400, 100);
            if (!gui.Button(r, _slotCaption[n])) continue;
            bool empty = ReferenceEquals(_slotCaption[n], EmptySlot);
            if (newGame)
            {
                saveSlot = n;
                if (empty)
                {
                    page = 5;
                    SwitchModel();
                }
                else page = 4;
            }
            else if (!empty)
            {
                saveSlot = n;
                LoadData();
            }
        }
    }

    private void CharacterPage(Gui gui, int w)
    {
        gui.Box(new Rect(80, 100, 300, 360), "Enter Your Name");
        var d = Selected?.description;
        if (d != null)
        {
            gui.Label(new Rect(100, 200, 300, 40), d.textLine1);
            gui.Label(new Rect(100, 230, 300, 40), d.textLine2);
            gui.Label(new Rect(100, 260, 300, 40), d.textLine3);
            gui.Label(new Rect(100, 290, 300, 40), d.textLine4);
        }
        // The name field has the keyboard from the moment the page opens, the default cleared for typing.
        if (_namePageShown != page)
        {
            gui.FocusNextTextField();
            if (charName == DefaultName) charName = "";
        }
        _namePageShown = page;
        charName = gui.TextField(new Rect(120, 140, 220, 40), charName, 25);
        if (gui.Button(new Rect(180, 400, 100, 40), "Done"))
        {
            NewGame();
            return;
        }
        if (gui.Button(new Rect(w / 2 - 110, 380, 50, 150), "<") && charSelect > 0)
        {
            charSelect--;
            SwitchModel();
        }
        if (gui.Button(new Rect(w / 2 + 190, 380, 50, 150), ">") && charSelect < maxChar - 1)
        {
            charSelect++;
            SwitchModel();
        }
        var picture = Selected?.guiDescription;
        if (picture != null)
            gui.DrawTexture(new Rect(w - characterUiSize.X - 5, 40, characterUiSize.X, characterUiSize.Y), picture);
    }
}
