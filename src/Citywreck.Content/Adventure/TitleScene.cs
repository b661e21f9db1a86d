/*
 * Builds the adventure's title scene and keeps its two looks in step. Build lights the stage,
 * fills a character table, creates the TitleC component and then the panels, whose buttons call
 * either TitleC's methods or small lambdas that hide one panel and show another. The order
 * matters: TitleC needs the table and the model spot, the buttons need TitleC, and TitleC gets its
 * panel references last. TitleStyleSwitch then runs each frame, flipping useLegacyUi on the same
 * TitleC and showing or hiding the shared canvas to match.
 */
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Rpg.Saving;

namespace Citywreck.Content;

/// <summary>
/// The adventure's title: the chosen beast on a lit pedestal, and the panels on the left (new game into
/// a slot, character, name; load a slot). F2 switches to the classic screen drawn by the title itself.
/// </summary>
internal static class TitleScene
{
    public const string Name = "Title";

    private const float PanelWidth = 520f;
    /// <summary>
    /// Anchor at the left edge, halfway down the screen; Panel offsets by half its height from here
    /// to centre itself vertically.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);

    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(0.4f, -0.8f, 0.6f);
        light.LightColor = new Color(1f, 0.85f, 0.7f);
        light.AmbientColor = new Color(0.3f, 0.32f, 0.45f);
        light.FogColor = new Color(0.16f, 0.18f, 0.26f);
        light.FogDensity = 0.02f;

        SceneBlocks.Block(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), new Color(0.2f, 0.22f, 0.28f));
        var pedestal = world.Create("Pedestal", new Vector3(0, 0.15f, 0));
        pedestal.AddComponent<MeshRenderer>(r => { r.Mesh = Shapes.Cylinder(2.2f, 0.3f); r.Material = new Material("pedestal", new Color(0.55f, 0.5f, 0.44f)); });
        // Camera and look target share x = -1.7, so the view runs straight along Z and the
        // pedestal at x = 0 falls to one side, clear of the panels.
        var cam = world.Create("TitleCamera", new Vector3(-1.7f, 2.1f, -7.2f));
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.FieldOfView = 50f);
        cam.Transform.LookAt(new Vector3(-1.7f, 1.0f, 0));
        // The pedestal is 0.3 high and centred at 0.15, so its top is at 0.3, where the model
        // stands. Change the three together.
        var modelSpot = world.Create("ModelPosition", new Vector3(0, 0.3f, 0));
        // A yaw of 180 would point the spot's +Z straight back towards the camera's side; 235
        // turns it 55 degrees further, for a three-quarter view.
        modelSpot.Transform.Rotation = Angles.FromEuler(0, 235, 0);

        var database = world.Create("CharacterDatabase");
        database.AddComponent<CharacterDataC>(d =>
        {
            // Runs parallel to AdventurePlayer.Characters: index i picks the name, the template,
            // the select model and the texts alike. Each character needs at least four Lines, or
            // building the scene throws.
            d.player = new PlayerData[AdventurePlayer.Characters.Length];
            for (int i = 0; i < d.player.Length; i++)
            {
                var c = AdventurePlayer.Characters[i];
                d.player[i] = new PlayerData
                {
                    playerName = c.Name,
                    playerPrefab = AdventurePlayer.Template(i),
                    characterSelectModel = AdventurePlayer.SelectModel(i),
                    description = new CharacterDescription { textLine1 = c.Lines[0], textLine2 = c.Lines[1], textLine3 = c.Lines[2], textLine4 = c.Lines[3] },
                };
            }
        });

        var titleCanvas = Ui.Canvas(world, "TitleCanvas", 0);
        titleCanvas.Navigable = true;
        var canvas = titleCanvas.SceneObject;
        var titleObject = world.Create("TitleC", new Vector3(0, 0.3f, 0));
        // Created before any panel because the button clicks below bind to this instance's
        // methods.
        var title = titleObject.AddComponent<TitleC>(t =>
        {
            t.characterDatabase = database;
            t.modelPosition = modelSpot.Transform;
            t.tip = FlowTextures.Tip(world);
            t.goToScene = Field1Scene.Name;
            t.spawnPointName = AdventureField.StartPoint;
        });

        var menu = Panel(canvas, "MenuPanel", 460, true);
        Ui.Text(menu, "Heading", "ADVENTURE", 64, Palette.Accent, w => w.PlaceCentered(Ui.Top, 0, 70, 480, 80));
        Ui.Text(menu, "Sub", "The beast leaves the city", 26, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 125, 480, 36));
        Ui.Button(menu, "New Game", "return", b => b.PlaceCentered(Ui.Top, 0, 195, 400, 60), primary: true, click: title.StartGameButton);
        Ui.Button(menu, "Load Game", "l", b => b.PlaceCentered(Ui.Top, 0, 265, 400, 56), click: title.LoadGameButton);
        // Made ahead of the button that opens it, since that button's lambda captures the
        // variable.
        var help = Panel(canvas, "HelpPanel", 460, false);
        Ui.Button(menu, "How to Play", "h", b => b.PlaceCentered(Ui.Top, 0, 331, 400, 56), click: () => { menu.SetActive(false); help.SetActive(true); });
        Ui.Button(menu, "Main Menu", "escape", b => b.PlaceCentered(Ui.Top, 0, 397, 400, 56), click: () => world.LoadScene(GameScenes.First));

        Ui.Text(help, "Heading", "How to Play", 44, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 50, 480, 56));
        Ui.Text(help, "Body", HelpText, 22, Palette.Text, w => w.Place(Ui.TopLeft, 30, 90, PanelWidth - 60, 290), TextAlign.UpperLeft);
        Ui.Button(help, "Back", "escape", b => b.PlaceCentered(Ui.Top, 0, 410, 300, 56), click: () => { help.SetActive(false); menu.SetActive(true); });

        var slots = Panel(canvas, "LoadGamePanel", 540, false);
        Ui.Text(slots, "Heading", "Choose a slot", 44, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 50, 480, 56));
        // Slot n is centred at 134 + 108n and is 100 high, which leaves gaps of 8. An index of 3
        // would be centred at 458 and end at 508, running into the Back button that starts at 462.
        for (int n = 0; n < TitleC.SlotCount; n++)
        {
            // The click runs long after the loop, when the shared n already equals SlotCount, so
            // each button captures its own copy.
            int slot = n;
            // A slot shows the picture of the moment it was saved, its name and level, then where, how long and when.
            var button = Ui.Button(slots, "Slot " + (n + 1), (n + 1).ToString(), b => b.PlaceCentered(Ui.Top, 0, 134 + n * 108, 480, 100), click: () => title.LoadGame(slot));
            // Reuses the text child that the button comes with; if no child is called "Label",
            // this throws.
            var label = button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextWidget>()!;
            label.Text = TitleC.EmptySlot;
            label.FontSize = 24;
            label.Place(Ui.TopLeft, 150, 6, 300, 58);
            title.saveSlotText[n] = label;
            title.saveSlotDetails[n] = Ui.Text(button.SceneObject, "Details", "", 16, Palette.Muted, w => w.Place(Ui.TopLeft, 150, 58, 300, 38));
            var picture = Ui.Box(button.SceneObject, "Picture", Color.White, w => w.Place(Ui.TopLeft, 10, 14, SlotInfo.PictureWidth, SlotInfo.PictureHeight));
            // Hidden until there is a picture to show, otherwise an empty slot would display a
            // plain white box.
            picture.SceneObject.SetActive(false);
            title.saveSlotPicture[n] = picture;
        }
        Ui.Button(slots, "Back", "escape", b => b.PlaceCentered(Ui.Top, 0, 490, 300, 56), click: () => { slots.SetActive(false); menu.SetActive(true); });

        // The lambdas in this scene only ever show the menu or the help; opening this panel, the
        // slots and the character panel is left to title.
        var overwrite = Panel(canvas, "OverwritePanel", 300, false);
        Ui.Text(overwrite, "Question", "This slot holds a saved game.\nOverwrite it?", 28, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 90, 460, 100));
        Ui.Button(overwrite, "Yes", "y", b => b.PlaceCentered(Ui.Top, -110, 210, 190, 56), primary: true, click: title.ConfirmOverwrite);
        Ui.Button(overwrite, "No", "n", b => b.PlaceCentered(Ui.Top, 110, 210, 190, 56), click: () => { overwrite.SetActive(false); menu.SetActive(true); });

        var character = Panel(canvas, "CharSelectPanel", 520, false);
        Ui.Text(character, "Heading", "Your beast", 44, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 45, 480, 56));
        Ui.Text(character, "Name Label", "Name", 24, Palette.Muted, w => w.Place(Ui.TopLeft, 40, 92, 120, 44), TextAlign.MiddleLeft);
        var nameObject = world.Create("Name", character);
        // The starting text is set before the handler is added, so filling the field cannot call
        // SetPlayerName.
        title.nameField = nameObject.AddComponent<TextInputWidget>(t =>
        {
            t.Text = title.charName;
            t.CharacterLimit = 25;
            t.FontSize = 26;
            t.Color = Palette.Button;
            t.Place(Ui.TopLeft, 150, 92, 330, 44);
            t.OnValueChanged.Add(title.SetPlayerName);
        });
        // One row for each of textLine1 to textLine4, the first larger and accented as a title.
        // Rows start at 160, 200, 240 and 280, so the last ends at 318, just above the arrow
        // buttons at 322.
        for (int i = 0; i < 4; i++)
        {
            int line = i;
            title.charDescriptionText[i] = Ui.Text(character, "Line " + (i + 1), "", i == 0 ? 32 : 24, i == 0 ? Palette.Accent : Palette.Text,
                w => w.Place(Ui.TopLeft, 40, 160 + line * 40, 440, 38), TextAlign.MiddleLeft);
        }
        Ui.Button(character, "<", "left", b => b.PlaceCentered(Ui.Top, -150, 350, 120, 56), click: title.PrevCharacter);
        Ui.Button(character, ">", "right", b => b.PlaceCentered(Ui.Top, 150, 350, 120, 56), click: title.NextCharacter);
        Ui.Button(character, "Start", "return", b => b.PlaceCentered(Ui.Top, 0, 420, 300, 60), primary: true, click: title.NewGame);
        Ui.Button(character, "Back", "escape", b => b.PlaceCentered(Ui.Top, 0, 486, 300, 50), click: () => { character.SetActive(false); menu.SetActive(true); });

        title.menuPanel = menu;
        title.loadGamePanel = slots;
        title.overwritePanel = overwrite;
        title.charSelectPanel = character;
        // This is the root canvas, the parent of all the panels, so whatever happens to it happens
        // to them all.
        title.eventSystemToDelete = canvas;

        // Kept on an object outside the canvas: hiding the canvas must not stop the component that
        // listens for F2 to bring it back.
        world.Create("TitleStyle").AddComponent<TitleStyleSwitch>(s => { s.title = title; s.panels = canvas; });
    }

    /// <summary>
    /// Written by hand, not read from the key bindings, so update it when a control changes. Its
    /// box ends at y = 380 and Back starts at 382, which limits added lines.
    /// </summary>
    private const string HelpText =
        "WASD: move, Shift: sprint, Space: jump\n" +
        "Left mouse: attack combo, right mouse: guard\n" +
        "Z / X: power attacks, 1-8: skills\n" +
        "E: talk, use, open doors and shops\n" +
        "C, I, K, Q: status, items, skills, quests\n" +
        "Esc: save or load the game";

    /// <summary>A panel on the left of the screen, leaving the beast in view on the right.</summary>
    private static SceneObject Panel(SceneObject canvas, string name, float height, bool active)
    {
        var root = canvas.World!.Create(name, canvas);
        root.AddComponent<ImageWidget>(w =>
        {
            w.Color = Palette.PanelEdge;
            // The frame is 4 larger than the body on every side. For a height of 460 it runs from
            // -234 to 234 around the middle, and the body from -230 to 230.
            w.Place(Left, 56, -height / 2 - 4, PanelWidth + 8, height + 8);
            w.HitTarget = true;
        });
        Ui.Box(root, "Body", Palette.Panel, w => w.Place(Ui.TopLeft, 4, 4, PanelWidth, height));
        if (!active) root.SetActive(false);
        // Callers place their widgets against this outer frame, so their offsets include the
        // 4-unit rim.
        return root;
    }
}

/// <summary>F2 switches between the panels and the classic title screen.</summary>
internal sealed class TitleStyleSwitch : Component
{
    public TitleC? title;
    public SceneObject? panels;

    // The beast stands on the pedestal from the first moment, not only once a slot is chosen.
    protected override void OnStart() => title?.SwitchModel();

    protected override void OnFrame()
    {
        if (title == null || !Input.GetKeyDown("f2")) return;
        title.useLegacyUi = !title.useLegacyUi;
        // Both directions reset the page, so the classic screen opens at page 0 instead of where
        // it was left.
        title.page = 0;
        // Only the root is switched; each panel keeps its own active flag, so the one that was
        // open is open again on return.
        panels?.SetActive(!title.useLegacyUi);
    }

    protected override void OnDrawGui()
    {
        if (title == null) return;
        var gui = Gui.Of(World);
        // Leaves margins of 16 on the right and 12 below: on a 1920 by 1080 screen the label spans
        // 1620 to 1904 and 1036 to 1068.
        var r = new Rect(World.Screen.Width - 300, World.Screen.Height - 44, 284, 32);
        // Names the screen F2 leads to, not the one showing.
        gui.Label(r, title.useLegacyUi ? "F2: panel screen" : "F2: classic screen", TextAlign.MiddleRight, 18);
    }
}
