using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rampage;

/// <summary>
/// On the hit objects of the beast's attacks: wrecks the city objects the hit object enters, knocks
/// untouched cars and kills civilians outright. After one knock-over it wrecks nothing more, but a
/// civilian it reaches in the same blow is still caught (a bin beside the prey must not save it); it
/// goes itself once that object has scored.
/// </summary>
public class Meleeattack : CityWrecker
{
    [NonCopied] private bool _spent;
    [NonCopied] private int _spentFrame;

    // Everything it met in the frame of its first knock-over is wrecked; nothing after.
    protected override bool WrecksMore => !_spent || Time.FrameCount == _spentFrame;

    protected override void Scenabled(Component other)
    {
        if (!IsUntouched(other)) return;
        KnockCar(other);
    }

    protected override void OnOtherEntered(Component other)
    {
        if (!other.SceneObject.CompareTag("Civilian")) return;
        var civilian = other.SceneObject.GetComponent<CivilianController>();
        if (civilian == null)
        {
            Log.Write($"{other.SceneObject.Name} is tagged Civilian but has no CivilianController");
            return;
        }
        civilian.TotalHealth = 0;
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) carrier.Affect(other);
        else Log.Write($"{Name} has no BulletStatusC to show the hit on the civilian");
    }

    protected override void AfterPush()
    {
        if (_spent) return;
        _spent = true;
        _spentFrame = Time.FrameCount;
    }

    protected override void AfterScore() => Destroy(SceneObject);
}
