/*
 * Runs a bare level in a headless host and checks starting values, cash rules and the ways a shift
 * can end. Start first steps scene 0 to get a DataLoader, lets the test adjust the profile, then
 * loads scene 5 with its LevelManager and GameManager. Ear writes the announced events as text
 * into a list that outlives the scene, and the tests compare that list together with the working
 * record and the counted sounds. DataLoader.Instance, GameManager.Instance, Events and
 * Physics.Gravity are reached statically, so what they give is that of the run just started.
 */
using System.Numerics;
using SunsideDock.Game.Core;
using SunsideDock.Game.LevelRun;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Core.LevelRun;

public class LevelRunTests
{
    /// <summary>
    /// Owns the host and the assets. The host, which loads its resources through the assets, is
    /// disposed before them.
    /// </summary>
    private sealed record Run(HeadlessHost Host, GameManager Game, LevelManager Level, List<string> Heard, TestAssets Assets) : IDisposable
    {
        public void Dispose()
        {
            Host.Dispose();
            Assets.Dispose();
        }

        /// <summary>
        /// Looked up anew at each use, so it follows a replaced record. It needs both a loader and
        /// a current level, which Start has set up by the time it returns.
        /// </summary>
        public DataLevelExtended Working => DataLoader.Instance!.CurrentLevel!;
        public int Plays(string clip) => ((SilentAudioBackend)Host.Engine.Audio).PlaysOf(clip);
    }

    /// <summary>Scene 0 makes the profile, scene 5 is a bare level run, scene 4 stands for the ad interlude.</summary>
    private static Run Start(Action<LevelManager>? design = null, Action<DataScene>? profile = null)
    {
        // Both are filled in by the scene 5 builder, so they stay null until the second step
        // below.
        GameManager game = null!;
        LevelManager level = null!;
        var heard = new List<string>();
        var catalog = new SceneCatalog()
            .Add(0, s => s.CreateNode("loader").Add(new DataLoader()))
            .Add(4, _ => { })
            .Add(5, s =>
            {
                var node = s.CreateNode("Game");
                level = node.Add(new LevelManager());
                // The test changes the level while the scene is still being built, before the
                // GameManager is added, so its values are in place when the run starts.
                design?.Invoke(level);
                game = node.Add(new GameManager
                {
                    Level = level,
                    Death = node.CreateChild("death").Add(new AudioSource { Clip = AudioClip.Load("Sounds/level_failed") }),
                    Success = node.CreateChild("success").Add(new AudioSource { Clip = AudioClip.Load("Sounds/level_complete") }),
                });
                // A listener that subscribes before any first frame, as the timeline runner does.
                s.CreateNode("ear").Add(new Ear { Heard = heard });
            });
        // Only the two clips the GameManager plays are provided; they must exist before scene 5
        // loads them.
        var assets = new TestAssets("Sounds/level_failed", "Sounds/level_complete");
        var host = new HeadlessHost(catalog, resources: assets.Loader);
        host.Step();
        // The profile must be changed between the two scenes: after scene 0 has made the loader,
        // and before scene 5 reads the upgrades.
        profile?.Invoke(DataLoader.Instance!.LevelScores);
        Scenes.Load(5);
        // The load is only a request; this step builds the level and starts it, so Heard already
        // holds the starting announcements when Start returns.
        host.Step();
        return new Run(host, game, level, heard, assets);
    }

    /// <summary>
    /// Subscribes while enabled and takes the same methods off again when disabled. The list is
    /// handed in from outside, so what was heard can still be read after the scene has gone.
    /// </summary>
    private sealed class Ear : Component
    {
        public required List<string> Heard;
        protected override void OnEnabled()
        {
            Events.OnBuilderSlotsChanged += Dock;
            Events.OnShipSlotsChanged += Ship;
            Events.OnShowTimer += Timer;
            Events.OnDialogRequest += Dialog;
            Events.OnLevelLoad += Load;
        }
        protected override void OnDisabled()
        {
            Events.OnBuilderSlotsChanged -= Dock;
            Events.OnShipSlotsChanged -= Ship;
            Events.OnShowTimer -= Timer;
            Events.OnDialogRequest -= Dialog;
            Events.OnLevelLoad -= Load;
        }
        private void Dock(int n) => Heard.Add($"dock {n}");
        private void Ship(int n) => Heard.Add($"ship {n}");
        private void Timer() => Heard.Add("timer");
        /// <summary>
        /// The dialog type comes first, which lets the tests pick out these entries by the prefix
        /// "Dialog".
        /// </summary>
        private void Dialog(string m, Events.DialogTypes t) => Heard.Add($"{t}: {m}");
        private void Load(int scene) => Heard.Add($"load {scene}");
    }

    [Fact]
    public void Start_AppliesStartingValues_AndAnnouncesSlotsInOrder()
    {
        using var run = Start(l =>
        {
            l.StartingDockSlots = 2;
            l.StartingShipSlots = 1;
            l.StartingShipSize = 2;
            l.ShowTimer = true;
        });
        // Slots are announced one at a time with the running count, so two dock slots give 1 and
        // then 2. Docks come before ships and the timer comes last; the ship size is not
        // announced.
        Assert.Equal(new[] { "dock 1", "dock 2", "ship 1", "timer" }, run.Heard);
        Assert.Equal(100, run.Working.Cash);
        Assert.Equal((2, 1, 2), (run.Working.DockSlots, run.Working.ShipSlots, run.Working.ShipSize));
        Assert.True(run.Working.ActiveLevel.Gold && run.Working.ActiveLevel.Silver && run.Working.ActiveLevel.Bronze);
        Assert.Same(run.Game, GameManager.Instance);
        Assert.Equal(new Vector3(0, 0, -2), Physics.Gravity);
    }

    /// <summary>
    /// Each step of CashStart adds 15 to the usual 100, so 3 gives 145 and 10 gives 250. Each step
    /// of GravitySpeed takes 0.1 off the pull of 2, so 4 gives -1.6 and 10 gives -1.0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, -2.0f)]
    [InlineData(10, 0, 250, -2.0f)]
    [InlineData(0, 4, 100, -1.6f)]
    [InlineData(3, 10, 145, -1.0f)]
    public void Upgrades_RaiseStartingCash_AndWeakenGravity(int cashStart, int gravity, int cash, float gz)
    {
        using var run = Start(profile: p =>
        {
            p.CashStart = cashStart;
            p.GravitySpeed = gravity;
        });
        Assert.Equal(cash, run.Working.Cash);
        Assert.Equal(0f, Physics.Gravity.X);
        // Compared to five decimals, because tenths have no exact binary form.
        Assert.Equal(gz, Physics.Gravity.Z, 5);
    }

    [Fact]
    public void CashBelowZero_Fails_WithTheDialog_ThenLeavesAfterThreeGameSeconds()
    {
        using var run = Start();
        // Zero is the edge that still counts as solvent; ten frames give a wrong failure time to
        // show.
        run.Working.SetCash(0);
        run.Host.Step(10);
        Assert.DoesNotContain(run.Heard, h => h.StartsWith("Dialog"));

        // Another run's debt (a record the level select has already replaced) is none of this level's business.
        new DataLevelExtended().SpendCash(10);
        Assert.DoesNotContain(run.Heard, h => h.StartsWith("Dialog"));

        // The change itself decides it, without waiting for a frame.
        run.Working.SpendCash(1);
        Assert.Contains("Dialog: " + GameManager.FiredMessage, run.Heard);
        run.Host.Step();
        Assert.Equal(1, run.Plays("Sounds/level_failed"));

        // Waits are in game time: at a tenth of the speed, three seconds take thirty.
        GameTime.Scale = 0.1f;
        // 29.5 seconds at a tenth of the speed are 2.95 game seconds, just short of the wait. One
        // more second makes 3.05 and ends it.
        run.Host.RunFor(29.5f);
        Assert.DoesNotContain("load 4", run.Heard);
        run.Host.RunFor(1f);
        Assert.Equal(new[] { "load 4" }, run.Heard.Where(h => h.StartsWith("load")));
        Assert.False(run.Working.Success);
        // The cash stays below zero throughout the wait, yet the failure is announced a single
        // time.
        Assert.Equal(1, run.Heard.Count(h => h.StartsWith("Dialog")));
    }

    [Fact]
    public void Start_KeepsTheWorkingRecordTheLevelSelectMade_WithItsLevel()
    {
        DataLevelExtended chosen = null!;
        // The record is set before scene 5 loads, as a level select would do. The run must adopt
        // this object and still give it the starting cash of 100.
        using var run = Start(profile: _ => DataLoader.Instance!.CurrentLevel = chosen = new DataLevelExtended(new DataLevel { LevelID = 4 }));
        Assert.Same(chosen, run.Working);
        Assert.Equal((4, 100), (run.Working.ActiveLevel.LevelID, run.Working.Cash));
    }

    [Theory]
    // At exactly $0 the shift goes on, at the start as in play; a dollar less and it is over at once.
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void LevelStartingAtTheEdgeOfDebt_IsLostOnlyBelowZero(int startingCash, bool lost)
    {
        // The starting cash can itself be the losing change, so the debt rule has to hold without
        // any spending in play.
        using var run = Start(level => level.StartingCash = startingCash);
        run.Host.Step(10);
        Assert.Equal(lost, run.Game.IsLost);
        Assert.Equal(lost, run.Heard.Contains("Dialog: " + GameManager.FiredMessage));
    }

    [Fact]
    public void ShowSuccess_Twice_PlaysOnce_AndLeavesOnce_ButCanRunAgainAfterwards()
    {
        using var run = Start();
        run.Game.ShowSuccess();
        run.Host.RunFor(1f);
        // One second into the wait, this call must neither replay the sound nor start a second
        // countdown.
        run.Game.ShowSuccess();
        Assert.True(run.Host.RunUntil(() => run.Heard.Contains("load 4"), 60 * 3));
        Assert.Equal(1, run.Plays("Sounds/level_complete"));
        Assert.Equal(new[] { "load 4" }, run.Heard.Where(h => h.StartsWith("load")));
        Assert.True(run.Working.Success);

        // Once the routine has left, a new success (still in the frame before the scene goes) runs again.
        run.Game.ShowSuccess();
        // The sound is counted without stepping the host, so the new routine begins inside the
        // call.
        Assert.Equal(2, run.Plays("Sounds/level_complete"));
    }

    [Fact]
    public void Quit_AbandonsTheShift_ThroughTheFailureRoutine_Once()
    {
        using var run = Start();
        // The cash stands at 500 here, so the next check proves that quitting replaces the takings
        // instead of leaving them.
        run.Working.AddCash(400);
        run.Game.Quit();
        Assert.Equal(GameManager.QuitCash, run.Working.Cash);
        run.Game.Quit();
        Assert.Equal(new[] { "Dialog: " + GameManager.AbandonedMessage }, run.Heard.Where(h => h.StartsWith("Dialog")));
        Assert.Equal(1, run.Plays("Sounds/level_failed"));
        // The takings are forfeited: the results score the run as a debt.
        Assert.Equal(GameManager.QuitCash, run.Working.Cash);
        // Quitting counts as a loss, but the dialog is the abandoned one; the last check below
        // shows that the fired message does not follow it.
        Assert.True(run.Game.IsLost);

        // The extra tenth of a second carries the run past the end of the delay.
        run.Host.RunFor(GameManager.EndDelaySeconds + 0.1f);
        Assert.Equal(new[] { "load 4" }, run.Heard.Where(h => h.StartsWith("load")));
        Assert.False(run.Working.Success);
        Assert.DoesNotContain("Dialog: " + GameManager.FiredMessage, run.Heard);
    }

    [Fact]
    public void CashOperations_AnnounceEachChange_WithTheRunAndTheAmount()
    {
        using var run = Start();
        var heard = new List<(DataLevelExtended, int, int)>();
        // The cash is read inside the handler, which proves that the record already holds the new
        // amount when the change is announced.
        DataLevelExtended.CashChanged ear = (r, change) => heard.Add((r, change, r.Cash));
        DataLevelExtended.OnCashChanged += ear;
        var w = run.Working;
        w.AddCash(30);
        w.SpendCash(20);
        w.SetCash(500);
        w.SetCash(500);                              // no change, nothing to announce
        // From 500, the purchase leaves 50 and no fee is taken. The refused one costs only the fee
        // and leaves 45, which then buys at exactly 45 and leaves 0.
        Assert.True(w.TryBuy(450, 5));
        Assert.False(w.TryBuy(450, 5));              // refused: the fee is still charged
        Assert.True(w.TryBuy(45, 5));                // exactly the price buys
        // The event is static and not tied to this run, so the handler has to be taken off. The
        // later AddCash(1) must not appear in the list.
        DataLevelExtended.OnCashChanged -= ear;
        w.AddCash(1);
        Assert.Equal(new[] { (w, 30, 130), (w, -20, 110), (w, 390, 500), (w, -450, 50), (w, -5, 45), (w, -45, 0) }, heard);
        Assert.Throws<ArgumentNullException>(() => new DataLevelExtended(null!));
    }

    [Fact]
    public void FailureDuringTheSuccessWait_StartsItsOwnRoutine()
    {
        using var run = Start();
        run.Game.ShowSuccess();
        run.Host.RunFor(1f);
        // The failure begins one second into the success wait, so it would end at four seconds.
        // The run stops at 3.5, after the success wait has ended at three.
        run.Working.SetCash(-5);
        run.Host.RunFor(2.5f);
        // Both routines run; the success wait ends first and its scene change takes the failure routine with it.
        Assert.Contains("Dialog: " + GameManager.FiredMessage, run.Heard);
        Assert.Equal(new[] { "load 4" }, run.Heard.Where(h => h.StartsWith("load")));
        // The success routine reached its end first, so the result stays a success in spite of the
        // debt.
        Assert.True(run.Working.Success);
        run.Host.Step();
        Assert.Equal(4, Scenes.Current);
    }

    [Fact]
    public void SecondGameManager_InTheSameScene_StandsDown()
    {
        using var run = Start();
        // A latecomer gives way to the instance already there and takes its whole node with it, so
        // nothing else of value should share that node.
        var extra = run.Host.Scene.CreateNode("extra").Add(new GameManager());
        run.Host.Step();
        Assert.True(extra.Node.IsDestroyed);
        Assert.Same(run.Game, GameManager.Instance);
    }
}
