using System.Collections;
using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Common;

namespace Citywreck.Game.Combat;

/// <summary>The floating number over a hit: rises a little and disappears after a moment.</summary>
public class DamagePopupC : Component
{
    public const string CriticalText = "Critical!!";

    [NonCopied] public Vector3 targetScreenPosition;
    public string damage = "";
    public GuiTextStyle fontStyle = new();
    public float duration = 0.5f;
    public int glide = 50;
    public bool critical;
    public Texture? criticalImage;

    protected override void OnStart()
    {
        Destroy(SceneObject, duration);
        StartRoutine(Glide());
    }

    // Started with every hit: a reused step body, not an iterator method.
    [KeptOnReuse] private List<OwnerSteps<DamagePopupC>>? _glideRuns;

    private IEnumerator Glide() => RoutineSteps.Free(_glideRuns ??= new(1), this, static p => new OwnerSteps<DamagePopupC>(p, static (o, run) => o.GlideStep(run)));

    // A hundred small rises, one every 0.03 s; the run's counter counts them.
    private object? GlideStep(OwnerSteps<DamagePopupC> run)
    {
        if (run.At > 0) glide += 2;
        if (run.Counter++ >= 100) return OwnerSteps<DamagePopupC>.Done;
        return Wait.Seconds(0.03f);
    }

    protected override void OnDrawGui()
    {
        var p = WorldQueries.ToScreen(World, Transform.Position);
        float x = p.X - 6f;
        // The camera counts from the bottom of the screen, the interface from the top.
        float y = World.Screen.Height - p.Y - glide;
        targetScreenPosition = new Vector3(x, y, 0f);
        if (p.Z <= 0f) return;
        // A number beside the screen's edge says nothing of where it came from: only a whole one is drawn.
        if (x < 0f || y < 0f || x + 200f > World.Screen.Width || y + 50f > World.Screen.Height) return;
        var gui = Gui.Of(World);
        // A popup: it floats over the play and is never drawn over an open page.
        gui.Layer = ScreenLayer.Popup;
        if (critical)
        {
            if (criticalImage != null) gui.DrawTexture(new Rect(x - 50f, y - 10f, 120f, 60f), criticalImage);
            else fontStyle.Label(gui, new Rect(x, y - 30f, 200f, 50f), CriticalText);
        }
        fontStyle.Label(gui, new Rect(x, y, 200f, 50f), damage);
    }
}
