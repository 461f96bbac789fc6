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
        if (_dirty && GameTime.Frame >= _retryFrame) TrySave();
    }

    /// <summary>Marks the profile dirty; the next frame step writes it.</summary>
    public void Save()
    {
        _dirty = true;
        _failedWrites = 0; // a new change earns a fresh set of tries, still spaced out by the retry delay
        Log.Info("Save File Dirty");
    }

    public void AddCredits(int credits)
    {
        LevelScores.Credits += credits;
        Save();
    }

    /// <summary>Counts an ad interlude: one whose ad loaded, or one that ended without an ad.</summary>
    public void LaunchedAd(bool success)
    {
        if (success) LevelScores.SuccessAds++;
        else LevelScores.FailedAds++;
        Save();
    }

    public void OpenedAd()
    {
        LevelScores.OpenedAds++;
        Save();
    }

    /// <summary>Reads the save file into the profile; anything unreadable gives a new profile, written at the next frame step.</summary>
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
            if (File.Exists(Path))
            {
                Log.Info("Loading file");
                try
                {
                    LevelScores = ProfileFile.ReadFile(Path);
                    if (ProfileRepair.Repair(LevelScores))
                    {
                        // Missing or shuffled level records would break lookups by index; store the mended list.
                        Log.Info("Repaired level records");
                        Save();
                    }
                    return;
                }
                catch (ProfileFormatException)
                {
                    Log.Info("Error unpacking file");
                }
            }
            NewData();
            Save();
        }
        finally
        {
            _loading = false;
        }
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
        if (_dirty) TrySave();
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
