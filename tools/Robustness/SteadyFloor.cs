using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Robustness;

/// <summary>
/// The level scene in steady play, the same in every run with the same seed: all four docks bought, shown and
/// packing, their robots setting crates loose; all four bays open with ships coming, taking crates, paying and
/// leaving; the crates nobody moves drifting to the sun and burning there, knocking together and breaking, or
/// expiring. Scripted hands put the crate nearest the sun into a waiting ship's hold every 1.2 s, as a player's
/// drag would. On top, a crowd of crates from the real crate template is loose on the field to scale the floor up.
/// </summary>
/// <remarks>
/// So that the crowd stays the same size for a whole measurement, however long, its crates are unbreakable and never
/// expire (each is stowed as a hold would, though it stays on the field) and each one that has drifted to
/// <see cref="RecycleZ"/>, short of the sun's heat, or out to the side is set back at rest at <see cref="TopZ"/>.
/// The crowd fills a grid of 10 across and 10 deep, 3 layers per
/// 300 crates, the next 300 stacked above. The play plane holds far fewer than the larger crowds, so the crowd's
/// crates do not take part in the plane's rules (their drag handler, which brings knocked crates back to the plane and
/// takes knocks, is switched off): they are bodies, meshes and components to scale the floor, while the crates the
/// docks pack play by every rule.
/// </remarks>
public static class SteadyFloor
{
    public const int Unscripted = 42;
    public const float RecycleZ = -24f;
    public const float TopZ = 4f;

    /// <summary>How far from the middle a crowd crate may be pushed across before it is set back (the bays' holds start at 16.5).</summary>
    public const float SideX = 14f;

    /// <summary>Game seconds between two crates put into holds.</summary>
    public const float HandSeconds = 1.2f;

    /// <summary>The scenes: 0 makes the profile and goes on to the level scene, which holds the crowd and the hands.</summary>
    public static SceneCatalog Catalog(int crowd, Action<Scene>? extra = null) => new SceneCatalog()
        .Add(0, s =>
        {
            s.CreateNode("Profile").Add(new DataLoader());
            s.CreateNode("Go").Add(new GoToLevel());
        })
        .Add(4, _ => { })
        .Add(LevelScene.Number, s =>
        {
            LevelScene.Build(s);
            s.CreateNode("Crowd").Add(new Crowd { Count = crowd });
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

    /// <summary>Where crowd crate <paramref name="i"/> starts.</summary>
    public static Vector3 GridPoint(int i) =>
        new(-12.6f + 2.8f * (i % 10), -2f + 2f * (i / 10 % 3) + 6f * (i / 300), TopZ - 2.8f * (i / 30 % 10));

    /// <summary>Where a crowd crate that has drifted to <see cref="RecycleZ"/> or out to the side is set back.</summary>
    public static bool Recycle(Vector3 p, out Vector3 back)
    {
        back = new Vector3(Math.Clamp(p.X, -SideX + 1f, SideX - 1f), p.Y, TopZ);
        return p.Z < RecycleZ || MathF.Abs(p.X) > SideX;
    }

    /// <summary>Ships in their bays with their lids open.</summary>
    public static int DockedShips(Scene scene)
    {
        int n = 0;
        foreach (var bay in scene.FindAll<TruckHolder>())
            if (bay.Ship is { Ready: true }) n++;
        return n;
    }

    /// <summary>Buys and opens everything at its first frame, keeps the crowd on the field and loads the ships.</summary>
    public sealed class Crowd : Component
    {
        public int Count = 300;

        /// <summary>The crowd's bodies, once every crowd crate has picked its look.</summary>
        public readonly List<RigidBody> Bodies = new();

        /// <summary>Ships sent to a bay, arrived or paid: the moments that build and remove things.</summary>
        public int Traffic;

        /// <summary>Crates put into holds by the hands.</summary>
        public int Loaded;

        private readonly HashSet<Box> _crowd = new();

        // The bodies' nodes side by side: the recycling check reads every crate's position each frame, and going
        // through each body component first would double its cache misses (a cost of the bench, not of the game).
        private Node[] _nodes = Array.Empty<Node>();
        private TruckHolder[] _bays = Array.Empty<TruckHolder>();
        private bool[] _available = Array.Empty<bool>();
        private List<Maker>? _docks;
        private bool _collected;
        private float _nextHand;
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

        protected override void OnFirstFrame()
        {
            var run = DataLoader.Instance!.CurrentLevel!;
            run.SetCash(100000);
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
                _crowd.Add(crate.GetComponent<Box>()!);
            }
            _nextHand = (float)GameTime.Time + 2f;
        }

        protected override void OnFrame()
        {
            OpenTheDocks();
            if (!_collected)
            {
                // The crates pick their look (their physical part) at their own first frame.
                Bodies.Clear();
                foreach (var box in _crowd)
                    if (box.Part?.GetComponent<RigidBody>() is { } body) Bodies.Add(body);
                _collected = Bodies.Count >= Count;
                if (_collected)
                {
                    _nodes = Bodies.Select(b => b.Node).ToArray();
                    foreach (var box in _crowd)
                    {
                        box.Stow();
                        if (box.Part?.GetComponent<MouseCollect>() is { } hands) hands.Enabled = false;
                    }
                }
            }
            else
            {
                var nodes = _nodes;
                for (int i = 0; i < nodes.Length; i++)
                {
                    var node = nodes[i];
                    if (!Recycle(node.Position, out var back)) continue;
                    node.Position = back;
                    Bodies[i].Velocity = Vector3.Zero;
                }
            }
            if (GameTime.Time >= _nextHand)
            {
                _nextHand += HandSeconds;
                LoadOne();
            }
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

        private void OpenTheDocks()
        {
            var docks = _docks ??= Scenes.Active.FindAll<Maker>().ToList();
            for (int i = 0; i < docks.Count; i++)
                if (docks[i].IsShown && !docks[i].OpenState) docks[i].Open();
        }

        /// <summary>The loose dock crate nearest the sun goes into the first ship that is ready, as if dragged there.</summary>
        private void LoadOne()
        {
            Truck? ship = null;
            for (int i = 0; i < _bays.Length && ship is null; i++)
                if (_bays[i].Ship is { Ready: true, IsLeaving: false, BoxHolder: not null } s) ship = s;
            if (ship is null) return;

            // A loose crate is a child of the scene root (a robot lets go of it there; holds and grippers hold the
            // others), so the root's children are all there is to look at: a walk of the whole scene, thousands of
            // nodes with a large crowd, would be the hands' cost, not the game's.
            Box? nearest = null;
            float nearestZ = float.MaxValue;
            var loose = Scenes.Active.Root;
            for (int i = 0; i < loose.ChildCount; i++)
            {
                var child = loose.GetChild(i);
                if (!child.ActiveInScene || child.GetComponent<Box>() is not { } box) continue;
                if (_crowd.Contains(box) || box.IsStowed || box.IsBreaking || box.Part is not { } part) continue;
                if (part.GetComponent<RigidBody>() is not { IsKinematic: false }) continue;
                float z = part.Position.Z;
                if (z < nearestZ)
                {
                    nearestZ = z;
                    nearest = box;
                }
            }
            if (nearest?.Part?.GetComponent<RigidBody>() is not { } crate) return;
            crate.Velocity = Vector3.Zero;
            crate.Teleport(ship.BoxHolder!.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            Loaded++;
        }
    }
}
