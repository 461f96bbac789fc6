using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

/// <summary>Bodies and shapes of nodes that are switched off and on again (pools, crate pieces) are kept, not remade.</summary>
public class BodyReuseTests
{
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void SwitchedOffBody_IsParked_OutOfReach_AndComesBackAsTheSameJitterBody_WithANewIdentity()
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            var zone = s.Root.CreateChild("Zone");
            zone.Add(new BoxCollider { Size = new Vector3(20, 4, 20), IsTrigger = true });
            zone.Add(new TriggerLog());
            Crate(s.Root, new Vector3(0, 0.5f, 0), name: "Parked");
            Crate(s.Root, new Vector3(8, 6f, 0), name: "Faller");
        });
        var parked = host.Node("Parked");
        var floor = host.Node("Floor").GetComponent<ContactLog>()!;
        var zone = host.Node("Zone").GetComponent<TriggerLog>()!;
        host.RunFor(1f);
        var rb = parked.GetComponent<RigidBody>()!;
        var jitterBody = rb.Body!.Body;
        int oldId = rb.Body.Id;

        parked.SetActive(false);
        Assert.False(rb.IsSimulated);
        Assert.Equal(3, host.World().JitterBodyCount);   // floor, faller and the parked one
        Assert.False(host.World().Raycast(Down, 9.2f, out _));

        // Something dropped where the parked body lies goes through it.
        var faller = host.Node("Faller");
        faller.GetComponent<RigidBody>()!.Teleport(new Vector3(0, 3f, 0), Quaternion.Identity);
        host.RunFor(2f);
        Assert.Equal(0.5f, faller.Position.Y, 1);
        Assert.DoesNotContain(parked, floor.Others.Skip(2));
        faller.GetComponent<RigidBody>()!.Teleport(new Vector3(8, 0.5f, 0), Quaternion.Identity);
        host.Step(2);

        parked.Position = new Vector3(-4, 2f, 0);
        rb.Velocity = new Vector3(0, 1f, 0);   // set while out: applied on return
        int floorContacts = floor.Others.Count, entries = zone.Entered.Count;
        parked.SetActive(true);
        Assert.Same(jitterBody, rb.Body!.Body);
        Assert.NotEqual(oldId, rb.Body.Id);
        Assert.Equal(new Vector3(0, 1f, 0), rb.Velocity);
        host.RunFor(2f);
        Assert.Equal(-4f, parked.Position.X, 2);
        Assert.Equal(0.5f, parked.Position.Y, 1);
        Assert.Equal(parked, floor.Others[floorContacts]);   // a new touch, reported again
        Assert.Equal(entries + 1, zone.Entered.Count);
        Assert.True(host.World().Raycast(new Ray(new Vector3(-4, 10, 0), -Vector3.UnitY), 20f, out var hit));
        Assert.Equal(parked, hit.Node);
    }

    [Fact]
    public void ParkingABodyThatOthersSleepOn_WakesThem_AndTheyFall_ThenItLandsOnThemWhenBack()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0), name: "Bottom");
            Crate(s.Root, new Vector3(0, 1.5f, 0), name: "Top");
        });
        var bottom = host.Node("Bottom");
        var top = host.Node("Top");
        host.RunFor(3f);
        Assert.True(top.GetComponent<RigidBody>()!.IsSleeping);

        bottom.SetActive(false);
        host.RunFor(2f);
        Assert.Equal(0.5f, top.Position.Y, 1);   // woken, and fell to the floor through where the parked body is
        Assert.True(top.GetComponent<RigidBody>()!.IsSleeping);

        bottom.Position = new Vector3(0, 3f, 0);
        bottom.SetActive(true);
        host.RunFor(3f);
        Assert.Equal(1.5f, bottom.Position.Y, 1);   // back, and resting on the one that fell
        Assert.Equal(0.5f, top.Position.Y, 1);
    }

    [Fact]
    public void ShapesAreKept_WhileTheyFit_AndRebuilt_WhenSizeOrPlaceChanged()
    {
        using var host = Host(s =>
        {
            var crate = Crate(s.Root, new Vector3(0, 5, 0));
            crate.GetComponent<RigidBody>()!.UseGravity = false;
            var lid = crate.CreateChild("Lid");
            lid.LocalPosition = new Vector3(0, 1, 0);
            lid.Add(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
            var wall = s.Root.CreateChild("Wall");
            wall.Position = new Vector3(3, 0, 0);
            wall.Add(new BoxCollider { Size = new Vector3(1, 4, 1) });
        });
        var crate = host.Node("Crate");
        var lid = host.Node("Lid").GetComponent<BoxCollider>()!;
        var wall = host.Node("Wall").GetComponent<BoxCollider>()!;
        host.Step();
        var lidShape = lid.Shape;
        var wallShape = wall.Shape;
        var wallBody = wall.Attachment!.Body;

        // Round a pool and back, turned on the way: the same shapes and static body come back.
        crate.SetActive(false);
        wall.Node.SetActive(false);
        Assert.False(host.World().Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), 20f, out _));
        crate.Rotation = Quaternion.CreateFromYawPitchRoll(1.3f, 0.4f, 0f);
        crate.SetActive(true);
        wall.Node.SetActive(true);
        host.Step();
        Assert.Same(lidShape, lid.Shape);
        Assert.Same(wallShape, wall.Shape);
        Assert.Same(wallBody, wall.Attachment!.Body);
        Assert.True(host.World().Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), 20f, out var hit));
        Assert.Equal(wall.Node, hit.Node);

        // Moved within its body and resized while out: built anew, where and as large as it now is.
        crate.SetActive(false);
        crate.Rotation = Quaternion.Identity;
        lid.Node.LocalPosition = new Vector3(0, 2, 0);
        lid.Size = new Vector3(1, 0.4f, 1);
        crate.SetActive(true);
        host.Step();
        Assert.NotSame(lidShape, lid.Shape);
        Assert.True(host.World().Raycast(Down, 20f, out hit));
        Assert.Equal(lid.Node, hit.Node);
        Assert.Equal(crate.Position.Y + 2.2f, hit.Point.Y, 2);
    }

    [Fact]
    public void DestroyingASwitchedOffNode_FreesItsParkedBodies()
    {
        using var host = Host(s =>
        {
            Floor(s.Root);
            Crate(s.Root, new Vector3(0, 0.5f, 0));
            s.Root.CreateChild("Post").Add(new BoxCollider());
        });
        host.Node("Crate").SetActive(false);
        host.Node("Post").SetActive(false);
        Assert.Equal(3, host.World().JitterBodyCount);
        Spawner.Destroy(host.Node("Crate"));
        Spawner.Destroy(host.Node("Post"));
        host.Step();
        Assert.Equal(1, host.World().JitterBodyCount);
    }

    [Fact]
    public void PooledCratesWithPieces_GoingRoundAgainAndAgain_AllocateNothing_AndKeepTouchingTheFloor()
    {
        using var host = Host(s => Floor(s.Root).Add(new ContactLog()));
        var pool = host.Scene.Pool(new Template("Crate", root =>
        {
            root.Add(new RigidBody());
            root.Add(new BoxCollider());
            var piece = root.CreateChild("Piece");
            piece.LocalPosition = new Vector3(0, 0.75f, 0);
            piece.Add(new RigidBody());
            piece.Add(new BoxCollider { Size = new Vector3(0.5f) });
            piece.SetActive(false);
        }));
        var floor = host.Node("Floor").GetComponent<ContactLog>()!;
        int taken = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 6 == 0)
                {
                    var copy = pool.Take(new Vector3(-6 + taken % 12, 1.5f, 0f), Quaternion.Identity);
                    // Every other one breaks open: its piece goes live on its own.
                    copy.Find("Piece")!.SetActive(taken++ % 2 == 0);
                    pool.GiveBack(copy, 0.8f);
                }
                host.Step();
            }
        }

        Run(1200);   // Jitter's island and arbiter pools settle too
        int held = pool.Count, jitterBodies = host.World().JitterBodyCount;
        floor.Others.Clear();
        floor.Others.Capacity = 1000;
        // The fewest bytes of three windows: a one-off on this thread lands in one window only, while a body or
        // shape made per copy shows in all three.
        long bytes = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
            Run(300);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(held, pool.Count);
        Assert.Equal(jitterBodies, host.World().JitterBodyCount);
        Assert.True(floor.Others.Count >= 3 * 300 / 6, $"{floor.Others.Count} floor contacts");
        Assert.Equal(0, bytes);
    }
    /// <summary>
    /// A pool built ahead has its copies' bodies and shapes (and emitters' buffers) built with it: a copy's first life makes no body, it
    /// lands and rests like any other, and the bodies of copies that never lived go when their scene goes.
    /// </summary>
    [Fact]
    public void PrewarmedCopies_GoLiveWithoutMakingBodies_AndThoseNeverTakenAreFreedWithTheirScene()
    {
        var template = new Template("Block", root =>
        {
            root.Add(new RigidBody { Damping = 0f });
            root.Add(new BoxCollider { Size = Vector3.One });
            root.Add(new ParticleEmitter { Capacity = 64 });   // its buffer is built ahead too
            var lid = root.CreateChild("Lid");
            lid.LocalPosition = new Vector3(0f, 0.6f, 0f);
            lid.Add(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
        });
        using var host = Host(s => Floor(s.Root), scene1: s => Floor(s.Root));
        int bodies = host.World().JitterBodyCount;
        var pool = host.Scene.Pool(template);
        pool.Prewarm(4);
        Assert.Equal(bodies + 4, host.World().JitterBodyCount);
        Assert.False(host.World().Raycast(Down, 20f, out var hit) && hit.Node.Name == "Block");

        // The first take settles the code paths; the next three copies have never been live.
        pool.Take(new Vector3(-6f, 2f, 0f), Quaternion.Identity);
        host.Step(2);
        // Jitter's own step is counted apart: its islands' sets grow as new bodies join them, which is Jitter's.
        long jitterBytes = 0, stepStart = 0;
        var jitter = host.World().JitterWorld;
        Jitter2.World.WorldStep pre = _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep post = _ => jitterBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        jitter.PreStep += pre;
        jitter.PostStep += post;
        var taken = new List<Node>(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.Collect(); // inside the window: what the runtime drops at a collection must not be rebuilt in a frame
        for (int i = 0; i < 3; i++)
        {
            taken.Add(pool.Take(new Vector3(2f * i, 2f, 0f), Quaternion.Identity));
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitter.PreStep -= pre;
        jitter.PostStep -= post;
        // Unprimed, these three copies made 3.6 KB of bodies and shapes (and 64 particles each would be ~2 KB more);
        // what is left is a small part of one body.
        Assert.InRange(bytes - jitterBytes, 0, 300);
        host.RunFor(2f);
        // Resting on the floor on its own box, the lid's shape above it.
        Assert.All(taken, n => Assert.Equal(0.5f, n.Position.Y, 1));
        Assert.True(host.World().Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), 20f, out var top));
        Assert.Equal(1.2f, top.Point.Y, 1);
        Assert.Equal(bodies + 4, host.World().JitterBodyCount);

        // A new scene's pool frees what the last one built ahead and never used.
        Assert.Equal(0, pool.Idle);
        pool.Prewarm(8);
        Scenes.Load(1);
        host.Step(2);
        // The four that lived went with their nodes; the four built ahead wait for the next priming.
        Assert.Equal(bodies + 4, host.World().JitterBodyCount);
        host.Scene.Pool(template).Prewarm(1);
        Assert.Equal(bodies + 1, host.World().JitterBodyCount);
    }
}
