using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Npc;
using Citywreck.Game.Player;

namespace Citywreck.Content;

/// <summary>The village's only creature: a friendly dog that trots between the houses and the square.</summary>
internal static partial class Field1Scene
{
    static partial void AddEnemies(AdventureField field)
    {
        var world = field.World;
        var sq = AdventureField.VillageSquare;
        var dog = world.Create("Village Dog", sq + new Vector3(-6, 0.05f, -4));
        dog.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 0.45f, 0); c.Height = 0.9f; c.Radius = 0.35f; });
        dog.AddComponent<CharacterMotorC>();
        var look = new CreatureKit.Look(new(0.75f, 0.55f, 0.35f), new(0.95f, 0.9f, 0.8f), new(0.3f, 0.2f, 0.12f), new(0.15f, 0.15f, 0.15f), 0.6f);
        // The model is built as a template part, then copied in with the dog's parts.
        var template = new SceneObject("DogModel");
        var model = CreatureKit.Quadruped(template, look);
        var clips = CreatureKit.Wolves;
        CreatureKit.Animate(model, clips.Idle, clips.Run);
        var live = world.Copy(model, dog);
        live.Name = "Model";
        var points = new[] { sq + new Vector3(-6, 0, -4), sq + new Vector3(6, 0, -4), sq + new Vector3(6, 0, 4), sq + new Vector3(-6, 0, 4) };
        var marks = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++) marks[i] = world.Create("Dog Walk " + (i + 1), points[i]).Transform;
        dog.AddComponent<NPCPatrollingC>(p =>
        {
            p.waypoints = marks;
            p.randomWaypoints = false;
            p.speed = 2.5f;
            p.idleDuration = 2.5f;
            p.mainModel = live;
            p.movingAnimation = clips.Run;
            p.idleAnimation = clips.Idle;
        });
        // Dialogue, shops and cut-scenes hold it still through freezeAll.
        dog.AddComponent<IgnorePlayerCollisionC>();
    }
}
