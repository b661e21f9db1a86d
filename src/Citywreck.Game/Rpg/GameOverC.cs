/*
 * Shows the defeat menu and acts on the button chosen. A routine started in OnStart waits, then
 * raises menu and frees the pointer, and until then OnDrawGui draws nothing. Retry goes through
 * LoadData, which restores a player and removes this object; Quit Game loads the title scene.
 */
using System.Collections;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// The defeat screen, carried by the player's corpse: after a pause it offers Retry, which rebuilds the
/// player from the retry keys at the last known position, or Quit Game back to the title.
/// </summary>
public class GameOverC : Component
{
    public float delay = 3f;
    public SceneObject? player;
    public bool menu;
    public System.Numerics.Vector3 lastPosition;
    public Transform? mainCam;
    public SceneObject? oldPlayer;

    protected override void OnStart() => StartRoutine(ShowLater());

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(delay);
        menu = true;
        Input.PointerLocked = false;
        Input.PointerVisible = true;
    }

    protected override void OnDrawGui()
    {
        if (!menu) return;
        var gui = Gui.Of(World);
        int w = World.Screen.Width, h = World.Screen.Height;
        gui.Box(new Rect(w / 2 - 100, h / 2 - 120, 200, 160), "Game Over");
        if (gui.Button(new Rect(w / 2 - 80, h / 2 - 80, 160, 40), "Retry")) LoadData();
        else if (gui.Button(new Rect(w / 2 - 80, h / 2 - 20, 160, 40), "Quit Game"))
        {
            // The camera is destroyed explicitly before the title scene is loaded.
            var cam = World.FindWithTag("MainCamera");
            if (cam != null) Destroy(cam);
            World.LoadScene("Title");
        }
    }

    public void LoadData()
    {
        oldPlayer = World.FindWithTag("Player");
        // A new player is made only when no tagged one exists, so Retry cannot add a second beside
        // it.
        if (oldPlayer == null && player != null)
        {
            var s = World.Settings;
            lastPosition = CharacterRecord.ReadLastPosition(s, Log);
            // Raised by 0.2 so the player starts slightly above the saved point.
            var at = lastPosition + new System.Numerics.Vector3(0, 0.2f, 0);
            var restored = Instantiate(player, at, Transform.Rotation);
            // The saved state is applied to the new copy before the camera and minimap are pointed
            // at it.
            SlotRestore.FromRetryKeys(restored, s);
            var cam = World.FindWithTag("MainCamera");
            var orbit = cam?.GetComponent<ARPGcameraC>();
            if (orbit != null)
            {
                mainCam = cam!.Transform;
                orbit.target = restored.Transform;
            }
            SlotRestore.MinimapTarget(World, restored);
        }
        else if (player == null && oldPlayer == null) Log.Write("No Player in the scene");
        // Reached in every case, so the menu closes even when nothing was restored.
        Destroy(SceneObject);
    }
}
