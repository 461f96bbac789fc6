using SunsideDock.Game.Core;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.LevelRun;

/// <summary>
/// Records every level run and plays replays back. Lives across scenes beside the profile holder; the desktop game
/// makes one as it starts, tests that want replays add their own.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Each visit of the level scene is recorded from the frame that builds it to the frame before it is left.
/// As it is left, the run's setup and outcome go with the frames into <see cref="ReplayLibrary"/> (a failed write is
/// logged; the game goes on) and the replay stays at hand as <see cref="LastRun"/> for the results screen.</item>
/// <item><see cref="Watch"/> puts a stand-in profile with the run's upgrades in place of the player's (so nothing the
/// replay does is saved) and the run's widget size and reduced motion in force over the player's settings (unsaved), gives the level scene a fresh working record of the run's level and loads it with the
/// recording armed. The stand-in stays through the ad interlude and the results screen and goes when the game heads
/// back to the menus, or when the viewer leaves with Esc.</item>
/// <item>A file given on the command line (<see cref="LaunchFile"/>) is read once the profile holder exists. A file
/// that cannot be played is refused with its reason, in the log and in a dialog at the level select.</item>
/// </list>
/// </remarks>
public sealed class ReplayDirector : Component
{
    public const string RefusedPrefix = "This replay cannot be played: ";
    public const string SaveFailedMessage = "This run's replay could not be saved";

    public static ReplayDirector? Instance => SingleInstance<ReplayDirector>.Live;

    /// <summary>Record level runs (design-time).</summary>
    public bool RecordRuns = true;

    /// <summary>Frames between the state checksums stored with a recording: 3 s at 60 frames a second.</summary>
    public int CheckpointFrames = 180;

    /// <summary>A replay file to play as soon as the profile has been read; cleared once taken.</summary>
    public string? LaunchFile;

    private readonly Subscriptions _listening = new();
    private ReplayOverlay? _overlay;
    private int _sold, _lost;
    private RunSetup _setup;
    private (string Message, Events.DialogTypes Kind)? _notice;

    public ReplayDirector()
    {
        _listening.On<Events.ShowScore>(h => Events.OnShowScore += h, h => Events.OnShowScore -= h, (_, _) => _sold++);
        _listening.On<Events.DestroyBox>(h => Events.OnDestroyBox += h, h => Events.OnDestroyBox -= h, () => _lost++);
        _listening.On<Events.LevelLoad>(h => Events.OnLevelLoad += h, h => Events.OnLevelLoad -= h, LevelLoading);
    }

    /// <summary>The run the results screen is about: the one just played or the replay just watched.</summary>
    public RunReplay? LastRun { get; private set; }

    /// <summary>Where the last recorded run was written; null before one was, or when writing failed.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>A replay is being watched (from its start to the return to the menus).</summary>
    public bool IsWatching { get; private set; }

    /// <summary>The outcome the last watched replay reached as it left the level scene.</summary>
    public RunOutcome? WatchedOutcome { get; private set; }

    public Playback? Playback => IsWatching ? Replays.Deck.Playback : null;

    public ReplayLibrary Library => new(DataDirectory.Path);

    protected override void OnCreated()
    {
        if (!SingleInstance<ReplayDirector>.Claim(this))
        {
            Spawner.Destroy(Node);
            return;
        }
        Scenes.KeepAcrossScenes(Node);
        _overlay = ReplayOverlay.Build(Node);
        _listening.Attach();
        if (RecordRuns) Replays.Deck.RecordScene(SceneNumbers.Level, StartRun, Recorded, Checksum, CheckpointFrames);
    }

    protected override void OnDestroyed()
    {
        _listening.Detach();
        if (SingleInstance<ReplayDirector>.Live == this) Replays.Deck.StopRecording();
        SingleInstance<ReplayDirector>.Release(this);
    }

    protected override void OnFrame()
    {
        if (LaunchFile is { } file && DataLoader.Instance is not null)
        {
            LaunchFile = null;
            Launch(file);
        }
        // Told by the first scene that shows popups: a failure at the level's end would go down with its popups.
        if (_notice is { } notice && Events.HasDialogListener)
        {
            _notice = null;
            Events.InvokeOnDialogRequest(notice.Message, notice.Kind);
        }
    }

    protected override void OnLateFrame()
    {
        if (_overlay is null) return;
        if (Playback is { } p && (p.IsActive || p.State == PlaybackState.Diverged) && Scenes.Current == SceneNumbers.Level)
        {
            _overlay.Show(true);
            _overlay.Refresh(p, LastRun?.Setup.Level ?? 0);
        }
        else
        {
            _overlay.Show(false);
        }
    }

    /// <summary>Reads <paramref name="path"/> and watches it; a file that cannot be played is told and logged.</summary>
    public bool Launch(string path)
    {
        RunReplay replay;
        try
        {
            replay = ReplayFile.ReadFile(path);
        }
        catch (ReplayFileException e)
        {
            Log.Error($"Replay {path} refused: {e.Message}");
            _notice = (RefusedPrefix + Path.GetFileName(path) + ". " + e.Message, Events.DialogTypes.Dialog);
            if (Scenes.Current != SceneNumbers.LevelSelect) Events.InvokeLevelLoad(SceneNumbers.LevelSelect);
            return false;
        }
        Watch(replay);
        return true;
    }

    /// <summary>Plays <see cref="LastRun"/> again; nothing when there is none.</summary>
    public void WatchLast()
    {
        if (LastRun is { } run) Watch(run);
    }

    /// <summary>Plays <paramref name="replay"/> in the level scene, which this loads.</summary>
    public void Watch(RunReplay replay)
    {
        if (DataLoader.Instance is not { } loader) return;
        if (replay.GameVersion != RunReplay.CurrentGameVersion)
            Log.Warning($"This replay comes from game version {replay.GameVersion}, this is {RunReplay.CurrentGameVersion}; it may not play the same");
        Log.Info($"Watching a replay of level {replay.Setup.Level}: {replay.Outcome}");
        loader.BeginStandIn(replay.StandInProfile());
        var setup = replay.Setup;
        PlayerSettings.Current.BeginStandIn(v =>
        {
            v.UiScalePercent = setup.UiScalePercent;
            v.ReduceMotion = setup.ReduceMotion;
        });
        loader.CurrentLevel = new DataLevelExtended(new DataLevel { LevelID = replay.Setup.Level });
        IsWatching = true;
        WatchedOutcome = null;
        LastRun = replay;
        var playback = Replays.Deck.PlayScene(SceneNumbers.Level, replay.Recording, Checksum);
        playback.Changed = Changed;
        // Straight to the menus, without the level's exit fade: that runs in game time, and a replay left while the
        // recorded player had the level paused (or behind a dialog) would wait for it for ever (or ten times as long).
        playback.LeaveRequested = p =>
        {
            p.Leave();
            Events.StartLevelLoad(SceneNumbers.LevelSelect);
        };
        Events.InvokeLevelLoad(SceneNumbers.Level);
    }

    private void Changed(Playback playback)
    {
        if (playback.State == PlaybackState.Playing && playback.Position == 0)
        {
            _sold = 0;
            _lost = 0;
        }
        if (playback.State == PlaybackState.Finished && DataLoader.Instance?.CurrentLevel is { } run)
        {
            WatchedOutcome = Outcome(run);
            Log.Info($"Replay finished: {WatchedOutcome}" + (WatchedOutcome == LastRun?.Outcome ? ", as recorded" : $", recorded {LastRun?.Outcome}"));
        }
        if (playback.State == PlaybackState.Diverged) Log.Warning("Replay stopped: " + ReplayOverlay.StoppedText(playback));
        _overlay?.Refresh(playback, LastRun?.Setup.Level ?? 0);
    }

    private void LevelLoading(int scene)
    {
        if (!IsWatching || scene == SceneNumbers.Level || scene == SceneNumbers.AdInterlude || scene == SceneNumbers.Results) return;
        IsWatching = false;
        DataLoader.Instance?.EndStandIn();
        PlayerSettings.Current.EndStandIn();
        Replays.Deck.ClearPlayback();
        _overlay?.Show(false);
    }

    // Called by the deck as the level scene is built, before anything in it runs.
    private int StartRun()
    {
        _sold = 0;
        _lost = 0;
        var loader = DataLoader.Instance;
        var p = loader?.LevelScores;
        var settings = PlayerSettings.Current.Values;
        _setup = new RunSetup(loader?.CurrentLevel?.ActiveLevel.LevelID ?? 0, p?.Credits ?? 0, p?.DockSpeed ?? 0, p?.ShipSpeed ?? 0,
            p?.GravitySpeed ?? 0, p?.CashMultiplier ?? 0, p?.CashStart ?? 0, p?.Turbo ?? 0, 0, 0, 0, 0,
            settings.UiScalePercent, settings.ReduceMotion);
        return Rng.Cosmetic.Next(int.MinValue, int.MaxValue);
    }

    // Called by the deck as the level scene is left, before anything in it is destroyed.
    private void Recorded(InputRecording recording)
    {
        if (DataLoader.Instance?.CurrentLevel is not { } run) return;
        var setup = _setup;
        if (Scenes.FindFirst<LevelManager>() is { } level)
            setup = setup with
            {
                StartingCash = level.StartingCash,
                StartingDockSlots = level.StartingDockSlots,
                StartingShipSlots = level.StartingShipSlots,
                StartingShipSize = level.StartingShipSize,
            };
        var replay = new RunReplay
        {
            GameVersion = RunReplay.CurrentGameVersion,
            RecordedAt = Device.Now,
            Setup = setup,
            Outcome = Outcome(run),
            Recording = recording,
        };
        LastRun = replay;
        LastSavedPath = null;
        try
        {
            LastSavedPath = Library.Save(replay);
            Log.Info("Saved replay " + Path.GetFileName(LastSavedPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the replay in {Library.Folder}: {e.Message}");
            _notice = (SaveFailedMessage, Events.DialogTypes.Toast);
        }
    }

    private RunOutcome Outcome(DataLevelExtended run)
    {
        var level = run.ActiveLevel;
        int score = Screens.GUIManagerStats.ScoreRun(run).Total;
        return new RunOutcome(run.Success, score, run.Cash, run.Time, run.DockSlots, run.ShipSlots, _sold, _lost,
            level.Bronze, level.Silver, level.Gold);
    }

    /// <summary>The world's checksum with the run's own numbers; allocates nothing.</summary>
    private ulong Checksum()
    {
        ulong h = ReplayChecksum.OfScene();
        h = ReplayChecksum.Mix(h, (uint)_sold | ((ulong)(uint)_lost << 32));
        if (DataLoader.Instance?.CurrentLevel is { } run)
        {
            var l = run.ActiveLevel;
            h = ReplayChecksum.Mix(h, (uint)run.Cash | ((ulong)(uint)run.Time << 32));
            h = ReplayChecksum.Mix(h, (uint)run.DockSlots | ((ulong)(uint)run.ShipSlots << 32));
            h = ReplayChecksum.Mix(h, (uint)run.ShipSize | ((ulong)((run.Success ? 1 : 0) | (l.Bronze ? 2 : 0) | (l.Silver ? 4 : 0) | (l.Gold ? 8 : 0)) << 32));
        }
        return h;
    }
}
