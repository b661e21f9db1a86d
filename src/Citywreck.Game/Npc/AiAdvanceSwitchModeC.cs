/*
 * Swaps the attack fields of the AIsetAdvanceC on the same object when its target crosses
 * switchInRange. OnFrame measures the distance and compares it with the mode held in m, so
 * SwitchMode runs on a crossing and not in each frame. SwitchMode then copies the chosen set over
 * the enemy's fields and shows the weapon that goes with it.
 */
using Citywreck.Engine;

namespace Citywreck.Game.Npc;

/// <summary>One attack set of a range-switching enemy.</summary>
public sealed class AiModeSet
{
    public float approachDistance = 2f;
    public float speed = 4f;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public Transform? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AudioClip? attackVoice;

    /// <summary>Gives the enemy this set's reach, pace, blows and timings.</summary>
    public void ApplyTo(AIsetAdvanceC ai)
    {
        ai.approachDistance = approachDistance;
        ai.speed = speed;
        ai.bulletPrefab = bulletPrefab;
        ai.attackPoint = attackPoint;
        ai.attackCast = attackCast;
        ai.comboDelay = comboDelay;
        ai.attackDelay = attackDelay;
        // The array is shared with the set, not copied, so changing an entry through either one
        // changes both.
        ai.attackAnimation = attackAnimation;
        ai.attackVoice = attackVoice;
    }
}

/// <summary>
/// Switches the advanced enemy on the same object between a close-range and a long-range attack set
/// by the distance to its target, and shows the matching weapon.
/// </summary>
public class AiAdvanceSwitchModeC : Component
{
    public AiModeSet[] modeSetting = new AiModeSet[2];
    public AiModeSet closeRangeSet = new();
    public AiModeSet longRangeSet = new();
    public float switchInRange = 5.5f;
    public int m;
    public SceneObject? closeRangeweaponMesh;
    public SceneObject? longRangeweaponMesh;

    [NonCopied] private AIsetAdvanceC? _ai;

    protected override void OnStart()
    {
        // Both slots are written below, so a shorter array would throw. Entries past the second
        // are kept and can be reached through SwitchMode.
        if (modeSetting.Length < 2) modeSetting = new AiModeSet[2];
        modeSetting[0] = closeRangeSet;
        modeSetting[1] = longRangeSet;
        _ai = GetComponent<AIsetAdvanceC>();
    }

    protected override void OnFrame()
    {
        var ai = _ai;
        if (ai == null || !NpcKit.Exists(ai.followTarget)) return;
        float d = NpcKit.Horizontal(Transform.Position, ai.followTarget!.Position);
        // Exactly 5.5 counts as long range: 5.4 leads to mode 0 and 5.5 to mode 1. Applying a set
        // on each frame would keep resetting the combo.
        if (m == 1 && d < switchInRange)
        {
            SwitchMode(0);
            m = 0;
        }
        else if (m == 0 && d >= switchInRange)
        {
            SwitchMode(1);
            m = 1;
        }
    }

    public void SwitchMode(int mode)
    {
        var ai = _ai ??= GetComponent<AIsetAdvanceC>();
        if (ai == null || mode < 0 || mode >= modeSetting.Length || modeSetting[mode] == null) return;
        var set = modeSetting[mode];
        // The count indexes the old set's clips, so the new set starts from its first blow.
        ai.c = 0;
        set.ApplyTo(ai);
        closeRangeweaponMesh?.SetActive(mode == 0);
        longRangeweaponMesh?.SetActive(mode == 1);
    }
}
