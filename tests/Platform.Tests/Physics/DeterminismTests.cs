/*
 * Plays a seeded pile of 80 crates several times and compares the final poses. Session builds the
 * scene, runs it for five seconds and returns positions and rotations by crate number, so that
 * runs can be compared element by element. Start poses, sizes and kicks come from Rng, hence the
 * order of the draws, and of the contacts that cause them, is part of what must repeat.
 */
using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

public class DeterminismTests
{
    /// <summary>Kicks itself off every crate it lands on, in a direction drawn from the seeded random numbers.</summary>
    private sealed class Kicker : Component, IContactHandler
    {
        public void OnContact(Node other)
        {
            // The tag sits on the crate node and a contact names the collider's node, so landing
            // on the floor or on a Ball child draws no numbers.
            if (!other.CompareTag("Box")) return;
            GetComponent<RigidBody>()!.AddImpulse(new Vector3(Rng.Range(-1f, 1f), Rng.Range(0f, 2f), Rng.Range(-1f, 1f)));
        }
    }

    private static (Vector3[] Positions, Quaternion[] Rotations) Session(int seed)
    {
        using var host = Host(s =>
        {
            Floor(s.Root).Add(new ContactLog());
            for (int i = 0; i < 80; i++)
            {
                var crate = Crate(s.Root, new Vector3(Rng.Range(-3f, 3f), Rng.Range(1f, 15f), Rng.Range(-3f, 3f)),
                    name: "Crate" + i, size: Rng.Range(0.6f, 1.2f));
                crate.EulerAngles = new Vector3(Rng.Range(0f, 360f), Rng.Range(0f, 360f), Rng.Range(0f, 360f));
                // Every third crate, 27 of the 80, trades its box for a ball set 0.4 off centre.
                if (i % 3 == 0)
                {
                    crate.GetComponent<BoxCollider>()!.Enabled = false;
                    crate.CreateChild("Ball").Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.4f, 0) });
                }
                crate.Add(new Kicker());
            }
        }, seed);
        host.RunFor(5f);
        var positions = new Vector3[80];
        var rotations = new Quaternion[80];
        for (int i = 0; i < 80; i++)
        {
            var crate = host.Node("Crate" + i);
            positions[i] = crate.Position;
            rotations[i] = crate.Rotation;
        }
        return (positions, rotations);
    }

    [Fact]
    public async Task SameSeed_GivesBitwiseIdenticalPoses_EvenWithSessionsRunningSideBySide()
    {
        // WhenAll returns the results in the order of the seeds, whichever session ends first, so
        // the first two runs share seed 7.
        var runs = await Task.WhenAll(new[] { 7, 7, 8 }.Select(seed => Task.Run(() => Session(seed))));
        var (a, b, other) = (runs[0], runs[1], runs[2]);
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Rotations, b.Rotations);
        Assert.NotEqual(a.Positions, other.Positions);
        // The pile really moved: most crates fell and kicked each other about.
        Assert.True(a.Positions.Count(p => p.Y < 6f) > 60);
    }
}
