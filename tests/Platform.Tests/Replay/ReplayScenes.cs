using System.Numerics;
using static SunsideDock.Platform.Tests.PhysicsFixture;

namespace SunsideDock.Platform.Tests;

/// <summary>
/// A small world that is sensitive to everything a replay must reproduce: crates at random places that kick each
/// other in random directions, a tap that knocks the crate under the pointer's column, a key that pushes them all, a
/// marker moved by the frame's game time, and an exit after 10 game seconds. Scene 0 draws random numbers every
/// frame and scene 2 is empty, so what happened before and after the recorded scene 1 differs between runs.
/// </summary>
internal sealed class ReplayWorld
{
    public const int Recorded = 1;
    public const int Crates = 24;

    public readonly List<Vector3> FinalPositions = new();
    public Vector3 FinalMarker;

    public SceneCatalog Catalog() => new SceneCatalog()
        .Add(0, s => s.CreateNode("Churn").Add(new Churn()))
        .Add(Recorded, s =>
        {
            Floor(s.Root);
            for (int i = 0; i < Crates; i++)
            {
                var crate = Crate(s.Root, new Vector3(Rng.Range(-4f, 4f), Rng.Range(1f, 9f), Rng.Range(-4f, 4f)), name: "Crate" + i);
                crate.Add(new Kicker());
            }
            s.CreateNode("Marker").Add(new Marker());
            s.CreateNode("Hands").Add(new Hands());
            s.CreateNode("Leaver").Add(new Leaver { World = this });
        })
        .Add(2, _ => { });

    private sealed class Churn : Component
    {
        protected override void OnFrame() => Rng.Range(0, 1000);
    }

    private sealed class Kicker : Component, IContactHandler
    {
        public void OnContact(Node other)
        {
            if (!other.CompareTag("Box")) return;
            GetComponent<RigidBody>()!.AddImpulse(new Vector3(Rng.Range(-0.5f, 0.5f), Rng.Range(0f, 1f), Rng.Range(-0.5f, 0.5f)));
        }
    }

    private sealed class Marker : Component
    {
        protected override void OnFrame() => Node.Position += new Vector3(GameTime.Delta, GameTime.UnscaledDelta * 0.5f, 0f);
    }

    private sealed class Hands : Component
    {
        private readonly List<RigidBody> _bodies = new();

        protected override void OnFrame()
        {
            if (Input.PointerPressed)
            {
                int column = (int)(Input.PointerPosition.X / Input.ScreenSize.X * Crates);
                var crate = Scenes.Active.Root.Find("Crate" + Math.Clamp(column, 0, Crates - 1));
                crate?.GetComponent<RigidBody>()?.AddImpulse(new Vector3(0f, 3f + Input.PointerPosition.Y * 0.01f, 0f));
            }
            if (Input.KeyDown(Key.A))
            {
                _bodies.Clear();
                Scenes.Active.Root.GetComponentsInChildren(_bodies);
                foreach (var b in _bodies) b.AddImpulse(new Vector3(1f, 0f, 0f));
            }
            if (Input.PointerHeld) GameTime.Scale = 0.5f;
            else GameTime.Scale = 1f;
        }
    }

    private sealed class Leaver : Component
    {
        public required ReplayWorld World;

        protected override void OnFirstFrame() => StartRoutine(Leave());

        private IEnumerator<Wait> Leave()
        {
            yield return Wait.Seconds(10f);
            for (int i = 0; i < Crates; i++) World.FinalPositions.Add(Scenes.Active.Root.Find("Crate" + i)!.Position);
            World.FinalMarker = Scenes.Active.Root.Find("Marker")!.Position;
            Scenes.Load(2);
        }
    }
}
