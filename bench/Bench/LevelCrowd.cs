using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Bench;

/// <summary>
/// The real level scene in its busiest shape: all four docks bought and shown, all four bays open with ships
/// coming and going (cash is high, so a ship arrives every 5 s), and a crowd of crates from the real crate template
/// loose on the field under the level's gravity.
/// </summary>
/// <remarks>
/// So that the crowd stays the same size for the whole measurement the crates are unbreakable (their health is
/// set out of reach, as a hold does) and each one that has drifted to <see cref="RecycleZ"/>, short of the sun's heat,
/// is set back at rest at <see cref="TopZ"/>, as if dragged back by a player. The docks stay shut, so no new crate
/// is packed. A crate expires 120 s after its first frame; measure within that.
/// </remarks>
internal static class LevelCrowd
{
    public const int Unscripted = 42;
    public const float RecycleZ = -24f;
    public const float TopZ = 4f;

    /// <summary>The scenes: 0 makes the profile and goes on to the level scene, which holds the crowd.</summary>
    public static SceneCatalog Catalog(int crates, Action<Scene>? extra = null) => new SceneCatalog()
        .Add(0, s =>
        {
            s.CreateNode("Profile").Add(new DataLoader());
            s.CreateNode("Go").Add(new GoToLevel());
        })
        .Add(4, _ => { })
        .Add(LevelScene.Number, s =>
        {
            LevelScene.Build(s);
            s.CreateNode("Crowd").Add(new Crowd { Count = crates });
            extra?.Invoke(s);
        });

    private sealed class GoToLevel : Component
    {
        protected override void OnFirstFrame()
        {
            DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = Unscripted });
            Scenes.Load(LevelScene.Number);
        }
    }

    /// <summary>Where crate <paramref name="i"/> starts: a grid of 10 across, 3 high, 10 deep in front of the docks.</summary>
    public static Vector3 GridPoint(int i) =>
        new(-12.6f + 2.8f * (i % 10), -2f + 2f * (i / 10 % 3), TopZ - 2.8f * (i / 30 % 10) - 28f * (i / 300));

    /// <summary>How far from the middle a crate may be pushed across before it is set back (the bays' holds start at 16.5).</summary>
    public const float SideX = 14f;

    /// <summary>Where a crate that has drifted to <see cref="RecycleZ"/> or out to the side is set back.</summary>
    public static bool Recycle(Vector3 p, out Vector3 back)
    {
        back = new Vector3(Math.Clamp(p.X, -SideX + 1f, SideX - 1f), p.Y, TopZ);
        return p.Z < RecycleZ || MathF.Abs(p.X) > SideX;
    }

    /// <summary>Sets up the floor at its first frame and keeps the crowd on the field.</summary>
    public sealed class Crowd : Component
    {
        public int Count = 300;
        public readonly List<RigidBody> Bodies = new();
        private bool _collected;

        /// <summary>Counts ships sent to a bay, docking and paying: the moments that build and remove things.</summary>
        public int Traffic;
        private TruckHolder[] _bays = Array.Empty<TruckHolder>();
        private bool[] _available = Array.Empty<bool>();
        private Events.ShipArrived? _arrived;
        private Events.EarnedCash? _paid;

        protected override void OnEnabled()
        {
            Events.OnShipArrived += _arrived ??= () => Traffic++;
            Events.OnEarnedCash += _paid ??= _ => Traffic++;
        }

        protected override void OnDisabled()
        {
            Events.OnShipArrived -= _arrived!;
            Events.OnEarnedCash -= _paid!;
        }

        protected override void OnLateFrame()
        {
            for (int i = 0; i < _bays.Length; i++)
            {
                if (_bays[i].Available == _available[i]) continue;
                _available[i] = _bays[i].Available;
                Traffic++;
            }
        }

        protected override void OnFirstFrame()
        {
            var run = DataLoader.Instance!.CurrentLevel!;
            run.SetCash(5000);
            for (int i = 1; i <= 4; i++)
            {
                run.DockSlots = i;
                Events.InvokeBuilderSlotsChanged(i);
            }
            for (int i = 1; i <= 4; i++)
            {
                run.ShipSlots = i;
                Events.InvokeShipSlotsChanged(i);
            }
            _bays = Scenes.Active.FindAll<TruckHolder>().ToArray();
            _available = _bays.Select(b => b.Available).ToArray();
            var template = CrateTemplate.Create();
            for (int i = 0; i < Count; i++)
            {
                var crate = Spawner.Spawn(template, GridPoint(i), Quaternion.Identity);
                Helper.SetLoose(crate);
                var box = crate.GetComponent<Box>()!;
                box.Health = float.MaxValue;
            }
        }

        protected override void OnFrame()
        {
            if (!_collected)
            {
                // The crates pick their look (their physical part) at their own first frame.
                Bodies.Clear();
                foreach (var box in Scenes.Active.FindAll<Box>())
                    if (box.Part?.GetComponent<RigidBody>() is { } body) Bodies.Add(body);
                _collected = Bodies.Count >= Count;
                return;
            }
            for (int i = 0; i < Bodies.Count; i++)
            {
                var body = Bodies[i];
                var node = body.Node;
                if (!Recycle(node.Position, out var back)) continue;
                node.Position = back;
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Ships in their bays with their lids open.</summary>
    public static int DockedShips(Scene scene)
    {
        int n = 0;
        foreach (var bay in scene.FindAll<TruckHolder>())
            if (bay.Ship is { Ready: true }) n++;
        return n;
    }
}
