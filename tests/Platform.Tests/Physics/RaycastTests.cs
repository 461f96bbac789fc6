/*
 * Casts rays into small scenes and checks which node is hit and where, also straight after a
 * change made by code with no step in between. Row lays out obstacles along the x axis for two
 * tests; the other two build their own scenes, one for a crate spawned and then destroyed, one for
 * a tap that must reach a handler through the camera. Rays go through the host's world or, once
 * MakeCurrent has been called, through the static Physics class.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class RaycastTests
{
    /// <summary>
    /// Gravity is zero so that everything stays where it is put and the expected distances can be
    /// worked out by hand.
    /// </summary>
    private static HeadlessHost Row() => Host(s =>
    {
        // Along +x from the origin: a trigger, a switched-off crate, a compound crate, a static dock, a crate.
        Physics.Gravity = Vector3.Zero;
        var zone = s.Root.CreateChild("Zone");
        zone.Position = new Vector3(2, 0, 0);
        zone.Add(new BoxCollider { IsTrigger = true });
        Crate(s.Root, new Vector3(4, 0, 0), name: "Off").GetComponent<BoxCollider>()!.Enabled = false;
        var compound = s.Root.CreateChild("Compound");
        compound.Position = new Vector3(7, 0, 0);
        compound.Add(new RigidBody());
        var part = compound.CreateChild("Part");
        part.LocalPosition = new Vector3(-0.5f, 0, 0);
        part.Add(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0, 0) });
        var dock = s.Root.CreateChild("Dock");
        dock.Position = new Vector3(10, 0, 0);
        // With the centre offset the dock spans x = 9.5 to 11.5, which gives the 9.5 expected for
        // a ray from the origin.
        dock.Add(new BoxCollider { Size = new Vector3(2, 2, 2), Center = new Vector3(0.5f, 0, 0) });
        Crate(s.Root, new Vector3(14, 0, 0), name: "Far");
    });

    [Fact]
    public void Raycast_HitsTheNearestEnabledSolid_SkippingTriggersAndSwitchedOffColliders()
    {
        using var host = Row();
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(host.World().Raycast(ray, 100f, out var hit));
        Assert.Same(host.Node("Part"), hit.Node);   // the collider's node, not the body's
        Assert.Equal(6f, hit.Distance, 3);         // part centred at x = 6.5, half width 0.5
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f);

        // Taking the nearest target away uncovers the next one, and switching Off on later puts a
        // new one in front, with its face at x = 3.5. No step runs in between.
        host.Node("Part").GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(host.World().Raycast(ray, 100f, out hit));
        Assert.Same(host.Node("Dock"), hit.Node);   // static colliders are hit too, centre offset applied
        Assert.Equal(9.5f, hit.Distance, 3);

        host.Node("Off").GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(host.World().Raycast(ray, 100f, out hit));
        Assert.Same(host.Node("Off"), hit.Node);
    }

    [Fact]
    public void Raycast_RespectsMaxDistance_AndSeesNodesMovedByCode()
    {
        using var host = Row();
        // The ray starts just past the dock, and Far's near face is at 13.5, so the hit is 1.5
        // away: beyond 1, within 5.
        var ray = new Ray(new Vector3(12, 0, 0), Vector3.UnitX);
        Assert.False(host.World().Raycast(ray, 1f, out _));
        Assert.True(host.World().Raycast(ray, 5f, out var hit));
        Assert.Same(host.Node("Far"), hit.Node);

        // The dock now spans 12.5 to 14.5, which puts its near face 0.5 from the start of the ray,
        // in front of Far.
        host.Node("Dock").Position = new Vector3(13, 0, 0);   // no step in between
        Assert.True(host.World().Raycast(ray, 5f, out hit));
        Assert.Same(host.Node("Dock"), hit.Node);

        host.Engine.MakeCurrent();
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out _));
    }

    [Fact]
    public void Raycast_SeesACrateSpawnedThisFrame_AndForgetsADestroyedOne()
    {
        using var host = Host(s => { });
        host.Engine.MakeCurrent();
        // Added after the step that Host runs, so this body has not been through a step when the
        // ray is cast.
        var crate = Crate(host.Scene.Root, new Vector3(0, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, 10f, out var hit));
        Assert.Same(crate, hit.Node);

        Spawner.Destroy(crate);
        host.Step();
        Assert.False(Physics.Raycast(ray, 10f, out _));
    }

    [Fact]
    public void PointerPress_ReachesTheCrateUnderThePointer()
    {
        using var host = Host(s =>
        {
            var cam = s.Root.CreateChild("Camera");
            cam.Position = new Vector3(0, 10, 0);
            // The camera looks straight down, parallel to the y axis, so the up vector has to be
            // another axis.
            cam.LookAt(Vector3.Zero, Vector3.UnitZ);
            cam.Add(new Camera());
            Floor(s.Root);
            Crate(s.Root, new Vector3(2, 0.5f, 1)).Add(new PressLog());
        });
        host.RunFor(1f);
        var crate = host.Node("Crate");
        host.Tap(host.ScreenPointOf(crate.Position)!.Value);
        Assert.Equal(1, crate.GetComponent<PressLog>()!.Presses);
        host.Tap(host.ScreenPointOf(new Vector3(-4, 0, -4))!.Value);   // the floor has no handler
        Assert.Equal(1, crate.GetComponent<PressLog>()!.Presses);
    }

    private sealed class PressLog : Component, IPointerPress
    {
        public int Presses;
        public void OnPointerPress() => Presses++;
    }
}
