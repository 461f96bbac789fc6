using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The level's shipping floor: four docks along the near edge of the field facing the sun, the sun at the far
/// edge, four ship bays down the right side, and the dock and ship purchase buttons in the bottom corners of the screen.
/// </summary>
/// <remarks>
/// World layout (y up, play plane y = 0, gravity toward the sun along −z): crates are set loose a little in front
/// of the docks and drift about 36 units to the sun's heat in some 6 s at the base gravity, passing the bays on
/// their right, so each crate gives the player a few seconds to drag it onto a ship.
/// </remarks>
public static partial class LevelScene
{
    /// <summary>Where each dock stands when shown, in the order its slot opens (centre first, then outward).</summary>
    public static readonly Vector3[] DockPositions =
    {
        new(-4f, 0f, 7f), new(4f, 0f, 7f), new(-12f, 0f, 7f), new(12f, 0f, 7f),
    };

    /// <summary>Dock body size in world units (x across, y up, z deep).</summary>
    public static readonly Vector3 DockSize = new(5f, 3f, 4f);

    /// <summary>Ship bays down the right side, nearest first.</summary>
    public static readonly Vector3[] BayPositions =
    {
        new(19.5f, 0f, 2f), new(19.5f, 0f, -5f), new(19.5f, 0f, -12f), new(19.5f, 0f, -19f),
    };

    public static readonly Vector3 SunPosition = new(0f, 0f, -40f);
    public const float SunRadius = 8f;

    /// <summary>
    /// The sun's heat: a wide round zone behind the sun whose near edge, straight in front of the sun, is at
    /// <see cref="HeatEdgeZ"/>. A crate that drifts past the sun's disc still burns in it (at x = ±12, the outer
    /// docks' line, some 2 units further on), so crates do not float on past the sun for ever.
    /// </summary>
    public const float HeatEdgeZ = -34f;
    public const float HeatRadius = 40f;

    /// <summary>Centre of the heat zone: straight behind the sun.</summary>
    public static Vector3 HeatCentre => new(SunPosition.X, SunPosition.Y, HeatEdgeZ - HeatRadius);

    /// <summary>The first dock costs nothing: the level scripts tell the player so.</summary>
    public const int FirstDockPrice = 0;

    // The robot's own frame inside its dock: its x runs back into the dock (world +z), its z up. The robot's
    // rest-to-release move along −x then carries the crate toward the sun, and its turns about z swing it level.
    private static readonly Quaternion RobotMountRotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0f, 0f, 1f, 0f,
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 0f, 1f));

    static partial void BuildSimulation(LevelSceneContext context) => BuildSimulationParts(context);

    /// <summary>Builds the docks, the sun, the ship bays and the purchase buttons into the level scene.</summary>
    public static LevelSimulation BuildSimulationParts(LevelSceneContext context)
    {
        var scene = context.Scene;
        var crate = CrateTemplate.Create();

        BuildStationEdge(scene);
        scene.CreateNode("Crate Reach").Add(new CrateReachGrab());
        var docksNode = scene.CreateNode("Docks");
        var makers = new Maker[DockPositions.Length];
        for (int i = 0; i < makers.Length; i++) makers[i] = BuildDock(docksNode, i, DockPositions[i], crate);
        var (dockButton, dockPrice, dockClick) = PurchaseButton(context.Canvas, "Dock Purchase", "Buy dock", new Vector2(0f, 1f), new Vector2(PurchaseMargin, -PurchaseMargin));
        var docks = docksNode.Add(new DockManager
        {
            Slot1 = makers[0],
            Slot2 = makers[1],
            Slot3 = makers[2],
            Slot4 = makers[3],
            DockUI = dockButton,
            Pricing = dockPrice,
            NextBuy = FirstDockPrice,
        });
        dockPrice.Content = "$" + docks.NextBuy;
        dockClick.OnClick.AddListener(docks.TryBuy);
        ShowAffordability(dockButton, dockPrice, () => docks.NextBuy);

        var sun = BuildSun(scene);

        var baysNode = scene.CreateNode("Ship Bays");
        var bays = new TruckHolder[BayPositions.Length];
        for (int i = 0; i < bays.Length; i++) bays[i] = BuildBay(baysNode, i, BayPositions[i]);
        var (shipButton, shipPrice, shipClick) = PurchaseButton(context.Canvas, "Ship Purchase", "Buy ship bay", new Vector2(1f, 1f), new Vector2(-PurchaseMargin, -PurchaseMargin));
        var ships = baysNode.Add(new TruckManager
        {
            Holders = bays,
            ShipSmallTemplate = ShipSmallTemplate.Create(),
            ShipMediumTemplate = ShipMediumTemplate.Create(),
            ShipLargeTemplate = ShipLargeTemplate.Create(),
            Pricing = shipPrice,
            TruckUI = shipButton,
        });
        shipPrice.Content = "$" + ships.NextBuy;
        shipClick.OnClick.AddListener(ships.TryBuy);
        ShowAffordability(shipButton, shipPrice, () => ships.NextBuy);

        return new LevelSimulation
        {
            Docks = docks,
            Makers = makers,
            Ships = ships,
            Bays = bays,
            Sun = sun,
            DockButton = dockButton,
            ShipButton = shipButton,
        };
    }

    private static Maker BuildDock(Node parent, int index, Vector3 position, Template crate)
    {
        var dock = parent.CreateChild("Dock " + (index + 1));
        dock.Position = position;
        // The pressable shape: a press anywhere on the dock opens or closes it.
        dock.Add(new BoxCollider { Size = DockSize });
        var maker = dock.Add(new Maker());
        maker.AddDock = SoundField.Add(dock, SoundField.DockAdd);
        maker.RemoveDock = SoundField.Add(dock, SoundField.DockRemove);
        maker.OpenDoor = SoundField.Add(dock, SoundField.DoorOpen);
        maker.ShutDoor = SoundField.Add(dock, SoundField.DoorShut);

        float doorWidth = DockSize.X - 1.6f;
        var body = dock.CreateChild("Body");
        BuildDockShell(body, doorWidth);
        DetailDock(body);

        // The door is hinged at the left end of the front face and swings out toward the sun.
        var door = dock.CreateChild("Door");
        door.LocalPosition = new Vector3(-doorWidth * 0.5f, -0.1f, -DockSize.Z * 0.5f - 0.1f);
        var panel = Look.Box(door, "Door Panel", new Vector3(doorWidth * 0.5f, 0f, 0f), new Vector3(doorWidth, 2.2f, 0.15f), Look.Hazard);
        for (int i = -1; i <= 1; i++)
        {
            var stripe = Look.Box(panel, "Hazard Stripe", new Vector3(i * 0.95f, 0f, -0.08f), new Vector3(0.32f, 2.1f, 0.02f), Look.HazardBlack);
            stripe.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        }
        maker.Door = door;

        // Packing gauge on the dock's roof, shown while the dock is open.
        var gauge = dock.CreateChild("Packing Gauge");
        gauge.LocalPosition = new Vector3(0f, DockSize.Y * 0.5f + 0.1f, -DockSize.Z * 0.5f + 0.6f);
        maker.TimerBar = Gauge(gauge, "Timer Bar", Look.PackingFill);

        maker.MakerBot = BuildRobot(dock, crate);
        return maker;
    }

    /// <summary>World units: length of the dock and bay gauges.</summary>
    public const float GaugeLength = 3.6f;

    /// <summary>A gauge under <paramref name="group"/>: a dark back with a bar that grows from its left end.</summary>
    private static FillGauge Gauge(Node group, string name, Material fill)
    {
        var back = Look.Box(group, "Gauge Back", Vector3.Zero, new Vector3(GaugeLength + 0.24f, 0.12f, 0.5f), Look.GaugeBack);
        var bar = back.CreateChild(name);
        bar.LocalPosition = new Vector3(-GaugeLength * 0.5f, 0.05f, 0f);
        var gauge = bar.Add(new FillGauge());
        Look.Box(bar, "Fill", new Vector3(GaugeLength * 0.5f, 0f, 0f), new Vector3(GaugeLength, 0.1f, 0.36f), fill);
        return gauge;
    }

    /// <summary>Walls, roof and floor round an opening in the front for the door and the robot.</summary>
    private static void BuildDockShell(Node body, float doorWidth)
    {
        var s = DockSize;
        float wall = 0.3f, inner = s.Y - 2f * wall;
        Look.Box(body, "Roof", new Vector3(0f, (s.Y - wall) * 0.5f, 0f), new Vector3(s.X, wall, s.Z), Look.DockGrey);
        Look.Box(body, "Floor", new Vector3(0f, -(s.Y - wall) * 0.5f, 0f), new Vector3(s.X, wall, s.Z), Look.DockDark);
        Look.Box(body, "Wall Left", new Vector3(-(s.X - wall) * 0.5f, 0f, 0f), new Vector3(wall, inner, s.Z), Look.DockGrey);
        Look.Box(body, "Wall Right", new Vector3((s.X - wall) * 0.5f, 0f, 0f), new Vector3(wall, inner, s.Z), Look.DockGrey);
        Look.Box(body, "Wall Back", new Vector3(0f, 0f, (s.Z - wall) * 0.5f), new Vector3(s.X - 2f * wall, inner, wall), Look.DockDark);
        float post = (s.X - 2f * wall - doorWidth) * 0.5f;
        float front = -(s.Z - wall) * 0.5f;
        Look.Box(body, "Post Left", new Vector3(-(doorWidth + post) * 0.5f, 0f, front), new Vector3(post, inner, wall), Look.DockGrey);
        Look.Box(body, "Post Right", new Vector3((doorWidth + post) * 0.5f, 0f, front), new Vector3(post, inner, wall), Look.DockGrey);
        Look.Box(body, "Lintel", new Vector3(0f, inner * 0.5f - 0.1f, front), new Vector3(doorWidth, 0.2f, wall), Look.Hazard);
    }

    /// <summary>The deck the docks stand out from, with its hazard-striped edge.</summary>
    private static void BuildStationEdge(Scene scene)
    {
        var edge = scene.CreateNode("Station Edge");
        float front = DockPositions[0].Z + DockSize.Z * 0.5f + 0.3f, depth = 14f;
        Look.Box(edge, "Deck", new Vector3(0f, -2.1f, front + depth * 0.5f), new Vector3(DeckHalfWidth * 2f, 1.2f, depth), Look.StationDeck);
        Look.Box(edge, "Edge Stripe", new Vector3(0f, -1.47f, front + 0.3f), new Vector3(DeckHalfWidth * 2f, 0.06f, 0.6f), Look.Hazard);
        DetailDeck(edge, front, depth);
        // The station's roof over the deck: hidden docks wait beneath it, out of sight, and slide out from under it.
        float eave = front + 2.1f;
        Look.Box(edge, "Roof", new Vector3(0f, 2.45f, eave + depth * 0.5f), new Vector3(DeckHalfWidth * 2f, 0.5f, depth), Look.StationRoof);
        Look.Box(edge, "Eave Stripe", new Vector3(0f, 2.45f, eave - 0.05f), new Vector3(DeckHalfWidth * 2f, 0.5f, 0.12f), Look.Hazard);
    }

    private static Helper BuildRobot(Node dock, Template crate)
    {
        var mount = dock.CreateChild("Robot Mount");
        mount.LocalPosition = new Vector3(0f, -1f, 0f);
        mount.LocalRotation = RobotMountRotation;

        var robot = mount.CreateChild("Robot");
        var helper = robot.Add(new Helper { BoxTemplate = crate });
        // At rest the arm points back into the dock, where the next crate is packed; the first swing out then
        // turns it as far as every later one.
        robot.LocalPosition = helper.StartPosition;
        robot.LocalEulerAngles = helper.EndRotation;
        robot.Add(new RigidBody { IsKinematic = true, Mass = 5f });
        helper.MoveSFX = SoundField.Add(robot, SoundField.RobotArm, 0.6f);
        helper.ReleaseSFX = SoundField.Add(robot, SoundField.CrateRelease);

        // The robot's own frame: y runs out to the gripper, z is up.
        Look.Box(robot, "Hub", Vector3.Zero, new Vector3(0.8f), Look.RobotJoint);
        Look.Box(robot, "Status Light", new Vector3(0f, 0.15f, 0.42f), new Vector3(0.28f, 0.28f, 0.06f), Look.GuideLight);
        var arm = Look.Box(robot, "Arm", new Vector3(0f, -0.5f, 0f), new Vector3(0.5f, 1.0f, 0.5f), Look.RobotBlue);
        arm.Add(new BoxCollider { Size = new Vector3(0.5f, 1.0f, 0.5f) });
        arm.Add(new RobotPusher());
        Look.Box(robot, "Hand", new Vector3(0f, -1.0f, 0f), new Vector3(2.0f, 0.3f, 0.5f), Look.RobotBlue);

        var holder = robot.CreateChild("Holder");
        holder.LocalPosition = new Vector3(0f, -1.2f - CrateTemplate.Size * 0.5f, 0f);

        var boom = mount.CreateChild("Boom");
        boom.Add(new RobotBoom { Anchor = new Vector3(1.2f, 0f, 0.55f), Robot = robot });
        Look.Draw(boom, Mesh.Cube(1f, 0.3f, 0.3f), Look.RobotJoint);
        helper.Holder = holder;

        helper.Arm1 = Gripper(robot, "Gripper 1", 0.85f);
        helper.Arm2 = Gripper(robot, "Gripper 2", -0.85f);
        return helper;
    }

    private static Node Gripper(Node robot, string name, float side)
    {
        var pivot = robot.CreateChild(name);
        pivot.LocalPosition = new Vector3(side, -1.0f, 0f);
        pivot.LocalEulerAngles = new Vector3(0f, 0f, side > 0 ? Helper.Arm1Closed.Z : Helper.Arm2Closed.Z);
        Look.Box(pivot, "Finger", new Vector3(0f, -0.7f, 0f), new Vector3(0.2f, 1.1f, 0.5f), Look.Hazard);
        return pivot;
    }

    private static Node BuildSun(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Position = SunPosition;
        sun.Add(new SphereCollider { Radius = SunRadius });
        var heatCentre = HeatCentre - SunPosition;
        sun.Add(new SphereCollider { Radius = HeatRadius, Center = heatCentre });
        sun.Add(new BoxCrash());
        Look.Draw(sun, Mesh.Sphere(SunRadius, 10, 14), Look.SunCore);
        Look.Draw(sun.CreateChild("Glow"), Mesh.Sphere(SunRadius * 1.3f, 10, 14), Look.SunGlow);
        // The heat shows as a soft haze on the field with a brighter ring at the zone's edge (the ring texture's
        // band lies at 0.8 of its half-width), rather than a flat disc.
        var heat = sun.CreateChild("Heat");
        heat.LocalPosition = heatCentre + new Vector3(0f, -3f, 0f);
        Look.Draw(heat, Mesh.RoundPlane(HeatRadius * 2.5f, HeatRadius * 2.5f), LookEffects.HeatRing());
        var core = heat.CreateChild("Heat Core");
        core.LocalPosition = new Vector3(0f, 0.05f, 0f);
        Look.Draw(core, Mesh.RoundPlane(HeatRadius * 2.3f, HeatRadius * 2.3f), LookEffects.HeatHaze());
        return sun;
    }

    private static TruckHolder BuildBay(Node parent, int index, Vector3 position)
    {
        var bay = parent.CreateChild("Bay " + (index + 1));
        bay.Position = position;
        var holder = bay.Add(new TruckHolder());
        holder.ChildHolder = bay.CreateChild("Parking");

        // The stay gauge runs along the bay's near side, between this ship and the next.
        var gauge = bay.CreateChild("Stay Gauge");
        gauge.LocalPosition = new Vector3(0f, -0.8f, 3.1f);
        holder.Filler = Gauge(gauge, "Stay Bar", Look.StayFill);
        gauge.SetActive(false);
        Look.Box(bay, "Pad", new Vector3(0f, -2.25f, 0f), new Vector3(8f, 0.1f, 6.2f), Look.BayPad);
        return holder;
    }

    /// <summary>The purchase button looks short of money when the level's cash is below its price.</summary>
    private static void ShowAffordability(Node button, Text price, Func<int> nextBuy) => button.Add(new Affordability
    {
        Price = nextBuy,
        Funds = static () => DataLoader.Instance?.CurrentLevel?.Cash ?? 0,
        PriceLabel = price,
        Face = button.GetComponent<Image>(),
    });

    /// <summary>
    /// Reference pixels between a purchase button and its bottom corner. The buttons sit in the corners, outside the
    /// docks' row: a dock slides in just above the bottom edge, and a button under the middle of the screen covered
    /// the foot of the dock it had just bought.
    /// </summary>
    public const float PurchaseMargin = 24f;

    private static (Node Root, Text Price, Button Button) PurchaseButton(Node canvas, string name, string title, Vector2 corner, Vector2 offset)
    {
        var root = canvas.CreateChild(name);
        root.Add(new RectNode()).Anchored(corner, new Vector2(300f, 104f), offset);
        root.Add(new Image { Color = new Color(0.12f, 0.16f, 0.3f, 0.85f), Rounded = 28f });
        var button = root.Add(new Button());
        root.Add(new ButtonSpring());
        root.Add(new PopIn());

        var label = root.CreateChild("Title");
        label.Add(new RectNode()).Stretched(12f, 8f, 12f, 50f);
        label.Add(new Text { Content = title, FontSize = 40f, Alignment = TextAlignment.MiddleCenter });

        var priceNode = root.CreateChild("Price");
        priceNode.Add(new RectNode()).Stretched(12f, 54f, 12f, 6f);
        var price = priceNode.Add(new Text { FontSize = 40f, Alignment = TextAlignment.MiddleCenter, Color = new Color(1f, 0.86f, 0.3f) });
        return (root, price, button);
    }
}
