using System.Numerics;
using Citywreck.Engine;
using Citywreck.Game.Combat;
using Citywreck.Game.Rpg.Skills;
using Citywreck.Game.Rpg.Windows;

namespace Citywreck.Content;

public static partial class AdventurePlayer
{
    /// <summary>
    /// A new adventurer starts with the first level's skills on its shortcuts and three tree points. With
    /// the menu hub, "k" opens the skill tree page and the immediate-mode skill window stays shut.
    /// </summary>
    static partial void AddSkillParts(SceneObject beast)
    {
        BeastSkillKit.Beginner(beast);
        var skills = beast.GetComponent<SkillWindowC>();
        if (skills != null) skills.useLegacyUi = beast.GetComponent<UiMasterC>() == null;
    }

    /// <summary>The hub's health and skill bar and its skill tree page.</summary>
    static partial void AddSkillPages(UiMasterC hub)
    {
        hub.healthBarPrefab = BeastSkillKit.BarsTemplate(hint: BeastSkillKit.HubHint);
        hub.skillWindowPrefab = BeastSkillKit.TreeTemplate();
    }
}

internal static partial class Field1Scene
{
    /// <summary>A player without the menu hub gets the bar and the tree page from the field itself.</summary>
    internal static void Pages(AdventureField field)
    {
        if (field.Beast.GetComponent<UiMasterC>() != null) return;
        BeastSkillKit.PlayerBars(field.World, field.Beast);
        BeastSkillKit.TreePage(field.World, field.Beast);
    }

    /// <summary>The health and skill bar, the skill tree page, and a yard of dummies to try skills on.</summary>
    static partial void AddSkills(AdventureField field)
    {
        var w = field.World;
        Pages(field);
        SkillYard.Build(w, AdventureField.SkillYard);
    }
}

internal static partial class Field2Scene
{
    static partial void AddSkills(AdventureField field)
    {
        var w = field.World;
        Field1Scene.Pages(field);
        SkillYard.Build(w, AdventureField.WildsSkillYard);
    }
}

/// <summary>
/// A fenced sandy yard with dummies set out for the skills: a row to burn and slash, a far one on a
/// capsule the hook can drag in, and a ring for the meteors and the poison cloud.
/// </summary>
internal static class SkillYard
{
    private static readonly Color Sand = new(0.78f, 0.7f, 0.5f);
    private static readonly Color Fence = new(0.5f, 0.36f, 0.22f);

    /// <summary>
    /// The yard centred on <paramref name="at"/>, entered from its low-z side, where the beast should stand.
    /// The hook's dummy stands alone on the centre line, so nothing else catches the hook on its way.
    /// </summary>
    public static void Build(World world, Vector3 at)
    {
        SceneBlocks.Block(world, "SkillYard Sand", at + new Vector3(0, 0.012f, 0), new Vector3(18, 0.02f, 18), Sand, collider: false);
        for (int i = 0; i < 4; i++)
        {
            // Open on the entry side.
            if (i == 2) continue;
            float a = i * MathF.PI / 2;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var size = i % 2 == 0 ? new Vector3(18, 0.8f, 0.2f) : new Vector3(0.2f, 0.8f, 18);
            // A low fence: the beast steps over, the shots fly over.
            SceneBlocks.Block(world, "SkillYard Fence", at + dir * 9f + new Vector3(0, 0.4f, 0), size, Fence, collider: false);
        }

        var back = at + new Vector3(0, 0, -30);
        // Close on either side of the centre line: the cloud, the slam and the breath reach them.
        TrainingDummy.Create(world, "Near Dummy Left", at + new Vector3(-2.6f, 0, -4.5f), back, health: 900);
        TrainingDummy.Create(world, "Near Dummy Right", at + new Vector3(2.6f, 0, -4.5f), back, health: 900);
        // The hook's catch, alone on the centre line.
        PullDummy(world, "Hook Dummy", at + new Vector3(0, 0, 5f), back);
        // A group off the line for the meteors and the volley.
        TrainingDummy.Create(world, "Far Dummy Left", at + new Vector3(-5, 0, 3), back, health: 900);
        TrainingDummy.Create(world, "Far Dummy", at + new Vector3(-6.5f, 0, 5.5f), back, health: 900);
        TrainingDummy.Create(world, "Far Dummy Right", at + new Vector3(5, 0, 3), back, health: 900);
    }

    /// <summary>A dummy on a character capsule instead of a fixed box, so a hook can drag it.</summary>
    public static StatusC PullDummy(World world, string name, Vector3 at, Vector3 faces)
    {
        var dummy = TrainingDummy.Create(world, name, at, faces, health: 900);
        var box = dummy.GetComponent<BoxCollider>();
        if (box != null) world.Destroy(box);
        dummy.SceneObject.AddComponent<CharacterCapsule>(c => { c.Center = new Vector3(0, 1.2f, 0); c.Height = 2.4f; c.Radius = 0.5f; });
        return dummy;
    }
}
