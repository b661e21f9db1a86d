using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Flow;
using Citywreck.Game.Player;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

/// <summary>
/// The on-screen controls of the touch layout: a joystick in the lower left (thumb in a ring), the
/// attack button in the lower right with the jump button beside it, optionally skill and window
/// buttons. They are screen pictures, so they live outside every canvas and survive scene loads
/// until their player is gone. The beast is switched to touch play: held "Fire1" no longer attacks
/// (the mouse is the first finger) and jumping comes from the button.
/// </summary>
public static class TouchControls
{
    // Bottom-left pixel rectangles at 1280×720; the ring is twice the thumb.
    public const float ThumbSize = 110f, RingSize = 220f;
    public static readonly Vector2 StickCentre = new(190, 270);
    public const float AttackSize = 150f, AttackPosX = 40f, AttackPosY = 60f;
    public const float JumpSize = 100f;

    private static Texture? _thumb, _ring, _attack, _attackDown, _jump, _skill;

    /// <summary>Adds the stick and buttons for the beast; returns the joystick.</summary>
    public static MobileJoyStickC Add(World world, SceneObject beast, int skillButtons = 0)
    {
        var attack = beast.GetComponent<AttackTriggerC>();
        if (attack != null) attack.mobileMode = true;
        // The keys picture is for keyboards and would sit under the buttons; "h" still shows it.
        foreach (var tip in world.FindAll<ShowTip>(includeInactive: true)) tip.show = false;

        var ring = world.Create("JoystickRing");
        ring.Transform.Position = new Vector3(0, 0, 10);
        ring.AddComponent<ScreenPicture>(p =>
        {
            p.Texture = _ring ??= Disc("JoystickRing", 128, new Color(0.1f, 0.12f, 0.16f, 0.45f), new Color(0.9f, 0.92f, 1f, 0.7f), 0.9f);
            p.PixelRect = new Rect(StickCentre.X - RingSize / 2, StickCentre.Y - RingSize / 2, RingSize, RingSize);
        });
        var stick = world.Create("Joystick");
        stick.Transform.Position = new Vector3(0, 0, 12);
        stick.AddComponent<ScreenPicture>(p =>
        {
            p.Texture = _thumb ??= Disc("JoystickThumb", 96, new Color(0.92f, 0.94f, 1f, 0.85f), new Color(0.4f, 0.45f, 0.55f, 0.9f), 0.86f);
            p.PixelRect = new Rect(StickCentre.X - ThumbSize / 2, StickCentre.Y - ThumbSize / 2, ThumbSize, ThumbSize);
        });
        var joystick = stick.AddComponent<MobileJoyStickC>(j =>
        {
            j.player = beast;
            j.joyBackground = ring.Transform;
            j.deadZone = new Vector2(0.1f, 0.1f);
            j.normalize = true;
        });

        var input = beast.GetComponent<PlayerInputControllerC>();
        if (input != null) input.joyStick = stick;
        var gait = beast.GetComponent<PlayerAnimationC>();
        if (gait != null) gait.joyStick = stick;

        var attackButton = world.Create("AttackButton");
        attackButton.Transform.Position = new Vector3(0, 0, 12);
        attackButton.AddComponent<ScreenPicture>(p => p.Texture = _attack ??= Button("AttackIcon", new Color(0.85f, 0.22f, 0.18f, 0.9f), "ATK"));
        attackButton.AddComponent<AttackButtonC>(b =>
        {
            b.player = beast;
            b.size = AttackSize; b.posX = AttackPosX; b.posY = AttackPosY;
            b.downTexture = _attackDown ??= Button("AttackIconDown", new Color(1f, 0.55f, 0.3f, 1f), "ATK");
        });

        var jump = world.Create("JumpButton");
        jump.Transform.Position = new Vector3(0, 0, 12);
        jump.AddComponent<ScreenPicture>(p =>
        {
            p.Texture = _jump ??= Button("JumpIcon", new Color(0.25f, 0.55f, 0.9f, 0.9f), "JUMP");
            p.Color = new Color(1f, 1f, 1f, 0.8f);
            p.PixelRect = new Rect(world.Screen.Width - AttackPosX - AttackSize - 20 - JumpSize, AttackPosY + 40, JumpSize, JumpSize);
        });
        jump.AddComponent<JumpButtonC>(b => b.player = beast);

        for (int i = 0; i < skillButtons; i++)
        {
            int slot = i;
            var skill = world.Create("SkillButton " + (i + 1));
            skill.Transform.Position = new Vector3(0, 0, 12);
            skill.AddComponent<ScreenPicture>(p => p.Texture = _skill ??= Button("SkillIcon", new Color(0.55f, 0.3f, 0.85f, 0.9f), "SK"));
            skill.AddComponent<SkillButtonC>(b =>
            {
                b.player = beast;
                b.skillID = slot;
                b.size = 90; b.posX = AttackPosX + slot * 100; b.posY = AttackPosY + AttackSize + 20;
            });
        }
        return joystick;
    }

    /// <summary>A window button in a screen corner (inventory, skills, status, quests).</summary>
    public static void WindowButton(World world, SceneObject beast, GuiType window, ButtonPos where, float posX, string label)
    {
        var b = world.Create("OpenGui " + window);
        b.Transform.Position = new Vector3(0, 0, 12);
        b.AddComponent<ScreenPicture>(p => p.Texture = Button("Gui" + window, new Color(0.2f, 0.45f, 0.4f, 0.9f), label));
        b.AddComponent<OpenGuiButtonC>(o =>
        {
            o.player = beast;
            o.open = window;
            o.alignment = where;
            o.size = 80; o.posX = posX; o.posY = 16;
        });
    }

    /// <summary>A round button picture with a short word on it.</summary>
    public static Texture Icon(string word, Color color) => Button("Icon " + word, color, word);

    /// <summary>A round picture: a filled disc with a rim, clear outside.</summary>
    private static Texture Disc(string name, int size, Color fill, Color rim, float rimStart)
    {
        var t = new Texture(name, size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                t.SetPixel(x, y, d > 1f ? new Color(0, 0, 0, 0) : d > rimStart ? rim : fill);
            }
        t.Apply();
        return t;
    }

    /// <summary>A round button with a short word on it.</summary>
    private static Texture Button(string name, Color color, string word)
    {
        var t = Disc(name, 96, color, new Color(1f, 1f, 1f, 0.85f), 0.9f);
        int scale = word.Length > 3 ? 3 : 4;
        int w = PixelFont.Measure(word, scale);
        PixelFont.Draw(t, word, (96 - w) / 2, 48 - 5 * scale / 2, scale, Color.White);
        t.Apply();
        return t;
    }
}
