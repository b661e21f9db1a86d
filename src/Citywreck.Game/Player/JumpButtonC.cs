using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Player;

/// <summary>
/// The on-screen jump button: the player's jump is held while a finger (or on a desktop the mouse)
/// holds the picture, and the virtual "Jump" button with it, so what reads "Jump" (getting off a
/// mount, rising out of the water) answers it too. It survives scene loads and goes away with the
/// player, like the other buttons.
/// </summary>
public class JumpButtonC : Component
{
    public SceneObject? player;
    public bool onMobile;

    private ScreenPicture? _picture;
    private bool _held;

    protected override void OnStart()
    {
        if (player == null) player = World.FindWithTag("Player");
        float z = Transform.Position.Z;
        Transform.SetParent(null);
        Transform.Position = new Vector3(0, 0, z);
        World.KeepAcrossLoads(SceneObject);
        _picture = GetComponent<ScreenPicture>();
        onMobile = TouchLayout.OnMobile(World);
    }

    protected override void OnFrame()
    {
        if (player == null || !player.IsAlive)
        {
            if (_held) Input.Virtual.SetButton("Jump", false);
            Destroy(SceneObject);
            return;
        }
        if (_picture == null) return;
        bool held = false;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && _picture.HitTest(touches[i].Position)) held = true;
        if (!onMobile && Input.GetMouseButton(0) && _picture.HitTest(Input.PointerPositionBottomLeft)) held = true;
        if (held == _held) return;
        _held = held;
        Input.Virtual.SetButton("Jump", held);
        var controller = player.GetComponent<PlayerInputControllerC>();
        if (held) controller?.MobileJump(); else controller?.MobileJumpRelease();
        _picture.Color = held ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 1f, 1f, 0.8f);
    }
}
