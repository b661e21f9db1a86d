using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// What the on-screen buttons share: a screen picture of `size` pixels placed from the screen's
/// edges, that survives scene loads, goes away with the player, answers fingers (and on a desktop a
/// mouse press) and flashes its `downTexture` for 0.1 s when pressed.
/// </summary>
public abstract class ScreenButtonC : Component
{
    public const float FlashTime = 0.1f;

    public SceneObject? player;
    public float posX = 20f;
    public float posY = 20f;
    public float size = 120f;
    public Texture? downTexture;
    public Texture? originalTexture;
    /// <summary>On a phone only fingers press it; elsewhere the mouse does too.</summary>
    public bool onMobile;

    protected ScreenPicture? Picture { get; private set; }

    /// <summary>True: every finger on the button presses it every frame; false: only fingers that came down this frame.</summary>
    protected virtual bool PressWhileHeld => true;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        Transform.SetParent(null);
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(0, 0, z);
        World.KeepAcrossLoads(SceneObject);
        Picture = GetComponent<ScreenPicture>();
        if (Picture != null)
        {
            originalTexture = Picture.Texture;
            Picture.PixelRect = PlaceRect(World.Screen.Width, World.Screen.Height);
        }
        onMobile = TouchLayout.OnMobile(World);
    }

    /// <summary>The button's rectangle: the bottom-right corner, `posX` and `posY` in from the edges.</summary>
    protected virtual Rect PlaceRect(int w, int h) => new(w - size - posX, posY, size, size);

    protected override void OnFrame()
    {
        if (player == null || !player.IsAlive)
        {
            Destroy(SceneObject);
            return;
        }
        if (Picture == null) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (!PressWhileHeld && t.Phase != TouchPhase.Began) continue;
            if (Picture.HitTest(t.Position)) Press();
        }
        if (!onMobile && Input.GetMouseButtonDown(0) && Picture.HitTest(Input.PointerPositionBottomLeft))
            Press();
    }

    /// <summary>What the button does for the player.</summary>
    protected abstract void Act(SceneObject player);

    private bool _flashing;
    private float _flashUntil;

    /// <summary>The press: the action at once, and the pressed picture for 0.1 s from the latest press.</summary>
    private void Press()
    {
        if (player != null && player.IsAlive) Act(player);
        if (downTexture == null || Picture == null) return;
        Picture.Texture = downTexture;
        _flashUntil = Time.Time + FlashTime;
        // One flash routine at a time, so a finger held on the button costs nothing each frame.
        if (!_flashing) StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        _flashing = true;
        while (Time.Time < _flashUntil) yield return Wait.NextFrame;
        if (Picture != null) Picture.Texture = originalTexture;
        _flashing = false;
    }
}
