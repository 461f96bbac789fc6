/*
 * Builds the results screen as a node tree in a single pass and leaves the running of it to one
 * GUIManagerStats component. Build sets up the camera, sky and sounds, lays the report card out
 * from the top down, then hands the texts, medals, buttons and two sounds to that component. Line
 * makes each partial score row, and the rows, total and medals share one punch sound. The order
 * matters at the end: the component's initialiser needs the finished widgets, and the buttons'
 * listeners need the component.
 */
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.LevelRun;
using SunsideDock.Game.Presentation;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Content.Scenes;

/// <summary>
/// Scene 3: the results screen. A report card with the four partial scores, the total, the credits line, the
/// medals won and the button back to the level select; <see cref="GUIManagerStats"/> reveals them one by one.
/// </summary>
public static class ResultsScene
{
    public const int Number = SceneNumbers.Results;

    /// <summary>Five partial lines (cash, time, docks, ship bays, medals) above the rule, then the total.</summary>
    public const float LineHeight = 70f, FirstLineTop = 190f;

    /// <summary>
    /// Must match the number of Line calls in Build. The rule, total and medals take their height
    /// from it, so changing it alone moves them without adding a row.
    /// </summary>
    public const int PartialLines = 5;

    public const string WatchLabel = "Watch replay";

    /// <summary>Game seconds from the total's landing to the first medal's, and between two medals.</summary>
    public const float MedalFirstDelaySeconds = 0.35f, MedalSpacingSeconds = 0.22f;

    public static void Build(Scene scene)
    {
        var cam = MenuBackdrop.Build(scene, new Vector3(12f, 7f, 36f), new Vector3(-10f, -1f, 0f), 46f,
            sunPosition: new Vector3(-30f, 16f, -70f));
        // Needs the camera that the backdrop returns, so the backdrop is built first.
        SceneDressing.Apply(scene, cam, Number);

        var sounds = scene.CreateNode("Sounds");
        var light = sounds.CreateChild("Score Light").Add(new AudioSource { Clip = AudioClip.Load("Sounds/score_light") });
        var heavy = sounds.CreateChild("Score Heavy").Add(new AudioSource { Clip = AudioClip.Load("Sounds/score_heavy") });
        // One source serves the rows, the total and the medals, so pitch and volume are set on
        // each PunchIn and not here.
        var punch = sounds.CreateChild("Punch").Add(new AudioSource { Clip = AudioClip.Load("Sounds/" + SoundField.ResultsPunch) });

        var canvas = MenuLook.Canvas(scene, "Canvas");
        // The offset is a 150 pixel left margin plus half the card's width of 1120, because
        // Centered places the middle. A new width needs a new 560.
        var card = MenuLook.FitsOnScreen(MenuLook.Centered(canvas, "Report", new Vector2(0f, 0.5f), new Vector2(1120f, 900f), new Vector2(150f + 560f, 0f)));
        MenuLook.Card(card, 44f);
        var heading = MenuLook.Label(card, "Heading", "Shift report", 64f, MenuLook.Ink, TextAlignment.TopLeft, 80f, 52f, 0f, 0f);

        // Spans 36 to 156 from the card's top, which keeps it clear of the first row at 190.
        var creditsBadge = MenuLook.Centered(card, "Credits", new Vector2(1f, 0f), new Vector2(300f, 120f), new Vector2(-210f, 96f));
        var creditsBacking = creditsBadge.Add(new Image { Color = new Color(0f, 0f, 0.05f, 0.35f), Rounded = 30f, RaycastTarget = false });
        var credits = MenuLook.Label(creditsBadge, "Credits Text", "", 40f, MenuLook.Sunny);

        // The index picks both the row and its pitch, so the five calls must use 0 to 4 without
        // gaps or repeats.
        var cash = Line(card, "Cash Score", "Cash bonus: ", 0, punch);
        var time = Line(card, "Time Score", "Time bonus: ", 1, punch);
        var dock = Line(card, "Dock Score", "Dock bonus: ", 2, punch);
        var ship = Line(card, "Ship Score", "Ship bay bonus: ", 3, punch);
        var medal = Line(card, "Medal Score", "Medal bonus: ", 4, punch);

        // The rows end at 190 + 5 × 70 = 540, so the rule's centre lies at 560.
        var rule = MenuLook.Centered(card, "Rule", new Vector2(0.5f, 0f), new Vector2(960f, 4f), new Vector2(0f, FirstLineTop + PartialLines * LineHeight + 20f));
        rule.Add(new Image { Color = MenuLook.Rim.WithAlpha(0.5f), Rounded = 2f, RaycastTarget = false });

        // Widget is given the top edge here, not the centre: 540 + 46 = 586, and the box ends at
        // 676.
        var totalNode = MenuLook.Widget(card, "High Score", Vector2.Zero, new Vector2(700f, 90f), new Vector2(80f, FirstLineTop + PartialLines * LineHeight + 46f));
        var total = totalNode.Add(new Text { FontSize = 60f, Color = MenuLook.Sunny, Alignment = TextAlignment.MiddleLeft, WordWrap = false });
        totalNode.Add(new ScoreText { RootString = "Total score: ", PostString = "" });
        // Pitch 0.8 is below every row's, so the total lands deepest.
        totalNode.Add(new PunchIn { From = 2f, Seconds = 0.55f, Sound = punch, Pitch = 0.8f, HiddenAtStart = true });

        // Centred at 540 + 91 = 631, the middle of the total's box (586 + 45), so medals and total
        // share a line.
        var medals = MenuLook.Centered(card, "Medals", new Vector2(1f, 0f), new Vector2(330f, 110f), new Vector2(-220f, FirstLineTop + PartialLines * LineHeight + 91f));
        var bronze = MenuLook.Icon(medals, "Bronze", MenuLook.MedalIcon, MenuLook.Bronze, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(-110f, 0f));
        var silver = MenuLook.Icon(medals, "Silver", MenuLook.MedalIcon, MenuLook.Silver, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        var gold = MenuLook.Icon(medals, "Gold", MenuLook.MedalIcon, MenuLook.Gold, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(110f, 0f));
        // The medals land one by one after the total, each a step higher.
        var medalIcons = new[] { bronze, silver, gold };
        // Array order is landing order: the delays come to 0.35, 0.57 and 0.79 seconds, the
        // pitches to 1.2, 1.32 and 1.44.
        for (int i = 0; i < medalIcons.Length; i++)
            medalIcons[i].Node.Add(new PunchIn
            {
                From = 2.4f, Seconds = 0.5f, Sound = punch, Pitch = 1.2f + 0.12f * i, Volume = 0.6f, HiddenAtStart = true,
                Delay = MedalFirstDelaySeconds + MedalSpacingSeconds * i,
            });

        // One row centred on the card, Continue on the right as the way on, with the card's margin on both sides.
        var ready = MenuLook.Button(card, "Ready Button", "Continue", MenuLook.Sunny, MenuLook.DarkInk,
            new Vector2(0.5f, 1f), new Vector2(380f, 104f), new Vector2(170f, -86f), 48f);
        // Measured from the card's middle, this button covers -360 to -60 and Continue -20 to 360,
        // leaving a gap of 40. Resizing either one means shifting both offsets to keep the row
        // centred.
        var watch = MenuLook.Button(card, "Watch Button", WatchLabel, MenuLook.FillLight, MenuLook.Ink,
            new Vector2(0.5f, 1f), new Vector2(300f, 88f), new Vector2(-210f, -86f), 36f);

        // The two replay delegates look up ReplayDirector.Instance when called, not while the
        // scene is built. With no director, ReplayAvailable gives false and WatchReplay does
        // nothing.
        var stats = scene.CreateNode("Results").Add(new GUIManagerStats
        {
            SFXScoreLight = light,
            SFXScoreHeavy = heavy,
            CreditsText = credits,
            Heading = heading,
            CreditsBacking = creditsBacking,
            CashScore = cash,
            TimeScore = time,
            DockScore = dock,
            ShipScore = ship,
            MedalScore = medal,
            HighScore = total,
            ReadyButton = ready,
            WatchButton = watch,
            ReplayAvailable = () => ReplayDirector.Instance?.LastRun is not null,
            WatchReplay = () => ReplayDirector.Instance?.WatchLast(),
            Bronze = bronze,
            Silver = silver,
            Gold = gold,
        });
        ready.OnClick.AddListener(stats.Continue);
        watch.OnClick.AddListener(stats.Watch);
    }

    /// <summary>
    /// Puts the text, its ScoreText prefix and its PunchIn on one node and returns only the text.
    /// Index 4, for example, gives a top of 190 + 4 × 70 = 470 and a pitch of 1.3.
    /// </summary>
    private static Text Line(Node card, string name, string prefix, int index, AudioSource punch)
    {
        var node = MenuLook.Widget(card, name, Vector2.Zero, new Vector2(960f, LineHeight), new Vector2(80f, FirstLineTop + index * LineHeight));
        var text = node.Add(new Text { FontSize = 44f, Color = MenuLook.Ink, Alignment = TextAlignment.MiddleLeft, WordWrap = false });
        node.Add(new ScoreText { RootString = prefix, PostString = "" });
        // Each line lands a little higher in pitch than the one before.
        node.Add(new PunchIn { Sound = punch, Pitch = 0.9f + 0.1f * index, Volume = 0.75f, HiddenAtStart = true });
        return text;
    }
}
