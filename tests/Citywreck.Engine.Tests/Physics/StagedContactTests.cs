/*
 * Sends contacts straight through Contacts without a physics step; the walker stands 20 units from
 * the zone, so what the two logs hold can only come from the staged calls.
 */
using System.Numerics;
using Citywreck.Testing;

namespace Citywreck.Engine.Tests.Physics;

/// <summary>The test kit's staged contacts go through the physics' own delivery, so fixtures see what play sees.</summary>
public class StagedContactTests
{
    [Fact]
    public void A_staged_contact_reaches_every_component_of_an_active_object_and_none_of_an_inactive_one()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var first = zone.AddComponent<ReportLog>();
        var second = zone.AddComponent<ReportLog>();
        var walker = s.Capsule(new Vector3(20, 0, 0));

        Contacts.TriggerEnter(zone, walker);
        Contacts.TriggerExit(zone, walker);
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, first.Events);
        Assert.Equal(first.Events, second.Events);

        // The logs are not cleared, so a count still at 2 shows the switched-off zone received
        // nothing.
        zone.SetActive(false);
        Contacts.TriggerEnter(zone, walker);
        Assert.Equal(2, first.Events.Count);
    }
}
