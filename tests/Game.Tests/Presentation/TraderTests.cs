/*
 * Plays the trader event from arrival to departure in a headless host and checks its effect on
 * cash, credits, cards and messages. Start builds the level: scene 0 creates the DataLoader, then
 * scene 5 adds the spawner and an Ear that collects the dialogs. A test sets the spawner's timer
 * almost to zero, by hand or through Arrive, then steps frames and follows the event by its Stage
 * text. The run's cash and the profile are reached through the static DataLoader.Instance, so
 * scene 0 has to run before scene 5. Disposing the Level disposes the host.
 */
using System.Numerics;
using SunsideDock.Game.Content.Templates;
using SunsideDock.Game.Core;
using SunsideDock.Game.Scripting;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

public class TraderTests
{
    /// <summary>
    /// Owns the host: "using var level" in a test ends the engine through Dispose, even when an
    /// assertion throws.
    /// </summary>
    private sealed record Level(HeadlessHost Host, CustomEvents Spawner, Ear Ear) : IDisposable
    {
        /// <summary>
        /// Looked up again at each read, so it gives the level that is current at that moment; it
        /// needs scene 5 to be running.
        /// </summary>
        public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;
        /// <summary>
        /// Searches the scene at each call: null before the trader spawns, and a different object
        /// once a later event has replaced the first. Tests that follow one trader keep it in a
        /// local.
        /// </summary>
        public TraderEvent? Trader => Host.Scene.FindFirst<TraderEvent>();
        public Node Find(string name) => Host.Scene.Find(name)!;
        public void Dispose() => Host.Dispose();

        /// <summary>Sets the trader off at the next frame and lets it arrive and make its offer.</summary>
        public TraderEvent Arrive()
        {
            // Less than one frame (1/60 s is about 0.017 s), so the countdown runs out within the
            // next step.
            Spawner.Timer = 0.001f;
            Host.Step();
            var trader = Trader!;
            // The offer comes about 1.75 s after the spawn, some 105 frames, so 200 leaves room
            // and still ends a stuck event.
            Assert.True(Host.RunUntil(() => trader.Stage == "offering", 200));
            Host.Step(20);                       // the panel has scaled in
            return trader;
        }
    }

    /// <summary>Scene 0 makes the profile; scene 5 holds only the spawner with the real trader template.</summary>
    private static Level Start(int cash)
    {
        // Both locals are filled by the scene 5 builder, which runs only when that scene loads;
        // they must not be read before the steps that follow Scenes.Load.
        CustomEvents spawner = null!;
        Ear ear = null!;
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("Loader").Add(new DataLoader()))
            .Add(5, s =>
            {
                ear = s.CreateNode("Ear").Add(new Ear());
                spawner = s.CreateNode("Custom Events").Add(new CustomEvents { EventTemplate = TraderTemplate.Template });
            });
        var host = new HeadlessHost(catalog);
        host.Step();
        Scenes.Load(5);
        host.Step(2);
        // Set last, once scene 5 runs and has a current level; the tests then count from exactly
        // this amount.
        DataLoader.Instance!.CurrentLevel!.SetCash(cash);
        return new Level(host, spawner, ear);
    }

    /// <summary>
    /// Single throws if a kind is missing or present twice, so each lookup also checks that the
    /// hand holds one card of that kind.
    /// </summary>
    private static TraderCard Card(TraderEvent trader, TraderEvent.TraderCards kind) =>
        trader.TraderCardsChildren.Single(c => c.CardType == kind);

    [Fact]
    public void FullGame_WalksIn_Charges25_ShowsShufflesAndPicks_ThenLeaves()
    {
        // 26 is the smallest whole amount that gets past the "more than 25" rule, and paying
        // leaves 1.
        using var level = Start(cash: 26);
        var host = level.Host;
        // Triggered by hand instead of through Arrive, because the start position and the walk are
        // checked on the way.
        level.Spawner.Timer = 0.001f;
        host.Step();
        var trader = level.Trader!;
        var character = trader.Character!;
        Assert.Equal(trader.Target1!.Position, character.Position);
        Assert.False(trader.TraderUI!.Active);

        // Arrival: a second's walk, a quarter-second turn, then the offer at 1.75 s.
        host.RunFor(1.1f);
        Assert.True(Vector3.Distance(trader.Target2!.Position, character.Position) < 1e-3f);
        host.RunFor(0.65f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation; a dot product near 1 or -1 means the trader has turned fully.
        Assert.True(MathF.Abs(Quaternion.Dot(trader.Target2.Rotation, character.Rotation)) > 0.9999f);
        Assert.True(host.RunUntil(() => trader.Stage == "offering", 10));
        host.Step(20);
        Assert.Equal(Vector3.One, trader.TraderUI.LocalScale);
        Assert.True(level.Find("Options Panel").ActiveInScene);

        Assert.True(host.Click(level.Find("Yes Button")));
        // The yes is acted on in the frame after the click: 26 - 25 = 1.
        host.Step();
        Assert.Equal(1, level.Run.Cash);
        Assert.False(level.Find("Options Panel").Active);
        Assert.True(trader.CardsPanel!.Active);
        Assert.All(trader.TraderCardsChildren, c => Assert.True(c.FaceUp));

        // Too early: the cards cannot be picked while they are shown and shuffled.
        host.Step(40);
        var cash = Card(trader, TraderEvent.TraderCards.Cash);
        // The click itself reports true, so the refusal shows only in the empty dialog list and
        // the unchanged cash.
        Assert.True(host.Click(cash.Node));
        Assert.Empty(level.Ear.Dialogs);
        Assert.Equal(1, level.Run.Cash);

        Assert.True(host.RunUntil(() => level.Ear.Dialogs.Contains(TraderEvent.SelectCardMessage), 300));
        // One sound per shuffle, so the cards were mixed three times before the prompt.
        Assert.Equal(3, PresentationKit.Plays(host, TraderTemplate.ShuffleSound));
        Assert.All(trader.TraderCardsChildren, c => Assert.False(c.FaceUp));   // the last order is never shown
        var row = trader.ChildrenParent!;
        Assert.Equal(5, row.ChildCount);
        // Shuffling moves the nodes in the row, not the entries of this list, so the expected
        // order is fixed although the row is random.
        Assert.Equal(
            new[] { TraderEvent.TraderCards.Credits, TraderEvent.TraderCards.Cash, TraderEvent.TraderCards.None,
                    TraderEvent.TraderCards.WaterBottle, TraderEvent.TraderCards.Onion },
            trader.TraderCardsChildren.Select(c => c.CardType));                // the list keeps its order

        host.Step();
        Assert.True(host.Click(cash.Node));
        // The prize is paid within the click, with no step in between: 1 + 50 = 51.
        Assert.Equal(new[] { TraderEvent.SelectCardMessage, TraderEvent.CashMessage }, level.Ear.Dialogs);
        Assert.Equal(51, level.Run.Cash);
        Assert.All(trader.TraderCardsChildren, c => Assert.True(c.FaceUp));
        Assert.All(trader.TraderCardsChildren, c => Assert.False(c.Button!.Interactable));

        // Reveal 1.75 s, leaving 2 s: then the event is gone and the spawner may go again.
        var node = trader.Node;
        // 1.75 + 2 = 3.75 s in all. At 3.6 s the node must still exist, and the 20 frames after
        // that (0.33 s) cover the end.
        host.RunFor(3.6f);
        Assert.False(node.IsDestroyed);
        Assert.True(host.RunUntil(() => node.IsDestroyed, 20));
        Assert.True(Vector3.Distance(trader.Target3!.Position, character.Position) < 1e-3f);
        Assert.Null(level.Spawner.RunningEvent);
        Assert.Equal(2, level.Ear.Dialogs.Count);
    }

    /// <summary>
    /// Each row gives a card, its message, and what it adds to the run's cash and to the profile's
    /// credits. Only the Credits card touches the profile; the others pay into the run or pay
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(TraderEvent.TraderCards.Credits, TraderEvent.CreditsMessage, 0, 2)]
    [InlineData(TraderEvent.TraderCards.Cash, TraderEvent.CashMessage, 50, 0)]
    [InlineData(TraderEvent.TraderCards.None, TraderEvent.NoneMessage, 0, 0)]
    [InlineData(TraderEvent.TraderCards.WaterBottle, TraderEvent.WaterBottleMessage, 2, 0)]
    [InlineData(TraderEvent.TraderCards.Onion, TraderEvent.OnionMessage, 1, 0)]
    public void EachCard_GivesItsPrizeAndMessage(TraderEvent.TraderCards kind, string message, int dollars, int credits)
    {
        using var level = Start(cash: 100);
        var host = level.Host;
        var loader = DataLoader.Instance!;
        // Read before the trade so that the check is on the difference, whatever the profile
        // starts with.
        int creditsBefore = loader.LevelScores.Credits;
        var trader = level.Arrive();
        trader.SelectYes();
        Assert.True(host.RunUntil(() => trader.Stage == "picking", 300));
        host.Step();
        Assert.True(host.Click(Card(trader, kind).Node));

        Assert.Equal(message, level.Ear.Dialogs.Last());
        // 100 - 25 leaves 75 before the prize; the Cash row then expects 125 and the WaterBottle
        // row 77.
        Assert.Equal(75 + dollars, level.Run.Cash);
        Assert.Equal(creditsBefore + credits, loader.LevelScores.Credits);
        if (credits > 0)
        {
            // Saved at once: the next frame step writes the file.
            host.Step();
            Assert.False(loader.IsDirty);
            Assert.Equal(creditsBefore + credits, ProfileFile.ReadFile(loader.Path).Credits);
        }
        // A second pick pays nothing more.
        trader.SelectReward((int)kind);
        Assert.Equal(75 + dollars, level.Run.Cash);
        Assert.Equal(creditsBefore + credits, loader.LevelScores.Credits);
    }

    /// <summary>
    /// 25 is the boundary: the exact price is still refused, because the trader asks for more than
    /// 25. 3 is a plain shortage.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(3)]
    public void NotMoreThan25_IsInsufficientFunds_ChargesNothing_AndTheTraderLeaves(int cash)
    {
        using var level = Start(cash);
        var trader = level.Arrive();
        // Kept so that IsDestroyed can be asked after the event has gone. The leaving adds up to
        // 2.25 s, or 135 frames, within the limit of 150 below.
        var node = trader.Node;
        Assert.True(level.Host.Click(level.Find("Yes Button")));
        Assert.Equal(new[] { TraderEvent.InsufficientFundsMessage }, level.Ear.Dialogs);
        Assert.Equal(cash, level.Run.Cash);
        Assert.False(trader.CardsPanel!.Active);
        // 0.25 s, 0.25 s, a half-second turn and a 1.25 s walk.
        Assert.True(level.Host.RunUntil(() => node.IsDestroyed, 150));
        Assert.Single(level.Ear.Dialogs);
    }

    [Fact]
    public void Declining_EndsTheEventQuietly()
    {
        // 100 would cover the price, so unchanged cash can only come from the answer.
        using var level = Start(cash: 100);
        var trader = level.Arrive();
        var node = trader.Node;
        Assert.True(level.Host.Click(level.Find("No Button")));
        Assert.True(level.Host.RunUntil(() => node.IsDestroyed, 150));
        Assert.Empty(level.Ear.Dialogs);
        Assert.Equal(100, level.Run.Cash);
    }

    [Fact]
    public void YesAndNoInOneFrame_CountsAsYes()
    {
        using var level = Start(cash: 30);
        var trader = level.Arrive();
        // Both answers arrive before a frame runs. The yes wins: 30 - 25 = 5, and the stage moves
        // on to the cards.
        trader.SelectNo();
        trader.SelectYes();
        level.Host.Step();
        Assert.Equal(5, level.Run.Cash);
        Assert.Equal("showing", trader.Stage);
    }

    [Fact]
    public void Shuffle_OnlyReordersTheRowOnScreen()
    {
        using var level = Start(cash: 100);
        var trader = level.Arrive();
        // A copy, so that a shuffle that reordered the trader's own list would show up in the last
        // comparison.
        var listed = trader.TraderCardsChildren.ToArray();
        var orders = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            trader.SuffleCards();
            var row = trader.ChildrenParent!;
            Assert.Equal(5, row.ChildCount);
            // Child order is the order on screen. Five children of five different kinds mean that
            // no card was lost or doubled.
            var onScreen = Enumerable.Range(0, 5).Select(k => row.GetChild(k).GetComponent<TraderCard>()!.CardType).ToArray();
            Assert.Equal(5, onScreen.Distinct().Count());
            orders.Add(string.Join(",", onScreen));
        }
        // Five cards have 120 possible orders, so asking for more than five in 20 shuffles leaves
        // plenty of room for repeats.
        Assert.True(orders.Count > 5, "the row takes many orders");
        Assert.Equal(listed, trader.TraderCardsChildren);
    }

    [Fact]
    public void Spawner_DrawsWholeSecondsFrom90To499_AndSkipsATriggerWhileAnEventRuns()
    {
        using var level = Start(cash: 100);
        var host = level.Host;
        float first = level.Spawner.Timer;
        Assert.InRange(first, 89f, 499f);                       // drawn at the first frame, counting down since
        var trader = level.Arrive();
        float drawn = level.Spawner.Timer;
        Assert.InRange(drawn, 89f, 499.1f);

        // The trader waits at its offer; a second trigger only logs and draws again.
        level.Spawner.Timer = 0.001f;
        host.Step();
        Assert.Contains(CustomEvents.AlreadyRunningWarning, host.LogLines);
        // The running trader stays the only one: the trigger neither replaces nor doubles it.
        Assert.Single(host.Scene.FindAll<TraderEvent>());
        Assert.InRange(level.Spawner.Timer, 89f, 500f);

        // Every wait is a whole number of seconds from 90 to 499, both ends reached in enough draws.
        var waits = new HashSet<float>();
        // The trader stays at its offer throughout, so each pass only draws a new wait. 90 to 499
        // is 410 values, so 4000 draws average nearly ten per value.
        for (int i = 0; i < 4000; i++)
        {
            level.Spawner.Timer = 0.001f;
            host.Step();
            // Read in the frame of the draw, before any countdown, which is why the values can be
            // compared as whole numbers.
            waits.Add(level.Spawner.Timer);
        }
        Assert.All(waits, w => Assert.Equal(MathF.Round(w), w));
        Assert.Equal(90f, waits.Min());
        Assert.Equal(499f, waits.Max());
        Assert.True(waits.Count > 300, $"only {waits.Count} different waits");

        // Ending the event clears RunningEvent, and the next trigger then spawns a new trader
        // instead of logging.
        trader.SelectNo();
        Assert.True(host.RunUntil(() => level.Spawner.RunningEvent is null, 200));
        level.Spawner.Timer = 0.001f;
        host.Step();
        Assert.NotNull(level.Spawner.RunningEvent);
        Assert.NotSame(trader, level.Trader);
    }

    [Fact]
    public void GameSpeed_SlowsTheTrader()
    {
        using var level = Start(cash: 100);
        GameTime.Scale = 0.1f;
        level.Spawner.Timer = 0.001f;
        // Even a slowed frame, 0.1/60 or about 0.0017 s, is longer than the 0.001 s left on the
        // timer.
        level.Host.Step(2);
        var trader = level.Trader!;
        level.Host.RunFor(2f);
        Assert.Equal("arriving", trader.Stage);                // 0.2 s of game time
        // About 1.55 s of the arrival is left, some 93 frames at full speed, so 120 are enough.
        GameTime.Scale = 1f;
        Assert.True(level.Host.RunUntil(() => trader.Stage == "offering", 120));
    }
}
