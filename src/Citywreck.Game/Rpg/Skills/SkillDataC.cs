using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Skills;

/// <summary>The skill database: skill ids are indexes into <see cref="skill"/>; record 0 is the blank one.</summary>
public class SkillDataC : Component
{
    public SkillSetting[] skill = { new(), new(), new() };

    /// <summary>A fresh record with every value of <paramref name="from"/>; the follow-ups are new records too.</summary>
    public static void CopyInto(SkillSetting from, SkillSetting to)
    {
        to.skillName = from.skillName;
        to.icon = from.icon;
        to.iconSprite = from.iconSprite;
        to.skillPrefab = from.skillPrefab;
        to.skillAnimation = from.skillAnimation;
        to.kinegraphTriggerName = from.kinegraphTriggerName;
        to.manaCost = from.manaCost;
        to.castTime = from.castTime;
        to.skillDelay = from.skillDelay;
        to.coolDown = from.coolDown;
        to.description = from.description;
        to.castEffect = from.castEffect;
        to.sendMsg = from.sendMsg;
        to.whileAttack = from.whileAttack;
        to.skillSpawn = from.skillSpawn;
        to.soundEffect = from.soundEffect;
        to.requireWeapon = from.requireWeapon;
        to.requireWeaponType = from.requireWeaponType;
        var hits = new SkillAdditionHit[from.multipleHit.Length];
        for (int i = 0; i < hits.Length; i++)
        {
            var h = from.multipleHit[i];
            hits[i] = new SkillAdditionHit
            {
                skillPrefab = h.skillPrefab,
                skillAnimation = h.skillAnimation,
                kinegraphTriggerName = h.kinegraphTriggerName,
                castTime = h.castTime,
                skillDelay = h.skillDelay,
                soundEffect = h.soundEffect,
            };
        }
        to.multipleHit = hits;
    }

    /// <summary>
    /// Empties a shortcut: nothing to cast, no icon, effect, message or sound, no cost, time or cooldown;
    /// the empty-slot picture, animation and movement rules come from the blank record.
    /// </summary>
    public static void Blank(SkillSetting slot, SkillSetting? blank)
    {
        slot.skillName = "";
        slot.icon = null;
        slot.skillPrefab = null;
        slot.castEffect = null;
        slot.sendMsg = "";
        slot.soundEffect = null;
        slot.manaCost = 0;
        slot.castTime = 0f;
        slot.skillDelay = 0f;
        slot.coolDown = 0;
        slot.requireWeapon = false;
        slot.requireWeaponType = 0;
        slot.description = "";
        slot.multipleHit = Array.Empty<SkillAdditionHit>();
        slot.iconSprite = blank?.iconSprite;
        slot.skillAnimation = blank?.skillAnimation;
        slot.kinegraphTriggerName = blank?.kinegraphTriggerName ?? "";
        slot.whileAttack = blank?.whileAttack ?? whileAtk.Immobile;
        slot.skillSpawn = blank?.skillSpawn ?? BSpawnType.FromPlayer;
    }
}

/// <summary>A skill the player gets on reaching a level.</summary>
public sealed class LearnSkillLV
{
    public int level = 1;
    public int skillId;
}

/// <summary>One node of the skill tree.</summary>
public sealed class SkillSlot
{
    public string skillName = "";
    public int skillId;
    /// <summary>Skill ids that must all be learned first.</summary>
    public int[] unlockConditionId = Array.Empty<int>();
    public int unlockLevel = 1;
    /// <summary>Skill points it costs to learn.</summary>
    public int skPointUse = 1;
    public bool learned;
    public bool locked;
}

