using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The running game's settings: read from <see cref="FileName"/> in the data folder, written back atomically on every
/// change, and put into effect in the framework (frame rate, fullscreen, widget size, volumes). One per engine.
/// </summary>
/// <remarks>
/// The desktop reads the file before the window opens (size, position and fullscreen are needed then) and hands it
/// over with <see cref="Install"/>; anywhere else the first use of <see cref="Current"/> reads it from the engine's
/// data folder. What was wrong with the file is logged once the engine's log exists (<see cref="LogLoadProblems"/>).
/// A write that fails is logged and the game goes on with the settings in memory.
/// </remarks>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>How much shorter camera turns and screen shakes are with <see cref="GameSettings.ReduceMotion"/>.</summary>
    public const float ReducedMotionFactor = 0.25f;

    private sealed class Slot { public PlayerSettings? Value; }

    private readonly SettingsStore<GameSettings> _store;
    private List<string> _loadProblems;
    private string? _keptBadFile;
    private GameSettings? _playersOwn;

    private PlayerSettings(SettingsStore<GameSettings> store, SettingsLoad<GameSettings> load)
    {
        _store = store;
        Values = load.Settings;
        _loadProblems = [.. load.Problems];
        _keptBadFile = load.KeptBadFile;
    }

    /// <summary>Reads the settings of the data folder; never fails (see <see cref="SettingsStore{T}"/>).</summary>
    public static PlayerSettings Load(string dataDirectory)
    {
        var store = new SettingsStore<GameSettings>(Path.Combine(dataDirectory, FileName),
            static () => GameSettingsJson.Default.GameSettings, GameSettingsReader.Instance);
        return new PlayerSettings(store, store.Load());
    }

    /// <summary>The running engine's settings, read on first use when none were installed.</summary>
    public static PlayerSettings Current
    {
        get
        {
            var slot = EngineLocal<Slot>.Value;
            if (slot.Value is null)
            {
                slot.Value = Load(DataDirectory.Path);
                slot.Value.LogLoadProblems();
            }
            return slot.Value;
        }
    }

    /// <summary>Makes <paramref name="settings"/> the running engine's.</summary>
    public static void Install(PlayerSettings settings) => EngineLocal<Slot>.Value.Value = settings;

    /// <summary>The values in force. Change them through <see cref="Change"/>, which saves and applies them.</summary>
    public GameSettings Values { get; private set; }

    public string FilePath => _store.Path;

    /// <summary>Writes the problems found when the file was read to the log, once.</summary>
    public void LogLoadProblems()
    {
        foreach (var problem in _loadProblems) Log.Warning($"{FileName}: {problem}");
        if (_keptBadFile is not null) Log.Warning($"{FileName}: the file as it was is kept as {_keptBadFile}");
        _loadProblems = [];
        _keptBadFile = null;
    }

    /// <summary>
    /// Edits the values, puts anything out of range back in, saves the file (unless <paramref name="save"/> is false:
    /// a slider being dragged saves once, when it is let go) and applies the result.
    /// </summary>
    public void Change(Action<GameSettings> edit, bool save = true)
    {
        var next = Values.Copy();
        edit(next);
        next.Repair(new List<string>());
        Values = next;
        if (save) Save();
        Apply();
    }

    /// <summary>
    /// While a replay plays: the player's values with <paramref name="recorded"/>'s edits (the recorded run's own
    /// choices where they steer the game) in force, and nothing written, whatever the replay does in the settings
    /// panel. <see cref="EndStandIn"/> puts the player's values back.
    /// </summary>
    public void BeginStandIn(Action<GameSettings> recorded)
    {
        _playersOwn ??= Values;
        var next = _playersOwn.Copy();
        recorded(next);
        next.Repair(new List<string>());
        Values = next;
        Apply();
    }

    public void EndStandIn()
    {
        if (_playersOwn is null) return;
        Values = _playersOwn;
        _playersOwn = null;
        Apply();
    }

    /// <summary>Puts the values into effect in the running engine.</summary>
    public void Apply()
    {
        ApplyFrameRate();
        AudioMixer.Current.MusicVolume = Values.MusicVolume;
        AudioMixer.Current.EffectsVolume = Values.EffectsVolume;
        UiScale.Percent = Values.UiScalePercent;
        GameWindow.Fullscreen = Values.Fullscreen;
        RenderQuality.AntiAliasing = Smoothing(Values.AntiAliasing);
    }

    /// <summary>
    /// The renderer's edge smoothing for the on/off setting: on is the renderer's own choice (a smoothing pass where a
    /// GPU draws; none where the picture is drawn in software, where it would halve the frame rate).
    /// </summary>
    public static AntiAliasing Smoothing(bool on) => on ? Platform.AntiAliasing.Auto : Platform.AntiAliasing.Off;

    /// <summary>Vertical sync and the frame-rate cap only (the title screen puts them back in force as it opens).</summary>
    public void ApplyFrameRate()
    {
        FrameRate.VSyncCount = Values.VSync ? 1 : 0;
        FrameRate.Target = Values.FrameRateCap;
    }

    /// <summary>
    /// Takes the window's state at the end of a run into the values (fullscreen, the last windowed size and
    /// position) and saves them when they changed, so the next run opens the window as it was left.
    /// </summary>
    /// <param name="fullscreenToo">False keeps the stored fullscreen choice (it was overridden for this run only).</param>
    public void RememberWindow(bool fullscreenToo = true)
    {
        if (_playersOwn is not null)
        {
            Values = _playersOwn;
            _playersOwn = null;
        }
        var v = Values.Copy();
        if (fullscreenToo) v.Fullscreen = GameWindow.Fullscreen;
        if (GameWindow.WindowedBounds is { } bounds)
        {
            v.WindowWidth = (int)bounds.Size.X;
            v.WindowHeight = (int)bounds.Size.Y;
            v.WindowX = (int)bounds.Position.X;
            v.WindowY = (int)bounds.Position.Y;
        }
        v.Repair(new List<string>());
        if (v.Fullscreen == Values.Fullscreen && v.WindowWidth == Values.WindowWidth && v.WindowHeight == Values.WindowHeight &&
            v.WindowX == Values.WindowX && v.WindowY == Values.WindowY)
            return;
        Values = v;
        Save();
    }

    /// <summary>A duration of camera motion as the player wants it: shortened with reduce motion.</summary>
    public static float MotionSeconds(float seconds) =>
        Current.Values.ReduceMotion ? seconds * ReducedMotionFactor : seconds;

    private void Save()
    {
        if (_playersOwn is not null) return;
        try
        {
            _store.Save(Values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName} could not be written ({e.Message}); the settings hold until the game closes");
        }
    }
}
