using Citywreck.Engine;

namespace Citywreck.Game.Combat;

/// <summary>What the character may do while an attack or skill runs.</summary>
public enum whileAtk
{
    /// <summary>Locked, dashing forward for 0.2 s.</summary>
    MeleeFwd = 0,
    /// <summary>Locked in place.</summary>
    Immobile = 1,
    /// <summary>Free to move.</summary>
    WalkFree = 2,
}

/// <summary>Where a skill's attack object is created.</summary>
public enum BSpawnType
{
    /// <summary>At the attack point.</summary>
    FromPlayer = 0,
    /// <summary>At the aimed ground point.</summary>
    AtMouse = 1,
}

/// <summary>One skill: shared by the skill database, the shortcut slots and casting.</summary>
public sealed class SkillSetting
{
    public string skillName = "";
    public Texture? icon;
    public Texture? iconSprite;
    /// <summary>Template of the attack object the cast creates.</summary>
    public SceneObject? skillPrefab;
    /// <summary>Played by name with the clip player.</summary>
    public IAsset? skillAnimation;
    public string kinegraphTriggerName = "";
    public int manaCost = 10;
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public int coolDown = 1;
    public string description = "";
    public SceneObject? castEffect;
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
    public BSpawnType skillSpawn = BSpawnType.FromPlayer;
    public AudioClip? soundEffect;
    public bool requireWeapon;
    public int requireWeaponType;
    public SkillAdditionHit[] multipleHit = Array.Empty<SkillAdditionHit>();
}

/// <summary>A follow-up hit of a skill, cast after the main one.</summary>
public sealed class SkillAdditionHit
{
    public SceneObject? skillPrefab;
    public IAsset? skillAnimation;
    public string kinegraphTriggerName = "";
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public AudioClip? soundEffect;
}
