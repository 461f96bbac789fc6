using SunsideDock.Game.Content.Scenes;
using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Game.Scripting;
using SunsideDock.Game.Simulation;
using SunsideDock.Platform;

namespace SunsideDock.Robustness.Bot;

/// <summary>
/// One level played by <see cref="LevelBot"/> in a headless game: scene 0 holds the profile's loader, scene 5 is the
/// real level scene, and scene 4 (where a level run leaves for) is an empty stand-in that ends the run.
/// A <see cref="FloorWatch"/> in the level scene counts what became of every crate.
/// </summary>
public sealed class BotGame : IDisposable
{
    public const int AdScene = 4;

    public HeadlessHost Host { get; }
    public LevelBot Bot { get; }
    /// <summary>What became of the crates, over every visit of the level scene.</summary>
    public FloorTally Watch { get; } = new();
    public int LevelId { get; }

    /// <summary>Game seconds on the clock when the level scene was built.</summary>
    public double StartTime { get; private set; }

    /// <param name="opening">Adds to scene 0 after the profile's loader (what else should live across scenes).</param>
    public BotGame(int levelId, int seed, float frameTime = 1f / 60f, Action<DataScene>? profile = null, Action<Scene>? opening = null)
    {
        LevelId = levelId;
        var catalog = new SceneCatalog()
            .Add(0, s =>
            {
                s.CreateNode("Profile").Add(new DataLoader());
                opening?.Invoke(s);
            })
            .Add(AdScene, _ => { })
            .Add(LevelScene.Number, s =>
            {
                LevelScene.Build(s);
                s.CreateNode("Floor Watch").Add(new FloorWatch(Watch));
            });
        Host = new HeadlessHost(catalog, seed: seed, frameTime: frameTime);
        Host.ThrowOnError = false;
        Host.Step();
        profile?.Invoke(DataLoader.Instance!.LevelScores);
        Bot = new LevelBot(Host, seed);
        Restart();
    }

    /// <summary>Opens the level scene afresh with a new working record for the level, as the level select does.</summary>
    public void Restart()
    {
        Host.Engine.MakeCurrent();
        DataLoader.Instance!.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = LevelId });
        Scenes.Load(LevelScene.Number);
        Host.Step();
        StartTime = Host.Engine.Clock.Time - Host.FrameTime;
        Watch.SuccessAt = null;
        Rounds++;
    }

    /// <summary>Visits of the level scene so far.</summary>
    public int Rounds { get; private set; }

    public DataLevelExtended Run => DataLoader.Instance!.CurrentLevel!;

    public double GameSeconds => Host.Engine.Clock.Time - StartTime;

    public bool InLevel => Host.Scene.Number == LevelScene.Number;

    /// <summary>Plays until the level run has left the level scene or <paramref name="maxGameSeconds"/> have passed.</summary>
    public BotResult Play(double maxGameSeconds, Func<BotGame, bool>? stop = null)
    {
        long frameLimit = (long)(maxGameSeconds / Host.FrameTime * 12);
        long frames = 0;
        while (InLevel && GameSeconds < maxGameSeconds && frames++ < frameLimit)
        {
            if (stop is not null && stop(this)) break;
            if (!Bot.Act()) Host.Step();
        }
        return Result();
    }

    public BotResult Result()
    {
        var run = Run;
        var level = run.ActiveLevel;
        int medals = (level.Gold ? 1 : 0) + (level.Silver ? 1 : 0) + (level.Bronze ? 1 : 0);
        bool left = !InLevel;
        return new BotResult(
            LevelId,
            Won: left && run.Success,
            Lost: left && !run.Success,
            WinSeconds: Watch.SuccessAt is { } at ? at - StartTime : double.NaN,
            GameSeconds: GameSeconds,
            Medals: left && run.Success ? medals : 0,
            Score: GUIManagerStats.ScoreRun(run).Total,
            Cash: run.Cash,
            Docks: run.DockSlots,
            Bays: run.ShipSlots,
            Made: Watch.Made,
            Sold: Watch.Sold,
            Burnt: Watch.Burnt,
            Broken: Watch.Broken,
            Earned: Watch.Earned,
            MaxLiveCrates: Watch.MaxLive,
            Drags: Bot.Drags,
            Errors: Host.Engine.Errors.Count,
            FirstError: Host.Engine.Errors.FirstOrDefault()?.ToString());
    }

    public void Dispose() => Host.Dispose();
}

public sealed record BotResult(int Level, bool Won, bool Lost, double WinSeconds, double GameSeconds, int Medals, int Score,
    int Cash, int Docks, int Bays, int Made, int Sold, int Burnt, int Broken, long Earned, int MaxLiveCrates, int Drags,
    int Errors, string? FirstError);

/// <summary>What became of the crates: made, sold (taken into a hold), burnt by the sun, broken by knocks; the most
/// alive at once; the cash ships paid; and the game time at which the objectives were last met.</summary>
public sealed class FloorTally
{
    public int Made;
    public int Sold;
    public int Burnt;
    public int Broken;
    public long Earned;
    public int MaxLive;
    public int Live;
    public double? SuccessAt;
}

/// <summary>Keeps a <see cref="FloorTally"/> for the level scene it is put in, from the hub and a look at the crates after each frame.</summary>
public sealed class FloorWatch : Component
{
    private readonly FloorTally _t;
    private readonly List<Box> _crates = new();
    private readonly HashSet<Box> _counted = new();
    private readonly List<Box> _gone = new();
    private int _destroyedSignals;
    private readonly Events.ManufacturedItem _made;
    private readonly Events.DestroyBox _destroyed;
    private readonly Events.EarnedCash _earned;
    private readonly Events.ShowScore _score;
    private readonly Events.DialogRequest _dialog;

    public FloorWatch(FloorTally tally)
    {
        _t = tally;
        _made = () => _t.Made++;
        _destroyed = () => _destroyedSignals++;
        _earned = amount => _t.Earned += amount;
        _score = (_, _) => _t.Sold++;
        _dialog = (message, _) =>
        {
            if (message == QuestManager.SuccessMessage && _t.SuccessAt is null) _t.SuccessAt = GameTime.Time;
        };
    }

    protected override void OnEnabled()
    {
        Events.OnManufacturedItem += _made;
        Events.OnDestroyBox += _destroyed;
        Events.OnEarnedCash += _earned;
        Events.OnShowScore += _score;
        Events.OnDialogRequest += _dialog;
    }

    protected override void OnDisabled()
    {
        Events.OnManufacturedItem -= _made;
        Events.OnDestroyBox -= _destroyed;
        Events.OnEarnedCash -= _earned;
        Events.OnShowScore -= _score;
        Events.OnDialogRequest -= _dialog;
    }

    protected override void OnLateFrame()
    {
        _crates.Clear();
        Scenes.Active.Root.GetComponentsInChildren(_crates);
        int live = 0;
        foreach (var box in _crates)
        {
            if (!box.IsStowed && !box.IsBreaking) live++;
            if (_destroyedSignals == 0 || !box.IsBreaking || !_counted.Add(box)) continue;
            _destroyedSignals--;
            // Burnt when it broke at the sun or in its heat; anything else is a knock.
            var at = box.Node.Position;
            bool sun = System.Numerics.Vector3.Distance(at, LevelScene.SunPosition) < LevelScene.SunRadius + 2f ||
                       System.Numerics.Vector3.Distance(at, LevelScene.HeatCentre) < LevelScene.HeatRadius + 2f;
            if (sun) _t.Burnt++;
            else _t.Broken++;
        }
        _crates.Clear();
        _t.Live = live;
        if (live > _t.MaxLive) _t.MaxLive = live;
        // A crate from a pool breaks again in a later life: once its break is over it is forgotten.
        if (_counted.Count > 0)
        {
            _gone.Clear();
            foreach (var b in _counted) if (b.Node.IsGone || !b.IsBreaking) _gone.Add(b);
            foreach (var b in _gone) _counted.Remove(b);
            _gone.Clear();
        }
    }
}
