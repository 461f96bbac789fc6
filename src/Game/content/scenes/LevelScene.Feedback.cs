using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    public const string CoinTexture = "Textures/coin";
    public const string PuffTexture = "Textures/puff";
    public const string SparkTexture = "Textures/glow";

    /// <summary>Each knock's pitch is 1 ± this (the other feedback sounds vary by the sound fields' own 5 %).</summary>
    public const float KnockPitchVariation = 0.15f;

    /// <summary>
    /// The pooled emitters for the floor's events and the pulse of the cash card's coin. The pools are sized for a
    /// busy floor (several payments and breaks at once); past that a burst thins out instead of growing the frame.
    /// </summary>
    public static FeedbackEffects BuildFeedback(LevelSceneContext context)
    {
        var scene = context.Scene;
        var node = scene.CreateNode("Feedback");
        var effects = node.Add(new FeedbackEffects());
        effects.CoinSFX = SoundField.Add(node, SoundField.CoinBurst, 0.8f);
        // Measured in a recording of play against the level music (RMS of the loudest 400 ms over the music alone):
        // coins about +0.5 dB, a flare +1 dB at 0.7, which with the burnt crate's own crunch made every burn, the
        // commonest event, the loudest thing on the floor; a knock sat 7 dB under the music and was hardly heard.
        effects.FlareSFX = SoundField.Add(node, SoundField.SunFlare, 0.5f);
        effects.KnockSFX = SoundField.Add(node, SoundField.KnockSparks, 0.65f);
        // Knocks come thick and fast: a wider spread of pitch keeps a run of them from sounding like one sample.
        effects.KnockSFX.PitchVariation = KnockPitchVariation;
        effects.DustSFX = SoundField.Add(node, SoundField.DustPuff, 0.7f);

        var coin = context.Canvas.Find("Game HUD/Cash Panel/Coin");
        if (coin is not null)
        {
            effects.CardTarget = coin.GetComponent<RectNode>();
            effects.Card = coin.Add(new CardPulse { Tinted = coin.GetComponent<Image>() });
            if (context.Canvas.Find("Game HUD/Cash Panel/Cash")?.GetComponent<LowCashWarning>() is { } warning) warning.Card = effects.Card;
        }

        effects.Coins = Emitter(node, "Coins", new ParticleEmitter
        {
            Capacity = 160,
            MinLife = 3f, MaxLife = 3.5f,
            MinSpeed = 6f, MaxSpeed = 11f,
            Direction = Vector3.UnitY, Spread = 0.7f,
            Acceleration = new Vector3(0f, -9f, 0f), Drag = 0.6f,
            StartSize = 1.7f, EndSize = 0.7f,
            StartColor = Color.White, EndColor = Color.White,
            Texture = Resources.Texture(CoinTexture),
            Blend = ParticleBlend.Alpha,
            FlipRate = 2.2f,
            SeekDelay = 0.45f, SeekSpeed = 38f, SeekTurn = 5f, ArriveRadius = 0.6f,
        });
        effects.Flare = Emitter(node, "Sun Flare", new ParticleEmitter
        {
            Capacity = 96,
            MinLife = 0.35f, MaxLife = 0.7f,
            MinSpeed = 6f, MaxSpeed = 14f,
            Direction = Vector3.Zero,
            Drag = 3f,
            StartSize = 4.5f, EndSize = 0.8f,
            StartColor = new Color(1f, 1f, 0.85f, 1f), EndColor = new Color(1f, 0.35f, 0.05f, 0f),
            Texture = Resources.Texture(SparkTexture),
        });
        effects.Embers = Emitter(node, "Embers", new ParticleEmitter
        {
            Capacity = 128,
            MinLife = 1.2f, MaxLife = 2.4f,
            MinSpeed = 1.5f, MaxSpeed = 4f,
            Direction = new Vector3(0f, 1f, 0.6f), Spread = 1f,
            Acceleration = new Vector3(0f, 0.8f, 0f), Drag = 0.8f,
            StartSize = 0.55f, EndSize = 0.1f,
            StartColor = new Color(1f, 0.6f, 0.15f, 1f), EndColor = new Color(0.8f, 0.15f, 0.02f, 0f),
            Texture = Resources.Texture(SparkTexture),
        });
        effects.Sparks = Emitter(node, "Knock Sparks", new ParticleEmitter
        {
            Capacity = 96,
            MinLife = 0.2f, MaxLife = 0.45f,
            MinSpeed = 5f, MaxSpeed = 10f,
            Direction = Vector3.UnitY, Spread = 1f,
            Acceleration = new Vector3(0f, -12f, 0f), Drag = 1.5f,
            StartSize = 0.4f, EndSize = 0.08f,
            StartColor = new Color(1f, 0.97f, 0.75f, 1f), EndColor = new Color(1f, 0.6f, 0.2f, 0f),
            Texture = Resources.Texture(SparkTexture),
        });
        effects.Dust = Emitter(node, "Dust", new ParticleEmitter
        {
            Capacity = 128,
            MinLife = 0.7f, MaxLife = 1.3f,
            MinSpeed = 1f, MaxSpeed = 3.5f,
            Direction = Vector3.UnitY, Spread = 1f,
            Drag = 2.2f,
            StartSize = 0.8f, EndSize = 2.4f,
            StartColor = new Color(0.78f, 0.66f, 0.52f, 0.7f), EndColor = new Color(0.6f, 0.55f, 0.5f, 0f),
            Texture = Resources.Texture(PuffTexture),
            Blend = ParticleBlend.Alpha,
        });
        effects.DoorPuff = Emitter(node, "Door Puff", new ParticleEmitter
        {
            Capacity = 64,
            MinLife = 0.4f, MaxLife = 0.8f,
            MinSpeed = 1f, MaxSpeed = 2.5f,
            Direction = -Vector3.UnitZ, Spread = 0.8f,
            Drag = 2.5f,
            StartSize = 0.5f, EndSize = 1.5f,
            StartColor = new Color(0.9f, 0.92f, 1f, 0.55f), EndColor = new Color(0.8f, 0.85f, 1f, 0f),
            Texture = Resources.Texture(PuffTexture),
            Blend = ParticleBlend.Alpha,
        });
        BuildDragFeedback(scene);
        BuildTutorialPointer(context);
        return effects;
    }

    /// <summary>
    /// The tutorial's pointer and what its messages talk about: the dock button ("dock button"), the first dock's
    /// door ("dock door"), the first bay's ship ("ship").
    /// </summary>
    private static void BuildTutorialPointer(LevelSceneContext context)
    {
        // The pointer stays awake on its own node and shows or hides the ring under it.
        var holder = context.Canvas.CreateChild("Tutorial Pointer");
        holder.Add(new RectNode()).Stretched();
        var ringNode = holder.CreateChild("Ring");
        var ring = ringNode.Add(new RectNode { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new Vector2(170f, 170f) });
        ringNode.Add(new Image { Texture = Resources.Texture(LookEffects.RingTexture), Color = new Color(1f, 0.85f, 0.3f), RaycastTarget = false });
        ringNode.Active = false;

        var root = context.Scene.Root;
        var docks = root.GetComponentInChildren<DockManager>(includeInactive: true);
        var bays = root.GetComponentInChildren<TruckManager>(includeInactive: true);
        var pointer = holder.Add(new TutorialPointer { Ring = ring });
        pointer.Targets.Add(("dock button", () => TutorialPointer.OnScreen(docks?.DockUI), () => docks?.Slot1 is { IsShown: true }));
        pointer.Targets.Add(("dock door", () => docks?.Slot1 is { } dock ? TutorialPointer.OnScreen(dock.Node.Position - new Vector3(0f, 0f, DockSize.Z * 0.5f)) : null,
            () => docks?.Slot1 is { OpenState: true }));
        pointer.Targets.Add(("ship", () => bays?.Holders is { Length: > 0 } h && h[0].Ship is { } ship ? TutorialPointer.OnScreen(ship.Node.Position) : null, null));
    }

    /// <summary>The rim round the crate under the pointer, the ring under a dragged one, and the holds that light up.</summary>
    private static void BuildDragFeedback(Scene scene)
    {
        var node = scene.CreateNode("Drag Feedback");
        var rim = node.CreateChild("Crate Rim").Add(new Outline { Size = new Vector3(CrateTemplate.Size * 1.04f), Width = 0.09f });
        var marker = node.CreateChild("Drop Marker");
        marker.Active = false;
        Look.Draw(marker, Mesh.RoundPlane(CrateTemplate.Size * 1.9f, CrateTemplate.Size * 1.9f), LookEffects.DropMarker());
        var drag = node.Add(new DragFeedback
        {
            Rim = rim,
            Marker = marker,
            Bays = scene.Root.GetComponentInChildren<TruckManager>(includeInactive: true)?.Holders ?? Array.Empty<TruckHolder>(),
        });
        node.Add(new GrabSounds
        {
            Drag = drag,
            Grab = SoundField.Vary(node.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + CrateGrabSound), Volume = 0.7f, ScreenPan = SoundField.PanWidth })),
            Release = SoundField.Vary(node.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + CrateDropSound), Volume = 0.6f, ScreenPan = SoundField.PanWidth })),
        });
    }

    public const string CrateGrabSound = "crate_grab";
    public const string CrateDropSound = "crate_drop";

    private static ParticleEmitter Emitter(Node parent, string name, ParticleEmitter emitter) =>
        parent.CreateChild(name).Add(emitter);
}
