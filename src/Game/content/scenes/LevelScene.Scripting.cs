using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

public static partial class LevelScene
{
    /// <summary>The objectives panel's place: on the left, below the cash display (reference pixels from the top left).</summary>
    public static readonly Vector2 QuestPanelOffset = new(HudMargin, HudMargin + CashPanelSize.Y + 24f);

    /// <summary>The panel's width, and its height with no line; it grows by one line per objective.</summary>
    public static readonly Vector2 QuestPanelSize = new(600f, 40f);

    /// <summary>
    /// The objectives are written at a small base size and the whole label scaled up, so that the percentages'
    /// fixed size 16 reads as a slightly smaller figure beside its line rather than as small print: the lines come
    /// to some 43 reference pixels and the percentages to 38, which is 29 and 26 window pixels in a 720-line window
    /// and still 18 and 16 in an 800×600 one.
    /// </summary>
    public const float QuestTextScale = 2.4f;
    public const float QuestFontSize = 18f;
    private const float QuestMargin = 20f;
    private const float CheckSize = 46f;

    public static readonly Vector2 TimerSize = new(640f, 72f);

    /// <summary>The medal timer's place: top centre, level with the cash panel and the pause button beside it.</summary>
    public static readonly float TimerTop = HudMargin + (CashPanelSize.Y - TimerSize.Y) / 2f;

    /// <summary>Reference pixels between the timer bar's edge and its fill: the card's rim and a little air.</summary>
    public const float TimerFillInset = 8f;

    /// <summary>The medal countdown's pill beside the timer bar: room for "120s".</summary>
    public static readonly Vector2 CountdownSize = new(132f, 52f);
    public static readonly Color BarFillColor = new(1f, 0.62f, 0.22f);
    public static readonly Color GoldColor = new(1f, 0.80f, 0.18f);
    public static readonly Color SilverColor = new(0.80f, 0.82f, 0.86f);
    public static readonly Color BronzeColor = new(0.80f, 0.50f, 0.24f);

    static partial void BuildScripting(LevelSceneContext context)
    {
        var scripting = context.Scene.CreateNode("Scripting");
        var script = scripting.CreateChild("Level Script").Add(new LevelDesigner());

        var questUi = BuildQuestPanel(context.Canvas);
        var quests = scripting.CreateChild("Quests").Add(new QuestManager { QuestUIElement = questUi, Timeline = script });
        context.Game.Quest = quests;

        BuildTimer(context.Canvas);
    }

    private static QuestUI BuildQuestPanel(Node canvas)
    {
        var root = canvas.CreateChild("Quest UI");
        root.Add(new RectNode()).Stretched();

        var panel = root.CreateChild("Quest Panel");
        panel.Add(new RectNode()).Anchored(Vector2.Zero, QuestPanelSize, QuestPanelOffset);
        PopupLook.Card(panel, radius: 24f, blocksPointer: false);

        var label = panel.CreateChild("Quest Box");
        label.Add(new RectNode()).Anchored(Vector2.Zero,
            new Vector2((QuestPanelSize.X - 2f * QuestMargin) / QuestTextScale, 200f), new Vector2(QuestMargin, QuestMargin));
        label.LocalScale = new Vector3(QuestTextScale, QuestTextScale, 1f);
        var box = label.Add(new Text { FontSize = QuestFontSize, Color = Color.White, Alignment = TextAlignment.TopLeft, WordWrap = false });

        var sound = root.CreateChild("Quest Sound").Add(new AudioSource { Clip = AudioClip.Load("Sounds/quest_update") });

        // Shown by the quest list once it holds an objective.
        panel.Active = false;
        // A check mark at the right end of each line whose objective is done.
        var marks = new Node[6];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = panel.CreateChild("Check " + (i + 1));
            mark.Add(new RectNode { AnchorMin = new(1f, 0f), AnchorMax = new(1f, 0f), Size = new(CheckSize, CheckSize) })
                .Node.LocalPosition = new Vector3(-QuestMargin - CheckSize * 0.5f, QuestMargin + (i + 0.5f) * QuestFontSize * box.LineSpacing * QuestTextScale, 0f);
            mark.Add(new Image { Texture = Resources.Texture(CheckTexture), Color = new Color(0.45f, 1f, 0.6f), RaycastTarget = false });
            mark.Add(new PunchIn { From = 2.2f, Seconds = 0.35f });
            mark.Active = false;
            marks[i] = mark;
        }
        root.Add(new QuestChecks { Marks = marks });

        return root.Add(new QuestUI
        {
            QuestPanel = panel,
            QuestBox = box,
            SFXCompleteItem = sound,
            PanelLineHeight = QuestFontSize * box.LineSpacing * QuestTextScale,
            PanelPadding = QuestPanelSize.Y,
        });
    }

    public const string CheckTexture = "Textures/check";

    private static TimerUI BuildTimer(Node canvas)
    {
        var root = canvas.CreateChild("Timer UI");
        root.Add(new RectNode()).Stretched();

        var element = root.CreateChild("Timer Element");
        element.Add(new RectNode()).Anchored(new Vector2(0.5f, 0f), TimerSize, new Vector2(0f, TimerTop));

        var bar = element.CreateChild("Timer Bar");
        bar.Add(new RectNode()).Stretched(0f, 14f, 0f, 14f);
        PopupLook.Card(bar, radius: 16f, blocksPointer: false);

        // The fill's pivot is its left edge, so a horizontal scale from 0 to 1 reads as the bar filling up.
        var fill = bar.CreateChild("Fill");
        var fillRect = fill.Add(new RectNode { Pivot = new Vector2(0f, 0.5f) });
        fillRect.Stretched(TimerFillInset, TimerFillInset, TimerFillInset, TimerFillInset);
        var forground = fill.Add(new Image { Color = BarFillColor, Rounded = 8f, RaycastTarget = false });
        fill.LocalScale = new Vector3(0f, 1f, 1f);

        // Each medal sits where its phase of the bar ends, so the fill reaches the icon as the medal is lost.
        var gold = Medal(bar, "Gold", GoldColor, TimerUI.PhaseWidth);
        var silver = Medal(bar, "Silver", SilverColor, TimerUI.BronzePhaseStart);
        var bronze = Medal(bar, "Bronze", BronzeColor, 1f);

        // The seconds left on the next medal, just right of the bar, on a pill of the bar's own look: bare digits
        // vanish whenever a crate burns up in the sun behind them.
        var countdown = element.CreateChild("Medal Countdown");
        countdown.Add(new RectNode { AnchorMin = new(1f, 0.5f), AnchorMax = new(1f, 0.5f), Pivot = new(0f, 0.5f), Size = CountdownSize })
            .Node.LocalPosition = new Vector3(14f, 0f, 0f);
        var backing = countdown.CreateChild("Backing");
        backing.Add(new RectNode()).Stretched();
        PopupLook.Card(backing, radius: CountdownSize.Y * 0.5f, blocksPointer: false);
        var label = countdown.CreateChild("Label");
        label.Add(new RectNode()).Stretched();
        var countdownText = label.Add(new Text { FontSize = 40f, Alignment = TextAlignment.MiddleCenter, WordWrap = false, RichText = false });

        element.Active = false;
        var timer = root.Add(new TimerUI
        {
            TimerElement = element,
            Forground = forground,
            GoldImage = gold,
            SilverImage = silver,
            BronzeImage = bronze,
        });
        countdown.Add(new MedalCountdown { Timer = timer, Label = countdownText, Backing = backing });

        // What a lost medal leaves for a moment: a copy of the icon bursting where it was, a tag under the bar, a chime.
        var colors = new[] { GoldColor, SilverColor, BronzeColor };
        var names = new[] { "Gold", "Silver", "Bronze" };
        var along = new[] { TimerUI.PhaseWidth, TimerUI.BronzePhaseStart, 1f };
        var bursts = new Image[3];
        var tags = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            bursts[i] = MedalBurst(bar, names[i] + " Burst", colors[i], along[i]);
            tags[i] = MedalTag(bar, names[i] + " Lost", names[i] + " lost", colors[i], along[i]);
        }
        root.Add(new MedalLossCue
        {
            Timer = timer,
            Bursts = bursts,
            Tags = tags,
            Sound = root.Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + MedalLostSound), Volume = 0.8f }),
        });
        return timer;
    }

    public const string MedalLostSound = "medal_lost";

    /// <summary>A disc in the medal's colour over its icon, which swells and fades as the medal goes.</summary>
    private static Image MedalBurst(Node bar, string name, Color color, float along)
    {
        var node = MedalSpot(bar, name, along);
        return node.Add(new Image { Color = Color.Lerp(color, Color.White, 0.2f), Rounded = MedalSize / 2f, RaycastTarget = false });
    }

    private const float MedalSize = 68f;

    /// <summary>A medal-sized spot on the bar at <paramref name="along"/>: where a medal's icon sits, and its burst over it.</summary>
    private static Node MedalSpot(Node bar, string name, float along)
    {
        var node = bar.CreateChild(name);
        node.Add(new RectNode
        {
            AnchorMin = new Vector2(along, 0.5f),
            AnchorMax = new Vector2(along, 0.5f),
            Pivot = new Vector2(along >= 1f ? 1f : 0.5f, 0.5f),
            Size = new Vector2(MedalSize, MedalSize),
        });
        return node;
    }

    /// <summary>The small tag under the bar that names a medal just lost, below where its icon sat.</summary>
    private static Text MedalTag(Node bar, string name, string content, Color color, float along)
    {
        // On a dark pill of its own: the sun sits right behind the bar, and gold on sunlight does not read.
        var node = bar.CreateChild(name);
        float pivotX = along >= 1f ? 1f : 0.5f;
        node.Add(new RectNode { AnchorMin = new(along, 1f), AnchorMax = new(along, 1f), Pivot = new(pivotX, 0f), Size = new(190f, 44f) })
            .Node.LocalPosition = new Vector3(0f, 10f, 0f);
        node.Add(new Image { Color = MedalTagBacking, Rounded = 22f, RaycastTarget = false });
        var label = node.CreateChild("Label");
        label.Add(new RectNode()).Stretched(10f, 0f, 10f, 0f);
        return label.Add(new Text
        {
            Content = content,
            FontSize = 30f,
            Color = color,
            Alignment = TextAlignment.MiddleCenter,
            WordWrap = false,
            RichText = false,
        });
    }

    public static readonly Color MedalTagBacking = new(0.05f, 0.08f, 0.18f, 0.85f);

    private static Image Medal(Node bar, string name, Color color, float along)
    {
        var node = MedalSpot(bar, name, along);
        var rim = node.Add(new Image { Color = color, Rounded = MedalSize / 2f, RaycastTarget = false });
        var face = node.CreateChild("Face");
        face.Add(new RectNode()).Stretched(11f, 11f, 11f, 11f);
        face.Add(new Image { Color = Color.Lerp(color, Color.White, 0.35f), Rounded = MedalSize / 2f, RaycastTarget = false });
        return rim;
    }
}
