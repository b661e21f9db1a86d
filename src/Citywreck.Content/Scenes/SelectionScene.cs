/*
 * Builds the level-selection screen for either mode and drives its two moving parts. The public
 * builders pass a mode key to Build, which lays out the main canvas, one LevelButton per entry in
 * the mode's level table, and a second canvas that starts switched off. Each button carries a
 * BtnClick with the lock object and both canvases, plus a LockedLevelFeedback that reacts only
 * while that lock is showing. LoadingLine waits on the second canvas until it is enabled, then
 * reads the chosen level from the settings under the same mode key.
 */
using Citywreck.Engine;
using Citywreck.Game.Flow;

namespace Citywreck.Content;

/// <summary>A level-selection screen: a grid of numbered level buttons with locks, a back button, the loading screen.</summary>
internal static class SelectionScene
{
    public static void BuildRampage(World world) => Build(world, "Rampage", "Rampage levels", LevelTable.Rampage.Count);

    public static void BuildCity(World world) => Build(world, "City", "City levels", LevelTable.City.Count);

    /// <summary>
    /// The mode key does several jobs: it picks the level table and records, is handed to BtnClick
    /// as its unlock string, and is the settings key LoadingLine reads. Changing its spelling
    /// therefore affects stored progress as well as the screen.
    /// </summary>
    private static void Build(World world, string modeKey, string heading, int levels)
    {
        MenuBackdrop.Add(world, seed: modeKey.Length);
        // LevelButton looks this object up by the name "Clicks" to play the locked sound, so it
        // must exist under that name before the buttons are built.
        var clickSource = world.Create("Clicks").AddComponent<AudioSource>();
        void Click() => clickSource.PlayOneShot(MenuSounds.Click);

        var mainCanvas = Ui.Canvas(world, "LevelCanvas", 0);
        mainCanvas.Navigable = true;
        var loadCanvas = Ui.Canvas(world, "LoadCanvas", 10, enabled: false);
        loadCanvas.Layer = ScreenLayer.Panel;

        var root = mainCanvas.SceneObject;
        Ui.Box(root, "Background", Palette.Backdrop, w => w.Stretch());
        Ui.Text(root, "Title", heading, 60, Palette.Text, w => w.PlaceCentered(Ui.Top, 0, 90, 900, 80));
        Ui.Text(root, "Hint", "Win a level and press Next to unlock the next one", 26, Palette.Muted, w => w.PlaceCentered(Ui.Top, 0, 150, 900, 36));
        Ui.Text(root, "Stars Total", StarsView.TotalText(world, modeKey), 26, Palette.Accent, w => w.PlaceCentered(Ui.Top, 0, 186, 900, 32));

        const int columns = 5;
        const float size = 150f, gap = 36f;
        // Rounds up so a part-filled last row still counts: 12 levels give (12 + 4) / 5 = 3 rows.
        int rows = (levels + columns - 1) / columns;
        for (int i = 0; i < levels; i++)
        {
            int number = i + 1, col = i % columns, row = i / columns;
            // Measured from the middle column, with a step of 186: column 0 lands at -372, column
            // 2 at 0 and column 4 at 372.
            float dx = (col - (columns - 1) / 2f) * (size + gap);
            // Rows are centred around 40 in the same way, so two rows sit at -53 and 133.
            float dy = 40f + (row - (rows - 1) / 2f) * (size + gap);
            LevelButton(root, modeKey, number, dx, dy, size, mainCanvas, loadCanvas, Click);
        }

        Ui.Button(root, "Back", "escape", b => b.PlaceCentered(Ui.Center, 0, 300, 300, 56),
            click: () => { Click(); world.LoadScene("MainMenu"); });

        var load = loadCanvas.SceneObject;
        Ui.Box(load, "Background", Palette.Panel, w => w.Stretch());
        // One line that says what is loading: the level chosen, not the name of this screen.
        var line = Ui.Text(load, "Loading", "", 56, Palette.Text, w => w.PlaceCentered(Ui.Center, 0, 0, 900, 90));
        // Goes on the canvas's own object because LoadingLine finds its Canvas with GetComponent.
        load.AddComponent<LoadingLine>(l => { l.modeKey = modeKey; l.line = line; });
    }

    private static void LevelButton(SceneObject parent, string modeKey, int number, float dx, float dy, float size,
        Canvas mainCanvas, Canvas loadCanvas, Action click)
    {
        var world = parent.World!;
        var obj = world.Create($"Level Button {number}", parent);
        var button = obj.AddComponent<ButtonWidget>(b =>
        {
            b.Color = Palette.Button;
            // Keys 1 to 9 and 0 for the tenth.
            b.Shortcut = number <= 10 ? (number % 10).ToString() : null;
            b.ShowShortcut = false; // shown small in the corner instead
            b.PlaceCentered(Ui.Center, dx, dy, size, size);
        });
        var label = Ui.Text(obj, "Number", "", 64, Palette.Text, w => w.Stretch());
        // The level's record: its stars along the top, the best time left along the bottom.
        var data = StarsView.Table(modeKey)[number - 1];
        var record = LevelRecords.Read(world.Settings, modeKey, number);
        StarsView.Row(obj, 0, -size / 2 + 20, 26, LevelRecords.Stars(record, data.Stars));
        // Without a saved record there is no best time to show, so the text is not created at all.
        if (record is { } r)
            Ui.Text(obj, "Best", LevelRecords.Clock(r.SecondsLeft) + " left", 18, Palette.Muted,
                w => w.Place(Ui.BottomRight, -size + 6, -30, size - 52, 26), TextAlign.MiddleLeft);
        if (button.Shortcut != null)
            Ui.Text(obj, "Key", $"[{WidgetSystem.KeyLabel(button.Shortcut)}]", 20, Palette.Muted, w => w.Place(Ui.BottomRight, -44, -30, 40, 26));
        var lockImage = Ui.Box(obj, "Lock", Color.White, w => w.Stretch(), FlowTextures.Lock);
        // The lock picture covers the whole button; leaving it out of hit testing lets a press
        // reach the button, and so Pressed.
        lockImage.HitTarget = false;
        // Level 1 is always playable: its lock starts hidden.
        if (number == 1) lockImage.SceneObject.SetActive(false);

        var btn = obj.AddComponent<BtnClick>(c =>
        {
            c._LevelNumber = label;
            c.CurrentLevel = number;
            c.Lock = lockImage.SceneObject;
            c.unlockString = modeKey;
            c.MainCanas = mainCanvas;
            c.LoadCanvas = loadCanvas;
        });
        button.Bind(click);
        // Any key other than "Rampage" takes Next2, while StarsView.Table falls back to Rampage
        // for any key other than "City"; a further mode needs both choices extended.
        button.Bind(modeKey == "Rampage" ? btn.NextFunc : btn.Next2);
        var locked = obj.AddComponent<LockedLevelFeedback>(f => { f.level = btn; f.source = world.Find("Clicks")?.GetComponent<AudioSource>(); });
        button.Bind(locked.Pressed);
    }
}

/// <summary>A locked level button shakes, buzzes and says which win unlocks it, instead of doing nothing silently.</summary>
internal sealed class LockedLevelFeedback : Component
{
    public BtnClick? level;
    public AudioSource? source;
    private const float ShakeSeconds = 0.35f;
    private float _shakeLeft;
    private System.Numerics.Vector2 _min, _max;

    public void Pressed()
    {
        // The lock picture doubles as the locked flag: once it is hidden, a press gives no
        // feedback from here.
        if (level?.Lock == null || !level.Lock.ActiveInHierarchy) return;
        int n = level.CurrentLevel;
        Notices.Of(World).Show($"Win level {n - 1} and press Next to unlock level {n}");
        source?.PlayOneShot(MenuSounds.Locked);
        var w = GetComponent<ButtonWidget>();
        // The resting offsets are saved only when no shake is running. Saving them during one
        // would take a displaced position as the rest, and repeated presses would move the button
        // for good.
        if (w != null && _shakeLeft <= 0f)
        {
            _min = w.OffsetMin;
            _max = w.OffsetMax;
        }
        _shakeLeft = ShakeSeconds;
    }

    protected override void OnFrame()
    {
        if (_shakeLeft <= 0f) return;
        // Unscaled time keeps the shake running at normal speed whatever the game's time scale.
        _shakeLeft -= Time.UnscaledDeltaTime;
        var w = GetComponent<ButtonWidget>();
        if (w == null) return;
        // The swing shrinks in step with the time left: at most 9 at the start, 4.5 with 0.175 s
        // to go. The frame that uses up the time gets exactly 0, which puts the button back on its
        // saved offsets.
        float dx = _shakeLeft > 0f ? MathF.Sin(_shakeLeft * 70f) * 9f * (_shakeLeft / ShakeSeconds) : 0f;
        var d = new System.Numerics.Vector2(dx, 0);
        w.OffsetMin = _min + d;
        w.OffsetMax = _max + d;
    }
}

/// <summary>The loading screen's line, "Loading rampage level 3...", written while the screen is shown.</summary>
internal sealed class LoadingLine : Component
{
    public string modeKey = "";
    public TextWidget? line;
    /// <summary>
    /// Starts at -1 so that even a stored level of 0, the default when nothing is saved, differs
    /// from it and gets written once.
    /// </summary>
    private int _shown = -1;

    protected override void OnFrame()
    {
        // The screen's canvas is switched on when a level is chosen; the level is stored just before.
        if (line == null || GetComponent<Canvas>() is not { Enabled: true }) return;
        int level = World.Settings.GetInt(modeKey, 0);
        if (level == _shown) return;
        _shown = level;
        line.Text = $"Loading {modeKey.ToLowerInvariant()} level {level}...";
    }
}
