using System.Numerics;
using Citywreck.Engine;
using Citywreck.Testing;
using Citywreck.Testing.Game;
using Citywreck.Game.Combat;
using Citywreck.Game.Player;

namespace Citywreck.Game.Tests.Combat;

/// <summary>An inventory that counts what the attack controller takes and swaps.</summary>
public sealed class FakeInventory : Component, IPlayerInventory
{
    public int Items;
    public int Removed;
    public int Swaps;

    public bool RemoveItem(int id, int amount)
    {
        if (Items < amount) return false;
        Items -= amount;
        Removed += amount;
        return true;
    }

    public void SwapWeapon() => Swaps++;
}

/// <summary>Receives the interaction message.</summary>
public sealed class TalkRecorder : Component
{
    public int Talks;
    public void Talking() => Talks++;
}

/// <summary>
/// A beast with status, clip player, sound and the attack controller, three combo clips and a swing
/// template, in a headless world. The controller is added last, as the scene builder would, so it
/// sees the other components when it wakes.
/// </summary>
public sealed class AttackFixture
{
    public const float ClipLength = 0.6f;

    public AttackFixture(Action<SceneObject>? beforeAttack = null, Action<AttackTriggerC>? configure = null, bool capsule = false)
    {
        Test = new GameTestWorld();
        World.MakeCurrent();
        Clips = new[]
        {
            new AnimationClip("swipe right", ClipLength),
            new AnimationClip("swipe left", ClipLength),
            new AnimationClip("bite", ClipLength),
        };
        SwingTemplate = new SceneObject("Swing");
        SwingTemplate.AddComponent<BulletStatusC>(b => { b.damage = 10; b.damageMax = 10; b.drainHp = 3; });

        World.BeginDeferWake();
        Beast = World.Create("Beast");
        if (capsule) Beast.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1, 0); c.Height = 2f; c.Radius = 0.5f; });
        Status = Beast.AddComponent<StatusC>(s => { s.atk = 12; s.matk = 7; });
        Model = Beast.AddComponent<ClipPlayer>(p => p.PlayOnStart = false);
        Sound = Beast.AddComponent<AudioSource>();
        beforeAttack?.Invoke(Beast);
        Attack = Beast.AddComponent<AttackTriggerC>(a =>
        {
            a.attackPrefab = SwingTemplate;
            a.attackCombo = Clips.Cast<AnimationClip?>().ToList();
            configure?.Invoke(a);
        });
        World.EndDeferWake();
        Step();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public SceneObject Beast { get; }
    public StatusC Status { get; }
    public ClipPlayer Model { get; }
    public AudioSource Sound { get; }
    public AttackTriggerC Attack { get; }
    public AnimationClip[] Clips { get; }
    public SceneObject SwingTemplate { get; }
    public float Now => World.Time.Time;

    public void Step(int frames = 1) => Test.Step(frames);

    public void StepSeconds(float seconds) => Test.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, float maxSeconds = 5f) => Test.StepUntil(condition, maxSeconds);

    /// <summary>"Fire1" held for one frame.</summary>
    public void Fire() { Test.Press("Fire1"); Step(); }

    public List<BulletStatusC> Swings() => World.FindAll<BulletStatusC>();

    public bool Playing(int comboStep) => Model.IsPlaying(Clips[comboStep].Name);
}
