using SunsideDock.Platform;

namespace SunsideDock.Game.Core;

/// <summary>
/// Holds the player's profile and the working record of the level being played, and keeps the save file in step.
/// One per program run: made in the opening scene, kept across scenes; a copy that a later scene brings along
/// destroys itself. Changes only mark the profile dirty; the file is written at the next frame step.
/// </summary>
public sealed class DataLoader : Component
{
    /// <summary>Frames to wait before trying a failed write again, and how many tries a change gets.</summary>
    private const int RetryFrames = 30;
    private const int MaxWriteAttempts = 3;

    public const string SaveFailedMessage = "Your progress could not be saved";
    public const string UnreadableMessage = "Your saved progress could not be read, so a new profile was started. The old file was kept as ";
    public const string InMemoryMessage = "Your saved progress could not be opened. You can play, but nothing will be saved until the game is started again.";

    /// <summary>The live instance, or null before the opening scene has made one.</summary>
    public static DataLoader? Instance => SingleInstance<DataLoader>.Live;

    public DataScene LevelScores = ProfileDefaults.NewProfile();
    public DataLevelExtended? CurrentLevel;

    /// <summary>Developer switch: rewrite the stored profile once at start (a new one only when none can be read).</summary>
    public bool ForceRewrite;

    /// <summary>Full path of the save file, set when the component is created.</summary>
    public string Path = "";

    private bool _dirty;
    private bool _saving;
    private bool _loading;
    private int _failedWrites;
    private long _retryFrame;
    private bool _toldPlayer;
    private bool _inMemoryOnly;
    private DataScene? _keptProfile;

    /// <summary>True while the profile has changes that are not on disk yet.</summary>
    public bool IsDirty => _dirty;

    protected override void OnCreated()
    {
        Path = DataDirectory.Path + "/" + ProfileFile.FileName;
        Log.Info("Save path: " + Path);

        if (!SingleInstance<DataLoader>.Claim(this))
        {
            Spawner.Destroy(Node);
            return;
        }
        Scenes.KeepAcrossScenes(Node);

        CurrentLevel ??= new DataLevelExtended(new DataLevel());
        if (ForceRewrite)
        {
            NewData();
            Save();
        }
        Load();
    }

    protected override void OnDestroyed() => SingleInstance<DataLoader>.Release(this);

    protected override void OnFrame()
    {
        if (PendingNotice is { } notice && Events.HasDialogListener)
        {
            // The opening scenes show no popups; the first scene that does tells the player, once.
            PendingNotice = null;
            Events.InvokeOnDialogRequest(notice, Events.DialogTypes.Dialog);
        }
        if (_dirty && _keptProfile is null && GameTime.Frame >= _retryFrame) TrySave();
    }

    /// <summary>
    /// Puts <paramref name="profile"/> in the place of the player's for as long as a replay needs it: what the replay
    /// changes goes to the stand-in, and nothing is written until <see cref="EndStandIn"/> puts the player's back.
    /// A second call replaces the stand-in and keeps the player's profile.
    /// </summary>
    public void BeginStandIn(DataScene profile)
    {
        _keptProfile ??= LevelScores;
        LevelScores = profile;
    }

    public void EndStandIn()
    {
        if (_keptProfile is null) return;
        LevelScores = _keptProfile;
        _keptProfile = null;
    }

    public bool HasStandIn => _keptProfile is not null;

    /// <summary>Marks the profile dirty; the next frame step writes it.</summary>
    public void Save()
    {
        if (_inMemoryOnly || _keptProfile is not null) return;
        _dirty = true;
        _failedWrites = 0; // a new change earns a fresh set of tries, still spaced out by the retry delay
        Log.Info("Save File Dirty");
    }

    public void AddCredits(int credits)
    {
        LevelScores.Credits = ProfileLimits.AddSaturating(LevelScores.Credits, credits);
        Save();
    }

    /// <summary>Counts an ad interlude: one whose ad loaded, or one that ended without an ad.</summary>
    public void LaunchedAd(bool success)
    {
        if (success) LevelScores.SuccessAds = ProfileLimits.AddSaturating(LevelScores.SuccessAds, 1);
        else LevelScores.FailedAds = ProfileLimits.AddSaturating(LevelScores.FailedAds, 1);
        Save();
    }

    public void OpenedAd()
    {
        LevelScores.OpenedAds = ProfileLimits.AddSaturating(LevelScores.OpenedAds, 1);
        Save();
    }

    /// <summary>
    /// Reads the save file into the profile. Nothing the player earned is thrown away on the way:
    /// <list type="bullet">
    /// <item>no file: a new profile, written at the next frame step;</item>
    /// <item>a file that opens but does not hold a readable profile: it is moved aside whole
    /// (<see cref="BadProfileKeeper"/>) before a new profile is written, and the player is told where the copy is;</item>
    /// <item>a file that cannot be opened or read at all (permission, a link, a FIFO or device, a read error): that
    /// says nothing about its content, so it is left alone; the game plays on with a new profile in memory, writes
    /// nothing until the next start, and says so;</item>
    /// <item>a readable file with values out of range or level records out of order: mended and saved.</item>
    /// </list>
    /// </summary>
    public void Load()
    {
        if (_loading || _saving)
        {
            Log.Info("Can't load data, currently in an operation");
            return;
        }
        _loading = true;
        try
        {
            byte[] data;
            try
            {
                using var file = SafeFile.OpenRead(Path);
                Log.Info("Loading file");
                data = ProfileFile.ReadBytes(file);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                NewData();
                Save();
                return;
            }
            catch (ProfileFormatException e)
            {
                KeepUnreadable(e.Message);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlayInMemory(e.Message);
                return;
            }

            try
            {
                LevelScores = ProfileFile.Read(data);
            }
            catch (ProfileFormatException e)
            {
                KeepUnreadable(e.Message);
                return;
            }
            bool clamped = ProfileLimits.Clamp(LevelScores);
            bool repaired = ProfileRepair.Repair(LevelScores);
            if (clamped) Log.Info("Values out of range were brought into range");
            // Missing or shuffled level records would break lookups by index; store the mended list.
            if (repaired) Log.Info("Repaired level records");
            if (clamped || repaired) Save();
        }
        finally
        {
            _loading = false;
        }
    }

    /// <summary>What the player is told about the profile at start, once a scene can show it; null when nothing is wrong.</summary>
    public string? PendingNotice { get; private set; }

    /// <summary>Where the unreadable file of this start was kept, or null.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>True when the save file could not be opened: this run plays on a profile in memory and writes nothing.</summary>
    public bool InMemoryOnly => _inMemoryOnly;

    private void KeepUnreadable(string why)
    {
        Log.Info("Error unpacking file");
        Log.Info("Why: " + why);
        try
        {
            KeptCopyPath = BadProfileKeeper.MoveAside(Path, Device.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing a new profile now would destroy the only copy.
            PlayInMemory("the unreadable file could not be moved aside: " + e.Message);
            return;
        }
        Log.Info("Kept the unreadable file as " + KeptCopyPath);
        NewData();
        Save();
        PendingNotice = UnreadableMessage + KeptCopyPath;
    }

    private void PlayInMemory(string why)
    {
        Log.Warning($"The save file {Path} could not be opened ({why}); this run keeps its progress in memory only");
        NewData();
        _inMemoryOnly = true;
        _dirty = false;
        PendingNotice = InMemoryMessage;
    }

    public void NewData()
    {
        LevelScores = new DataScene();
        for (int n = 0; n < ProfileDefaults.LevelCount; n++)
        {
            Log.Info("Creating level " + n);
            LevelScores.Levels.Add(ProfileDefaults.NewLevel(n));
        }
    }

    /// <summary>Writes a dirty profile now; the desktop host calls it as the window closes.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        if (_keptProfile is { } kept)
        {
            var standIn = LevelScores;
            LevelScores = kept;
            try { TrySave(); }
            finally { LevelScores = standIn; }
            return;
        }
        TrySave();
    }

    private void TrySave()
    {
        if (_loading || _saving)
        {
            Log.Info("Can't save data yet, currently in an operation");
            return;
        }
        _saving = true;
        Log.Info("Saving file");
        try
        {
            ProfileFile.WriteFile(Path, LevelScores);
            _dirty = false;
            _failedWrites = 0;
            _toldPlayer = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _failedWrites++;
            Log.Error($"Could not write {Path}: {e.Message}");
            if (_failedWrites >= MaxWriteAttempts)
            {
                // Give up until the next change asks again; the old file is still whole.
                _dirty = false;
                if (!_toldPlayer)
                {
                    _toldPlayer = true;
                    Events.InvokeOnDialogRequest(SaveFailedMessage, Events.DialogTypes.Toast);
                }
            }
            else
            {
                _retryFrame = GameTime.Frame + RetryFrames;
            }
        }
        finally
        {
            _saving = false;
        }
    }
}
