using System.Numerics;
using Citywreck.Engine;

namespace Citywreck.Game;

/// <summary>
/// A plain attack input for the beast until the full attack controller is in the game: "Fire1" (or the
/// attack button) copies a melee hit object in front of the beast; the two power attacks copy a wider
/// one to the right or left. Each copy's hit carrier is set up from the beast's status.
/// </summary>
public class StopgapMeleeAttack : Component
{
    /// <summary>The melee hit object: a trigger box with BulletStatusC and Meleeattack that removes itself.</summary>
    public SceneObject? hitTemplate;
    /// <summary>The wider hit object of the power attacks.</summary>
    public SceneObject? powerTemplate;
    /// <summary>How far in front of the beast the hit object appears.</summary>
    public float reach = 2.2f;
    /// <summary>Seconds between two attacks.</summary>
    public float attackDelay = 0.35f;
    public float powerDelay = 1.2f;
    /// <summary>Played on every swing.</summary>
    public AudioClip? swingSound;

    private float _nextAttack;

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f || GlobalConditionC.freezeAll) return;
        if (Input.GetButtonDown("Fire1")) TriggerAttack();
    }

    /// <summary>The attack button.</summary>
    public void TriggerAttack() => Strike(hitTemplate, Vector3.Zero, attackDelay);

    /// <summary>Right power attack.</summary>
    public void PowerAttack_1() => Strike(powerTemplate ?? hitTemplate, new Vector3(1f, 0f, 0f), powerDelay);

    /// <summary>Left power attack.</summary>
    public void PowerAttack_2() => Strike(powerTemplate ?? hitTemplate, new Vector3(-1f, 0f, 0f), powerDelay);

    private void Strike(SceneObject? template, Vector3 side, float delay)
    {
        if (!IsActiveAndEnabled || Time.TimeScale == 0f) return;
        if (Time.Time < _nextAttack) return;
        if (template == null)
        {
            Log.Write("Please assign the hit object template in StopgapMeleeAttack");
            return;
        }
        _nextAttack = Time.Time + delay;
        var at = Transform.Position + Transform.Forward * reach + Transform.TransformDirection(side) + new Vector3(0f, 1f, 0f);
        var hit = Instantiate(template, at, Transform.Rotation);
        var status = GetComponent<StatusC>();
        var carrier = hit.GetComponent<BulletStatusC>();
        if (carrier != null) carrier.Setting(status?.addAtk ?? 0, status?.addMatk ?? 0, "Player", SceneObject);
        var sound = GetComponent<AudioSource>();
        if (sound != null && swingSound != null) sound.PlayOneShot(swingSound);
    }
}
