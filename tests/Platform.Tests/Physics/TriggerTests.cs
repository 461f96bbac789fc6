/*
 * Checks when a trigger collider reports a body entering or leaving, in headless scenes that each
 * test builds for itself. The TriggerLog beside a zone gathers the reported nodes in Entered and
 * Exited, and comparing whole lists catches missed and doubled reports alike. The lists are
 * cumulative, so after a second visit they still hold the first.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class TriggerTests
{
    /// <summary>
    /// Both shapes reach 1.5 sideways, but the box only 0.5 up and down against the sphere's 1.5.
    /// Tests fetch the log by node name, so two zones in one scene need different names.
    /// </summary>
    private static Node Zone(Node parent, Vector3 position, bool sphere, string name = "Zone")
    {
        var zone = parent.CreateChild(name);
        zone.Position = position;
        if (sphere) zone.Add(new SphereCollider { Radius = 1.5f, IsTrigger = true });
        else zone.Add(new BoxCollider { Size = new Vector3(3, 1, 3), IsTrigger = true });
        zone.Add(new TriggerLog());
        return zone;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_BodyFallingThrough_EntersOnceExitsOnce_AndPassesFreely(bool sphere)
    {
        using var host = Host(s =>
        {
            Floor(s.Root, topY: -20f);
            Zone(s.Root, new Vector3(0, 5, 0), sphere);
            Crate(s.Root, new Vector3(0, 10, 0));
        });
        var crate = host.Node("Crate");
        var log = host.Node("Zone").GetComponent<TriggerLog>()!;

        // The crate is 1 high (it ends at -19.5 on a floor at -20), so with its centre just under
        // 5 it still overlaps the box zone, which spans 4.5 to 5.5.
        host.RunUntil(() => crate.Position.Y < 5f);
        Assert.Equal(new[] { crate }, log.Entered);
        Assert.Empty(log.Exited);

        host.RunFor(4f);
        Assert.Equal(new[] { crate }, log.Entered);
        Assert.Equal(new[] { crate }, log.Exited);
        Assert.Equal(-19.5f, crate.Position.Y, 1);   // nothing in the zone held it up
    }

    [Fact]
    public void Trigger_StayingInsideAsleep_ReportsOnce_LeavingAndComingBack_ReportsAgain()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Zone(s.Root, new Vector3(0, 0.5f, 0), sphere: false);
            // Starts at 0.5 to 1.5, already overlapping the zone's 0 to 1; settling and falling
            // asleep there must add no second entry and no exit.
            Crate(s.Root, new Vector3(0, 1, 0));
        });
        var crate = host.Node("Crate");
        var log = host.Node("Zone").GetComponent<TriggerLog>()!;

        host.RunFor(5f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(new[] { crate }, log.Entered);
        Assert.Empty(log.Exited);

        crate.Position = new Vector3(10, 0.5f, 0);   // moved by code
        host.Step();
        Assert.Equal(new[] { crate }, log.Exited);

        crate.Position = new Vector3(0, 0.5f, 0);
        host.Step();
        Assert.Equal(new[] { crate, crate }, log.Entered);
        host.RunFor(3f);
        Assert.Equal(2, log.Entered.Count);
        Assert.Single(log.Exited);
    }

    [Fact]
    public void Trigger_IgnoresStaticCollidersAndOtherZones()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            // Spans -0.5 to 0.5 in height, so it cuts through the floor's surface as well as the
            // second zone.
            Zone(s.Root, new Vector3(0, 0, 0), sphere: false);
            Zone(s.Root, new Vector3(0.5f, 0, 0), sphere: true, name: "Second");
        });
        host.RunFor(1f);
        Assert.Empty(host.Node("Zone").GetComponent<TriggerLog>()!.Entered);
        Assert.Empty(host.Node("Second").GetComponent<TriggerLog>()!.Entered);
    }

    [Fact]
    public void Trigger_CarriedByAKinematicBody_MovesWithIt_AndReportsToZoneAndBodyNodes()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
            var scoop = s.Root.CreateChild("Scoop");
            scoop.Position = new Vector3(-6, 3, 0);
            scoop.Add(new RigidBody { IsKinematic = true });
            scoop.Add(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });   // its own shape: not reported
            scoop.Add(new TriggerLog());
            var zone = scoop.CreateChild("Zone");
            // Puts the zone at world height 1, spanning 0.4 to 1.6: it cuts into the crate, whose
            // top is at 1, while the scoop's own box stays above 2.75.
            zone.LocalPosition = new Vector3(0, -2, 0);
            zone.Add(new SphereCollider { Radius = 0.6f, IsTrigger = true });
            zone.Add(new TriggerLog());
        });
        var crate = host.Node("Crate");
        var scoop = host.Node("Scoop");
        var zoneLog = host.Node("Zone").GetComponent<TriggerLog>()!;
        var scoopLog = scoop.GetComponent<TriggerLog>()!;

        host.Step(30);
        Assert.Empty(zoneLog.Entered);
        // 120 steps of 0.1 carry the scoop from x = -6 to 6, so the zone starts and ends clear of
        // the crate.
        for (int i = 0; i < 120; i++)
        {
            scoop.Position += new Vector3(0.1f, 0, 0);   // passes over the crate, the zone through it
            host.Step();
        }
        Assert.Equal(new[] { crate }, zoneLog.Entered);
        Assert.Equal(new[] { crate }, zoneLog.Exited);
        Assert.Equal(new[] { crate }, scoopLog.Entered);
        Assert.Equal(0f, crate.Position.X, 2);   // the zone did not push it
    }

    [Fact]
    public void Trigger_HandlerThatDestroysTheEnteringBody_IsSafe_AndItLeavesSilently()
    {
        using var host = Host(s =>
        {
            Floor(s.Root, topY: -20f);
            Zone(s.Root, new Vector3(0, 5, 0), sphere: false);
            Crate(s.Root, new Vector3(0, 8, 0));
            Crate(s.Root, new Vector3(0.2f, 8, 0.2f), name: "Second");
        });
        var log = host.Node("Zone").GetComponent<TriggerLog>()!;
        // Set before time runs, so the first entry already meets it. The node is switched off
        // while its entry is being reported; the other crate must still get its own report.
        log.Then = other => other.SetActive(false);
        host.RunFor(3f);
        Assert.Equal(2, log.Entered.Count);
        Assert.Empty(log.Exited);
        Assert.Equal(0, host.World().BodyCount);
    }
}
