using System.Numerics;
using Citywreck.Content;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Game.Combat;

namespace Citywreck.Game.Tests.Rpg;

/// <summary>The enemy bar in the wilds, with the shipped beast and boss.</summary>
public class EnemyBarTests
{
    [Fact]
    public void A_hit_on_the_unhurt_boss_shows_its_title_and_a_full_bar_on_that_frame()
    {
        var tw = AdventureJoinsTests.NewGame();
        AdventureJoinsTests.WalkThroughDoor(tw, Field2Scene.Name);
        var beast = tw.World.FindWithTag("Player")!;
        // Code finds the boss by its object name; only the shown name changes.
        var boss = tw.World.Find(MonsterTemplates.BossName)!;
        var status = boss.GetComponent<StatusC>()!;
        var bar = beast.GetComponent<ShowEnemyHealthC>()!;

        tw.World.MakeCurrent();
        var template = new SceneObject("Swing");
        template.AddComponent<BulletStatusC>(b => { b.damage = 1; b.damageMax = 1; b.variance = 1; });
        var carrier = tw.World.Copy(template, boss.Transform.Position, Quaternion.Identity).GetComponent<BulletStatusC>()!;
        carrier.Setting(0, 0, "Player", beast);
        // What the bar held before; its update may already have run in the frame the hit lands in.
        bar.hp = 0;
        Contacts.TriggerEnter(carrier.SceneObject, boss.GetComponent<Collider>()!);

        Assert.Equal(MonsterTemplates.BossTitle, bar.enemyName);
        Assert.NotEqual(MonsterTemplates.BossName, bar.enemyName);
        Assert.Equal(status.health, bar.hp);
        Assert.True(bar.hp * 100 / bar.maxHp >= 99);
    }
}
