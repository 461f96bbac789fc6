using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// The level's shipping floor: four docks along the near edge of the field facing the sun, the sun at the far
/// edge, four ship bays down the right side, and the dock and ship purchase buttons at the bottom of the screen.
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
        new(18f, 0f, 3f), new(18f, 0f, -4f), new(18f, 0f, -11f), new(18f, 0f, -18f),
    };

    public static readonly Vector3 SunPosition = new(0f, 0f, -40f);
    public const float SunRadius = 8f;

    /// <summary>
    /// The sun's heat reaches across the whole field: a crate that drifts past the sun's disc still burns once it
    /// is nearer the sun than this (world units along z), so no crate floats on past the sun for ever.
    /// </summary>
    public const float HeatEdgeZ = -34f;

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

        var docksNode = scene.CreateNode("Docks");
        var makers = new Maker[DockPositions.Length];
        for (int i = 0; i < makers.Length; i++) makers[i] = BuildDock(docksNode, i, DockPositions[i], crate);
        var (dockButton, dockPrice, dockClick) = PurchaseButton(context.Canvas, "Dock Purchase", "Buy dock", new Vector2(-250f, -20f));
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

        var sun = BuildSun(scene);

        var baysNode = scene.CreateNode("Ship Bays");
        var bays = new TruckHolder[BayPositions.Length];
        for (int i = 0; i < bays.Length; i++) bays[i] = BuildBay(baysNode, i, BayPositions[i]);
        var (shipButton, shipPrice, shipClick) = PurchaseButton(context.Canvas, "Ship Purchase", "Buy ship bay", new Vector2(250f, -20f));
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
        maker.ShutDoor = SoundField.Add(dock, SoundField.DoorClose);

        dock.CreateChild("Body");

        // The door is hinged at the left end of the front face and swings out toward the sun.
        float doorWidth = DockSize.X - 1.6f;
        var door = dock.CreateChild("Door");
        door.LocalPosition = new Vector3(-doorWidth * 0.5f, -0.2f, -DockSize.Z * 0.5f - 0.05f);
        var panel = door.CreateChild("Door Panel");
        panel.LocalPosition = new Vector3(doorWidth * 0.5f, 0f, 0f);
        maker.Door = door;

        // Packing gauge on the dock's roof, shown while the dock is open.
        var gauge = dock.CreateChild("Packing Gauge");
        gauge.LocalPosition = new Vector3(0f, DockSize.Y * 0.5f + 0.15f, -DockSize.Z * 0.5f + 0.5f);
        var back = gauge.CreateChild("Gauge Back");
        var bar = back.CreateChild("Timer Bar");
        bar.LocalPosition = new Vector3(-GaugeLength * 0.5f, 0.05f, 0f);
        maker.TimerBar = bar.Add(new FillGauge());
        bar.CreateChild("Fill").LocalPosition = new Vector3(0.5f, 0f, 0f);

        maker.MakerBot = BuildRobot(dock, crate);
        return maker;
    }

    /// <summary>World units: length of the dock and bay gauges.</summary>
    public const float GaugeLength = 3.6f;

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

        var arm = robot.CreateChild("Arm");
        arm.LocalPosition = new Vector3(0f, -0.5f, 0f);
        arm.Add(new BoxCollider { Size = new Vector3(0.5f, 1.0f, 0.5f) });
        arm.Add(new RobotPusher());

        var holder = robot.CreateChild("Holder");
        holder.LocalPosition = new Vector3(0f, -1.7f, 0f);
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
        pivot.CreateChild("Finger").LocalPosition = new Vector3(0f, -0.7f, 0f);
        return pivot;
    }

    private static Node BuildSun(Scene scene)
    {
        var sun = scene.CreateNode("Sun");
        sun.Position = SunPosition;
        sun.Add(new SphereCollider { Radius = SunRadius });
        // The heat band: as wide as the field, from the heat edge back past the sun.
        float depth = 12f;
        sun.Add(new BoxCollider
        {
            Size = new Vector3(160f, 24f, depth),
            Center = new Vector3(0f, 0f, HeatEdgeZ - SunPosition.Z - depth * 0.5f),
        });
        sun.Add(new BoxCrash());
        sun.CreateChild("Glow");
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
        var back = gauge.CreateChild("Gauge Back");
        var bar = back.CreateChild("Stay Bar");
        bar.LocalPosition = new Vector3(-GaugeLength * 0.5f, 0.05f, 0f);
        holder.Filler = bar.Add(new FillGauge());
        bar.CreateChild("Fill").LocalPosition = new Vector3(0.5f, 0f, 0f);
        gauge.SetActive(false);
        return holder;
    }

    private static (Node Root, Text Price, Button Button) PurchaseButton(Node canvas, string name, string title, Vector2 offsetFromBottomCentre)
    {
        var root = canvas.CreateChild(name);
        root.Add(new RectNode()).Anchored(new Vector2(0.5f, 1f), new Vector2(300f, 104f), offsetFromBottomCentre);
        root.Add(new Image { Color = new Color(0.12f, 0.16f, 0.3f, 0.85f), Rounded = 28f });
        var button = root.Add(new Button());

        var label = root.CreateChild("Title");
        label.Add(new RectNode()).Stretched(12f, 8f, 12f, 50f);
        label.Add(new Text { Content = title, FontSize = 40f, Alignment = TextAlignment.MiddleCenter });

        var priceNode = root.CreateChild("Price");
        priceNode.Add(new RectNode()).Stretched(12f, 54f, 12f, 6f);
        var price = priceNode.Add(new Text { FontSize = 40f, Alignment = TextAlignment.MiddleCenter, Color = new Color(1f, 0.86f, 0.3f) });
        return (root, price, button);
    }
}
