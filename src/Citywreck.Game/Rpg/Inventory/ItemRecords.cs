using Citywreck.Engine;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Rpg.Inventory;

/// <summary>Body slot of a piece of equipment.</summary>
public enum EqType { Weapon = 0, Armor = 1, Accessory = 2, Headgear = 3, Gloves = 4, Boots = 5 }

/// <summary>Which bag an id belongs to.</summary>
public enum ItType { Usable = 0, Equipment = 1 }

/// <summary>A usable item: potions, tonics, materials, ammunition, quest items.</summary>
public sealed class Usable
{
    public string itemName = "";
    public Texture? icon;
    public Texture? iconSprite;
    public Color spriteColor = Color.White;
    public SceneObject? model;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int hpRecover;
    public int mpRecover;
    public int atkPlus;
    public int defPlus;
    public int matkPlus;
    public int mdefPlus;
    /// <summary>Materials, ammunition and quest items cannot be used from the bag.</summary>
    public bool unusable;
    public string sendMsg = "";
}

/// <summary>A piece of equipment for one body slot.</summary>
public sealed class Equip
{
    public string itemName = "";
    public Texture? icon;
    public Texture? iconSprite;
    public Color spriteColor = Color.White;
    /// <summary>Weapon model put into the weapon holders.</summary>
    public SceneObject? model;
    public bool assignAllWeapon = true;
    public bool canBlock;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int weaponType;
    public int attack = 5;
    public int defense;
    public int magicAttack;
    public int magicDefense;
    public int hpBonus;
    public int mpBonus;
    public EqType EquipmentType = EqType.Weapon;
    public SceneObject? attackPrefab;
    public List<AnimationClip?> attackCombo = new() { null, null, null };
    public AnimationClip? idleAnimation;
    public AnimationClip? runAnimation;
    public AnimationClip? rightAnimation;
    public AnimationClip? leftAnimation;
    public AnimationClip? backAnimation;
    public AnimationClip? jumpAnimation;
    public AnimationClip? jumpUpAnimation;
    public AnimationClip? blockingAnimation;
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public float attackSpeed = 0.18f;
    public float attackDelay = 0.12f;
    public AudioClip? soundEffect;
    public Resist statusResist = new();
    public bool canDoubleJump;
    public int autoGuard;
    public int drainTouch;
    public int mpReduce;
    /// <summary>Usable item each swing uses up (ammunition); 0 = none.</summary>
    public int requireItemId;
}
