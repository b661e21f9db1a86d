using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// The beast of the look scene: walks on the spot with its clip player, turns while asked, and can be paused
/// or sped up. Both control panels talk to it.
/// </summary>
internal sealed class LookWalker : Component
{
    public const string ClipName = "walk";

    /// <summary>Where in its stride the walk starts (0..1), so a still picture catches the legs apart.</summary>
    public float StartPhase { get; set; } = 0.3f;
    /// <summary>Degrees a second while the beast is turned.</summary>
    public float TurnRate { get; set; } = 90f;

    public ClipPlayer? Player { get; set; }
    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }
    public int Roars { get; private set; }

    /// <summary>What bursts when the beast roars.</summary>
    public ParticleBurst? RoarBurst { get; set; }

    protected override void OnStart()
    {
        if (Player == null || Player.GetClip(ClipName) == null)
        {
            Log.Error($"The look scene's beast has no '{ClipName}' clip");
            return;
        }
        Player.Play(ClipName);
        Player[ClipName]!.NormalizedTime = StartPhase;
        Apply();
    }

    public void SetSpeed(float speed)
    {
        Speed = MathF.Max(0f, speed);
        Apply();
    }

    public void TogglePause()
    {
        Paused = !Paused;
        Apply();
    }

    public void Turn(float seconds) =>
        Transform.LocalEulerAngles += new Vector3(0, TurnRate * seconds, 0);

    public void Roar()
    {
        Roars++;
        RoarBurst?.Emit();
    }

    private void Apply()
    {
        var state = Player?[ClipName];
        if (state != null) state.Speed = Paused ? 0f : Speed;
    }
}

/// <summary>
/// A draggable immediate-mode window over the look scene: the beast's name, a roar button with a tip and a
/// hold-to-turn button. R and held E do the same from the keyboard while no text field has it.
/// </summary>
internal sealed class LookControlWindow : Component
{
    public const int NameLimit = 12;
    public const string RoarTip = "Roar: the lamp ahead throws sparks";
    public const string TurnTip = "Hold to turn the beast";

    public LookWalker? Walker { get; set; }
    public Rect Area { get; set; } = new(16, 166, 340, 262);
    public string BeastName { get; private set; } = "Gorgo";

    protected override void OnFrame()
    {
        if (Walker == null || Typing) return;
        if (Input.GetKeyDown("r")) Walker.Roar();
        if (Input.GetKey("e")) Walker.Turn(Time.DeltaTime);
    }

    private bool Typing => Gui.Of(World).HasKeyboardFocus || WidgetSystem.Of(World).Focused != null;

    protected override void OnDrawGui()
    {
        var gui = Gui.Of(World);
        Area = gui.Window(1, Area, _ => Contents(gui), "Beast controls");
    }

    private void Contents(Gui gui)
    {
        float w = Area.Width, pad = 14, title = gui.Skin.WindowTitleHeight;
        gui.Label(new Rect(pad, title + 8, w - 2 * pad, 24), $"Name (up to {NameLimit} letters):");
        BeastName = gui.TextField(new Rect(pad, title + 34, w - 2 * pad, 34), BeastName, NameLimit);

        float half = (w - 3 * pad) / 2;
        if (gui.Button(new Rect(pad, title + 80, half, 40), new GuiContent("Roar [R]", Tooltip: RoarTip)))
            Walker?.Roar();
        if (gui.RepeatButton(new Rect(2 * pad + half, title + 80, half, 40), new GuiContent("Turn [E]", Tooltip: TurnTip)))
            Walker?.Turn(Time.DeltaTime);

        var name = BeastName.Length > 0 ? BeastName : "The beast";
        gui.Label(new Rect(pad, title + 132, w - 2 * pad, 24), $"{name} has roared {Walker?.Roars ?? 0} times.");

        // The tip of the button under the pointer, in a strip at the bottom.
        var tip = gui.Tooltip;
        var strip = new Rect(pad, title + 164, w - 2 * pad, 28);
        gui.Box(strip, tip.Length > 0 ? tip : "Point at a button for a tip");

        // Last, so the buttons and the field take their presses first.
        gui.DragWindow(new Rect(0, 0, w, title));
    }
}

/// <summary>The look scene's widget panel: a rage bar, a stride-speed slider, a pause button and a battle cry.</summary>
internal static class LookStatusPanel
{
    public const float Width = 300, Height = 276;
    public const int CryLimit = 18;
    public const float Rage = 0.65f;
    public const string PauseKey = "tab"; // not a letter, so typing a battle cry never presses it

    private static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.78f);
    private static readonly Color RageRed = new(0.9f, 0.22f, 0.15f);
    private static readonly Color Accent = new(0.62f, 0.9f, 0.12f);

    public static Canvas Build(World world, LookWalker walker, Texture barPicture)
    {
        var root = world.Create("Status Canvas");
        var canvas = root.AddComponent<Canvas>(c => c.Order = 1);

        // Top right under the minimap and its label.
        var panel = Add<ImageWidget>(world, root, "Panel", w => { w.Color = Panel; w.HitTarget = false; });
        panel.Place(new Vector2(1, 0), -16 - Width, 300, Width, Height);

        const float pad = 14, inner = Width - 2 * pad;
        Add<TextWidget>(world, panel.SceneObject, "Title", t => { t.Text = "RAMPAGE"; t.FontSize = 26; t.Color = Accent; })
            .Place(Vector2.Zero, pad, 8, inner, 30);

        Add<ImageWidget>(world, panel.SceneObject, "Rage Back", w => { w.Color = new Color(0, 0, 0, 0.6f); w.HitTarget = false; })
            .Place(Vector2.Zero, pad, 44, inner, 22);
        Add<ImageWidget>(world, panel.SceneObject, "Rage Bar", w => { w.Sprite = barPicture; w.Color = RageRed; w.FillAmount = Rage; w.HitTarget = false; })
            .Place(Vector2.Zero, pad, 44, inner, 22);
        Add<TextWidget>(world, panel.SceneObject, "Rage Text", t => { t.Text = $"Rage {Rage * 100:0}%"; t.FontSize = 18; })
            .Place(Vector2.Zero, pad, 44, inner, 22);

        var speedText = Add<TextWidget>(world, panel.SceneObject, "Speed Text", t => { t.FontSize = 20; t.Align = TextAlign.MiddleLeft; });
        speedText.Place(Vector2.Zero, pad, 74, inner, 24);
        var slider = Add<SliderWidget>(world, panel.SceneObject, "Speed", s => { s.MinValue = 0.2f; s.MaxValue = 2f; s.Color = Accent; });
        slider.Place(Vector2.Zero, pad, 102, inner, 22);
        slider.SetValueQuietly(walker.Speed);
        void ShowSpeed(float v) => speedText.Text = $"Stride speed  x{v:0.0}";
        ShowSpeed(slider.Value);
        slider.OnValueChanged.Add(v => { walker.SetSpeed(v); ShowSpeed(v); });

        var button = Add<ButtonWidget>(world, panel.SceneObject, "Pause", b => b.Shortcut = PauseKey);
        button.Place(Vector2.Zero, pad, 136, inner, 40);
        var label = Add<TextWidget>(world, button.SceneObject, "Label", t => { t.Text = "Pause walk"; t.FontSize = 20; });
        label.Stretch();
        button.Bind(() =>
        {
            walker.TogglePause();
            label.Text = walker.Paused ? "Resume walk" : "Pause walk";
        });

        Add<TextWidget>(world, panel.SceneObject, "Cry Text", t => { t.Text = "Battle cry:"; t.FontSize = 20; t.Align = TextAlign.MiddleLeft; })
            .Place(Vector2.Zero, pad, 186, inner, 24);
        Add<TextInputWidget>(world, panel.SceneObject, "Cry", f => { f.CharacterLimit = CryLimit; f.Placeholder = "Type, then Enter"; f.FontSize = 20; })
            .Place(Vector2.Zero, pad, 214, inner, 38);
        return canvas;
    }

    private static T Add<T>(World world, SceneObject parent, string name, Action<T> configure) where T : Widget, new() =>
        world.Create(name, parent).AddComponent(configure);
}
