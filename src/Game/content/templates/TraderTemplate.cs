/*
 * Builds the trader event as one template. Build places three pose nodes and the robot under the
 * root, then a canvas whose panel holds two sub-panels, the offer and the row of cards, and hands
 * them to a single TraderEvent. That object is created early, because the buttons bind to its
 * methods while they are being built, and joins the root last, once its references are filled in.
 * The panel, both sub-panels and the cards start switched off, so nothing of the interface shows
 * until they are activated.
 */
using System.Numerics;
using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Templates;

/// <summary>
/// The trader event: a little hover-robot merchant that glides in from the left of the field, its panel with the
/// offer, and five prize cards, one of each kind. Positions are world positions of the level scene.
/// </summary>
public static class TraderTemplate
{
    /// <summary>Above the HUD, below the popups (<see cref="PopupLayer.SortOrder"/>), so the trader's dialogs show over its panel.</summary>
    public const int CanvasOrder = 5;

    public const string ShuffleSound = "Sounds/trader_shuffle";

    /// <summary>Off-screen start, the place of the offer (the left edge of the picture, beside the panel), and the exit.</summary>
    public static readonly Vector3 StartPosition = new(-56f, 3f, -4f);
    /// <summary>
    /// Feeds both the second pose and OfferFacing, so moving it also changes the way the trader
    /// turns.
    /// </summary>
    public static readonly Vector3 OfferPosition = new(-24f, 3f, -4f);
    public static readonly Vector3 ExitPosition = new(-56f, 3f, -10f);

    /// <summary>At the offer the trader faces the level camera squarely, upright on screen, to talk to the player.</summary>
    public static Quaternion OfferFacing
    {
        // The view direction runs from the offer position to the camera offset, which is therefore
        // treated as a point in the same space. The up vector is the unit y axis turned by the
        // camera's rest rotation; plain world up would leave the trader leaning on screen under a
        // pitched camera.
        get
        {
            var cameraUp = Vector3.Transform(Vector3.UnitY, LevelScene.CameraRestRotation);
            return EulerMath.LookRotation(LevelScene.CameraOffset - OfferPosition, cameraUp);
        }
    }

    public static readonly Template Template = new("Trader Event", Build);

    /// <summary>
    /// The order here is the order of the cards in the row and in TraderCardsChildren. The face is
    /// display text only: a click passes on the kind, so editing "$50" changes the label and not
    /// the prize.
    /// </summary>
    private static readonly (TraderEvent.TraderCards Kind, string Face, Color Colour)[] Cards =
    {
        (TraderEvent.TraderCards.Credits, "<size=64>2</size>\nCredits", new Color(0.55f, 0.45f, 0.95f)),
        (TraderEvent.TraderCards.Cash, "<size=72>$50</size>\nCash", new Color(0.3f, 0.75f, 0.4f)),
        (TraderEvent.TraderCards.None, "<size=56>-</size>\nNothing", new Color(0.45f, 0.48f, 0.55f)),
        (TraderEvent.TraderCards.WaterBottle, "<size=60>$2</size>\nWater bottle", new Color(0.25f, 0.6f, 0.9f)),
        (TraderEvent.TraderCards.Onion, "<size=60>$1</size>\nOnion", new Color(0.85f, 0.55f, 0.75f)),
    };

    private static void Build(Node root)
    {
        // The poses are laid out for the working view; the trader turns up in whichever view the camera has.
        root.Add(new ViewAnchor { RestRotation = LevelScene.CameraRestRotation });
        var shuffle = root.Add(new AudioSource { Clip = AudioClip.Load(ShuffleSound) });
        // Not attached to the root yet: the helpers below need the instance for their button
        // listeners, and its nodes do not exist so far.
        var trader = new TraderEvent { ShuffleSFX = shuffle };

        // The robot's front is its local +z side, where the visor sits. A yaw of 90 degrees faces
        // it along +x, the way from -56 to -24, and the 270 of the third pose faces it along -x
        // for the way out.
        trader.Target1 = Pose(root, "Target1", StartPosition, new Vector3(0f, 90f, 0f));
        trader.Target2 = Pose(root, "Target2", OfferPosition, Vector3.Zero);
        // Pose takes Euler degrees, so this quaternion is set afterwards and replaces the zero
        // rotation given above.
        trader.Target2.LocalRotation = OfferFacing;
        trader.Target3 = Pose(root, "Target3", ExitPosition, new Vector3(0f, 270f, 0f));
        trader.Character = BuildCharacter(root);

        var canvas = root.CreateChild("Trader Canvas");
        canvas.Add(new Canvas { SortOrder = CanvasOrder });
        var ui = canvas.CreateChild("Trader UI");
        // Low and right of centre: the trader stands clear of it at the left edge, and the cards stay in sight
        // below the dialogs that pop up in the middle of the screen.
        ui.Add(new RectNode()).Anchored(new Vector2(0.5f, 1f), new Vector2(1180f, 410f), new Vector2(150f, -30f));
        // Must come before the title and the sub-panels: later children draw above earlier ones,
        // so a card added last would cover them.
        PopupLook.Card(ui, radius: 36f, blocksPointer: true);
        ui.Active = false;
        // Sits on the root and not under the panel, so a click that hides the panel does not cut
        // its own sound off.
        var clicks = root.Add(new AudioSource());
        trader.TraderUI = ui;

        var title = ui.CreateChild("Title");
        title.Add(new RectNode()).Anchored(new Vector2(0.5f, 0f), new Vector2(1100f, 70f), new Vector2(0f, 18f));
        title.Add(new Text
        {
            Content = "Zib the wandering trader",
            Color = PopupLook.Gold,
            FontSize = 46f,
            Alignment = TextAlignment.MiddleCenter,
        });

        trader.OptionsPanel = BuildOffer(ui, trader, clicks);
        (trader.CardsPanel, trader.ChildrenParent) = BuildCardsPanel(ui, trader, clicks);

        root.Add(trader);
    }

    private static Node Pose(Node root, string name, Vector3 position, Vector3 degrees)
    {
        // Position and angles are local, so they match world values only while the root is at the
        // origin, unrotated and unscaled.
        var pose = root.CreateChild(name);
        pose.LocalPosition = position;
        pose.LocalEulerAngles = degrees;
        return pose;
    }

    /// <summary>A round-bellied robot on a glowing hover ring, with a visor, a pointed hat and a satchel of cards.</summary>
    private static Node BuildCharacter(Node root)
    {
        var character = root.CreateChild("Trader");
        character.LocalPosition = StartPosition;
        // The outer node carries the position and is what TraderEvent moves about as its
        // Character; the scale stays on this inner node. Part positions below are multiplied by
        // 1.6, so the head at 3.1 ends up 4.96 above the trader's origin.
        var look = character.CreateChild("Look");
        look.LocalScale = new Vector3(1.6f);

        // A touch of its own light, so the trader reads against the sun behind it in any view.
        var hull = new Material { Color = new Color(0.86f, 0.55f, 0.28f), Emission = new Color(0.16f, 0.09f, 0.04f) };
        // One material object serves the hat brim, satchel and both arms, as hull does for the
        // three body parts; changing it at run time recolours them together.
        var trim = new Material { Color = new Color(0.25f, 0.22f, 0.35f) };
        // The two spheres share the cylinder's radius of 1 and their centres lie its height of 1.6
        // apart (0.4 and 2.0), which rounds off both ends. Change these numbers together.
        Part(look, "Body", Mesh.Cylinder(1f, 1.6f, 14), hull, new Vector3(0f, 0.4f, 0f));
        Part(look, "Belly", Mesh.Sphere(1f, 8, 14), hull, new Vector3(0f, 0.4f, 0f));
        Part(look, "Shoulders", Mesh.Sphere(1f, 8, 14), hull, new Vector3(0f, 2f, 0f));
        Part(look, "Head", Mesh.Sphere(0.8f, 8, 14),
            new Material { Color = new Color(0.92f, 0.88f, 0.8f), Emission = new Color(0.12f, 0.11f, 0.1f) }, new Vector3(0f, 3.1f, 0f));
        Part(look, "Visor", Mesh.Cube(1.1f, 0.34f, 0.5f),
            new Material { Color = new Color(0.2f, 0.9f, 1f), Emission = new Color(0.1f, 0.55f, 0.7f) }, new Vector3(0f, 3.15f, 0.55f));
        Part(look, "Hat Brim", Mesh.Cylinder(1.15f, 0.12f, 16), trim, new Vector3(0f, 3.7f, 0f));
        var hat = Part(look, "Hat", Mesh.Cone(0.7f, 1.5f, 12), new Material { Color = new Color(0.5f, 0.3f, 0.8f) }, new Vector3(0f, 3.8f, 0f));
        // A child of the hat, so its height is relative to it: 1.55 is just above the cone's
        // height of 1.5, and the bobble follows if the hat moves.
        Part(hat, "Bobble", Mesh.Sphere(0.2f, 6, 8),
            new Material { Color = new Color(1f, 0.85f, 0.3f), Emission = new Color(0.6f, 0.45f, 0.1f) }, new Vector3(0f, 1.55f, 0f));
        Part(look, "Satchel", Mesh.Cube(0.9f, 0.8f, 0.35f), trim, new Vector3(0.95f, 0.6f, 0.45f)).LocalEulerAngles = new Vector3(0f, 30f, 0f);
        // Turned 30 degrees like the satchel and set to stick out of it: before the tilt its top
        // is at 1.05 + 0.31 = 1.36, the satchel's at 0.6 + 0.4 = 1.0.
        Part(look, "Card", Mesh.Cube(0.45f, 0.62f, 0.06f),
            new Material { Color = new Color(1f, 0.95f, 0.8f), Emission = new Color(0.3f, 0.28f, 0.2f) }, new Vector3(0.95f, 1.05f, 0.64f))
            .LocalEulerAngles = new Vector3(0f, 30f, -12f);
        Part(look, "Arm L", Mesh.Cylinder(0.18f, 1.2f, 8), trim, new Vector3(-1.15f, 1.1f, 0f)).LocalEulerAngles = new Vector3(0f, 0f, -20f);
        Part(look, "Arm R", Mesh.Cylinder(0.18f, 1.2f, 8), trim, new Vector3(1.15f, 1.1f, 0f)).LocalEulerAngles = new Vector3(0f, 0f, 20f);

        var ring = Part(look, "Hover Ring", Mesh.Torus(1.2f, 0.22f, 8, 28),
            new Material { Color = new Color(0.3f, 0.9f, 1f), Emission = new Color(0.2f, 0.7f, 0.9f) }, new Vector3(0f, -0.75f, 0f));
        // Tipped by 90 degrees about x, the ring has its local z axis upright, which is why the
        // rotation below is given on z.
        ring.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ring.Add(new SlowRotation { TargetRotation = new Vector3(0f, 0f, 36f), Speed = 1f });
        return character;
    }

    private static Node Part(Node parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        // Returns the node so that callers can rotate it or hang further parts on it.
        var node = parent.CreateChild(name);
        node.LocalPosition = position;
        node.Add(new MeshRenderer { Mesh = mesh, Material = material });
        return node;
    }

    private static Node BuildOffer(Node ui, TraderEvent trader, AudioSource clicks)
    {
        var panel = ui.CreateChild("Options Panel");
        panel.Add(new RectNode()).Stretched(40f, 100f, 40f, 30f);
        panel.Active = false;

        var offer = panel.CreateChild("Offer");
        offer.Add(new RectNode()).Anchored(new Vector2(0.5f, 0f), new Vector2(1100f, 150f), new Vector2(0f, 0f));
        // The $25 is wording only; the price is not passed to the trader from here.
        offer.Add(new Text
        {
            Content = "Fancy a little card game? Pay <color=#FFD25A>$25</color> and pick one of five cards:\n" +
                      "credits, cash... or whatever is left in my bag.",
            FontSize = 38f,
            Alignment = TextAlignment.MiddleCenter,
        });

        // With a width of 380 and centres at -250 and 250, the buttons cover -440 to -60 and 60 to
        // 440, leaving a gap of 120.
        Choice(panel, "Yes Button", "Deal me in!", PopupLook.Sunny, -250f, trader.SelectYes, clicks);
        Choice(panel, "No Button", "No thanks", PopupLook.Rim, 250f, trader.SelectNo, clicks);
        return panel;
    }

    private static void Choice(Node panel, string name, string label, Color colour, float x, Action onClick, AudioSource clicks)
    {
        var button = PopupLook.Button(panel, name, label, colour, PopupLook.DarkInk, new Vector2(380f, 104f), 44f);
        // PopupLook.Button anchors to the parent's centre; this moves the button to the bottom
        // edge. The component cannot be null, since that method adds a RectNode to the node.
        button.Node.GetComponent<RectNode>()!.Anchored(new Vector2(0.5f, 1f), new Vector2(380f, 104f), new Vector2(x, -14f));
        PopupLook.Clicks(button, clicks);
        button.OnClick.AddListener(onClick);
    }

    private static (Node Panel, Node Row) BuildCardsPanel(Node ui, TraderEvent trader, AudioSource clicks)
    {
        var panel = ui.CreateChild("Cards Panel");
        panel.Add(new RectNode()).Stretched(30f, 96f, 30f, 24f);
        panel.Active = false;

        var row = panel.CreateChild("Cards");
        row.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(1100f, 270f));
        // The cards are all anchored at the row's centre without an offset, so spreading them is
        // left to this component. With 214 between centres, cards 190 wide stand 24 apart and five
        // span 4 × 214 + 190 = 1046, inside the row's 1100.
        row.Add(new CardRow { Spacing = 214f });

        foreach (var (kind, face, colour) in Cards)
        {
            var node = row.CreateChild("Card " + kind);
            node.Add(new RectNode()).Anchored(new Vector2(0.5f, 0.5f), new Vector2(190f, 270f));
            node.Add(new Image { Color = Color.White, Rounded = 22f });
            // Cards keep their colours while they cannot be picked; the row only looks different once it can.
            var button = node.Add(new Button { DisabledColor = Color.White, HoverColor = new Color(1f, 0.95f, 0.75f) });
            node.Add(new ButtonSpring());
            PopupLook.Clicks(button, clicks);
            // Declared inside the loop, so each listener captures its own number. It is the enum
            // value and not the place in the row, so reordering Cards does not change what a card
            // gives.
            var selection = (int)kind;
            button.OnClick.AddListener(() => trader.SelectReward(selection));

            var front = node.CreateChild("Face");
            // The inset of 10 leaves the white image behind visible as a border. Neither side is a
            // raycast target, so presses reach the card itself.
            front.Add(new RectNode()).Stretched(10f, 10f, 10f, 10f);
            front.Add(new Image { Color = colour, Rounded = 16f, RaycastTarget = false });
            var frontText = front.CreateChild("Prize");
            frontText.Add(new RectNode()).Stretched(8f, 8f, 8f, 8f);
            frontText.Add(new Text { Content = face, FontSize = 36f, Alignment = TextAlignment.MiddleCenter });

            // Created after the face with the same rect, so it hides the prize while both are
            // active; placed first, it would give the prize away.
            var back = node.CreateChild("Back");
            back.Add(new RectNode()).Stretched(10f, 10f, 10f, 10f);
            back.Add(new Image { Color = new Color(0.32f, 0.2f, 0.55f), Rounded = 16f, RaycastTarget = false });
            var backText = back.CreateChild("Mark");
            backText.Add(new RectNode()).Stretched();
            backText.Add(new Text { Content = "?", FontSize = 120f, Color = PopupLook.Gold, Alignment = TextAlignment.MiddleCenter });

            // ActualText and HiddenText receive the whole front and back nodes, background
            // included, not just their labels.
            var card = node.Add(new TraderCard { CardType = kind, ActualText = front, HiddenText = back, Button = button });
            trader.TraderCardsChildren.Add(card);
            // Each card is switched off on its own, so activating the panel alone shows an empty
            // row.
            node.Active = false;
        }
        return (panel, row);
    }
}
