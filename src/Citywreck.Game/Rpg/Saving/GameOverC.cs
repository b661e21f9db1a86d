using System.Collections;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Rpg.Saving;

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

    public const string KeysText = "Enter: Retry    Q: Quit Game";

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(delay);
        menu = true;
        // The screen holds the game: the pointer stays free for its buttons (a click is not taken as
        // capturing it for the camera) and Escape does not bring up the save menu under it.
        CanvasPage.Pause(World);
    }

    protected override void OnFrame()
    {
        if (!menu) return;
        if (Input.GetKeyDown("return")) LoadData();
        else if (Input.GetKeyDown("q")) QuitGame();
    }

    protected override void OnDrawGui()
    {
        if (!menu) return;
        var gui = Gui.Of(World);
        gui.Layer = ScreenLayer.Panel;
        int w = World.Screen.Width, h = World.Screen.Height;
        gui.Box(new Rect(w / 2 - 100, h / 2 - 120, 200, 160), "Game Over");
        if (gui.Button(new Rect(w / 2 - 80, h / 2 - 80, 160, 40), "Retry")) LoadData();
        else if (gui.Button(new Rect(w / 2 - 80, h / 2 - 20, 160, 40), "Quit Game")) QuitGame();
        else gui.Label(new Rect(w / 2 - 160, h / 2 + 46, 320, 30), KeysText, TextAlign.MiddleCenter, 18);
    }

    public void QuitGame()
    {
        if (!menu) return;
        menu = false;
        Time.TimeScale = 1f;
        var cam = World.FindWithTag("MainCamera");
        if (cam != null) Destroy(cam);
        World.LoadScene("Title");
    }

    public void LoadData()
    {
        // Time runs again whichever way the screen goes; Retry leaves play with the pointer on the camera.
        if (menu) CanvasPage.Resume(World);
        menu = false;
        oldPlayer = World.FindWithTag("Player");
        if (oldPlayer == null && player != null)
        {
            var s = World.Settings;
            lastPosition = CharacterRecord.ReadLastPosition(s, Log);
            var at = lastPosition + new System.Numerics.Vector3(0, 0.2f, 0);
            var restored = Instantiate(player, at, Transform.Rotation);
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
        Destroy(SceneObject);
    }
}
