using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Npc;

/// <summary>
/// On the attack object of a summoning skill: replaces the caster's pet with a new ally, optionally
/// scaled between two sets of statistics by the caster's level, then removes the attack object.
/// </summary>
public class SpawnPetC : Component
{
    public SceneObject? petPrefab;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    public StatusParam min = new();
    public StatusParam max = new();

    protected override void OnStart()
    {
        var caster = GetComponent<BulletStatusC>()?.shooter;
        if (petPrefab == null || caster == null || !caster.IsAlive)
        {
            Log.Write($"{Name} has no pet or no caster to summon for");
            Destroy(SceneObject);
            return;
        }
        var controller = caster.GetComponent<AttackTriggerC>();
        var old = controller?.pet;
        if (old != null && old.IsAlive) old.GetComponent<StatusC>()?.Death();

        var at = Transform.Position;
        at.Y += additionY;
        var pet = Instantiate(petPrefab, at, caster.Transform.Rotation);
        var friend = pet.GetComponent<AIfriendC>();
        if (friend != null) friend.master = caster.Transform;
        if (controller != null) controller.pet = pet;
        if (autoSetLvStatus)
        {
            currentLv = caster.GetComponent<StatusC>()?.level ?? 1;
            CalculateStatLv(pet);
        }
        Destroy(SceneObject);
    }

    /// <summary>Each value runs in a straight line from minStatus at level 1 to maxStatus at maxLevel; a one-level table gives minStatus.</summary>
    public void CalculateStatLv(SceneObject pet)
    {
        var s = pet.GetComponent<StatusC>();
        if (s == null) return;
        s.atk = Scale(minStatus.atk, maxStatus.atk);
        s.def = Scale(minStatus.def, maxStatus.def);
        s.matk = Scale(minStatus.matk, maxStatus.matk);
        s.mdef = Scale(minStatus.mdef, maxStatus.mdef);
        s.maxHealth = Scale(minStatus.maxHealth, maxStatus.maxHealth);
        s.maxMana = Scale(minStatus.maxMana, maxStatus.maxMana);
        s.CalculateStatus();
        s.health = s.maxHealth;
        s.mana = s.maxMana;
        s.CalculateStatus();
    }

    private int Scale(int low, int high)
    {
        int span = maxLevel - 1;
        // A table that ends at level 1 has only its level-1 row (dividing by the span would give nothing).
        if (span <= 0) return low;
        return (maxLevel - currentLv) * low / span + (currentLv - 1) * high / span;
    }
}
