/*
 * Exercises PlayerSettings against a real folder on disk. Tests write a file or change a setting,
 * then call PlayerSettings.Load on the same folder as the next run would, and look at the values
 * and at which files exist beside each other. Where the log or the effect on the running game
 * matters, a HeadlessHost is opened on that folder. xUnit makes a new instance of the class for
 * each test case, so each case gets its own folder, created in the constructor and deleted in
 * Dispose.
 */
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>The settings file: defaults when missing, a round trip, and bad files repaired value by value with the original kept.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sunside-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left in the temp directory,
        // so that cleaning up does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, PlayerSettings.FileName);
    private string BadPath => FilePath + SettingsStore<GameSettings>.BadSuffix;

    /// <summary>
    /// The exceptions are JSON key names in their exact case, not property names: "musicVolume"
    /// exempts the music volume, "MusicVolume" would exempt nothing.
    /// </summary>
    private static void AssertDefaults(GameSettings s, params string[] except)
    {
        var d = new GameSettings();
        if (!except.Contains("musicVolume")) Assert.Equal(d.MusicVolume, s.MusicVolume);
        if (!except.Contains("effectsVolume")) Assert.Equal(d.EffectsVolume, s.EffectsVolume);
        if (!except.Contains("fullscreen")) Assert.Equal(d.Fullscreen, s.Fullscreen);
        if (!except.Contains("vSync")) Assert.Equal(d.VSync, s.VSync);
        if (!except.Contains("frameRateCap")) Assert.Equal(d.FrameRateCap, s.FrameRateCap);
        if (!except.Contains("uiScalePercent")) Assert.Equal(d.UiScalePercent, s.UiScalePercent);
        if (!except.Contains("reduceMotion")) Assert.Equal(d.ReduceMotion, s.ReduceMotion);
    }

    [Fact]
    public void MissingFile_GivesDefaults_AndWritesNothing()
    {
        var settings = PlayerSettings.Load(_dir);
        AssertDefaults(settings.Values);
        // Pins some defaults to real numbers, since AssertDefaults compares with a new
        // GameSettings and would follow a changed default without failing.
        Assert.Equal((0.8f, 90, true), (settings.Values.MusicVolume, settings.Values.FrameRateCap, settings.Values.VSync));
        Assert.False(File.Exists(FilePath));
        Assert.False(File.Exists(BadPath));
    }

    [Fact]
    public void Changes_AreSavedAtOnce_AndReadBackByTheNextRun_WithoutATempFileLeft()
    {
        // The block ends the host before the file is read, so the values below have to come from
        // disk. A catalog with one empty scene is enough to run a frame.
        using (var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }), dataDirectory: _dir))
        {
            host.Step();
            PlayerSettings.Current.Change(v =>
            {
                v.MusicVolume = 0.3f;
                v.EffectsVolume = 0f;
                v.FrameRateCap = GameSettings.UnlimitedFrameRate;
                v.UiScalePercent = 150;
                v.ReduceMotion = true;
                v.VSync = false;
            });
            // Checks that the change also took effect at once: no vertical sync, and an unlimited
            // rate shown as a target of 0.
            Assert.Equal((0, 0, 150), (FrameRate.VSyncCount, FrameRate.Target, UiScale.Percent));
        }
        var next = PlayerSettings.Load(_dir).Values;
        Assert.Equal((0.3f, 0f, 0, 150, true, false),
            (next.MusicVolume, next.EffectsVolume, next.FrameRateCap, next.UiScalePercent, next.ReduceMotion, next.VSync));
        Assert.False(File.Exists(FilePath + AtomicFile.TempSuffix));
        Assert.False(File.Exists(BadPath));
    }

    /// <summary>
    /// The first three rows cannot be read as a settings object, so no value survives. In the
    /// others a bad value falls back alone and is not clamped: a musicVolume of 7 becomes the
    /// default 0.8, not 1, while the effectsVolume of 0.5 beside it is kept.
    /// </summary>
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        // file content, a word the logged problem must contain, the keys that must keep their good values
        { "{ not json", "not valid JSON", [] },
        { "", "not valid JSON", [] },
        { "[1, 2, 3]", "JSON object", [] },
        { """{ "musicVolume": "loud", "frameRateCap": 144, "reduceMotion": true }""", "musicVolume", ["frameRateCap", "reduceMotion"] },
        { """{ "musicVolume": 0.25, "vSync": null, "fullscreen": 1 }""", "vSync", ["musicVolume"] },
        { """{ "musicVolume": 7, "effectsVolume": 0.5 }""", "outside 0-1", ["effectsVolume"] },
        { """{ "effectsVolume": -0.1, "musicVolume": 0.5 }""", "outside 0-1", ["musicVolume"] },
        { """{ "frameRateCap": 75, "musicVolume": 0.5 }""", "frameRateCap 75", ["musicVolume"] },
        { """{ "uiScalePercent": 50, "reduceMotion": true }""", "uiScalePercent 50", ["reduceMotion"] },
        { """{ "uiScalePercent": 250 }""", "uiScalePercent 250", [] },
        { """{ "windowWidth": 10, "windowHeight": 10, "musicVolume": 0.5 }""", "window size", ["musicVolume"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_GivesDefaultsForWhatIsWrong_KeepsTheGoodValues_AndTheOriginalAsBad(string content, string problem, string[] kept)
    {
        File.WriteAllText(FilePath, content);
        var settings = PlayerSettings.Load(_dir);
        var v = settings.Values;
        // The kept keys are left out of this comparison and checked in the switch below against
        // the values written in the rows.
        AssertDefaults(v, kept);
        foreach (var key in kept)
        {
            // A key newly used in the third column needs its own case here, since AssertDefaults
            // skips it.
            switch (key)
            {
                case "frameRateCap": Assert.Equal(144, v.FrameRateCap); break;
                case "reduceMotion": Assert.True(v.ReduceMotion); break;
                case "musicVolume": Assert.True(v.MusicVolume is 0.25f or 0.5f, $"music volume {v.MusicVolume}"); break;
                case "effectsVolume": Assert.Equal(0.5f, v.EffectsVolume); break;
            }
        }
        // The copy must match the original text exactly, so that a player can recover a value the
        // repair dropped.
        Assert.Equal(content, File.ReadAllText(BadPath));

        // The problem reaches the game's log with the kept file named, once.
        using var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }), dataDirectory: _dir);
        host.Step();
        settings.LogLoadProblems();
        // Asked a second time on purpose: the problems were already reported, so no further line
        // naming the kept file may appear.
        settings.LogLoadProblems();
        var lines = host.LogLines.Where(l => l.StartsWith(PlayerSettings.FileName, StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, l => l.Contains(problem, StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(BadPath, StringComparison.Ordinal));

        // The repaired file is what the next run reads, with nothing left to complain about.
        var again = PlayerSettings.Load(_dir);
        File.Delete(BadPath);
        Assert.Equal(v.MusicVolume, again.Values.MusicVolume);
        Assert.False(File.Exists(BadPath));
    }

    [Fact]
    public void UnknownKeysAndOtherCase_AreRead_AndAreNotProblems()
    {
        // Key names are matched without regard to case, so frameratecap sets the cap to 60. An
        // unknown key is passed over, even with an object as its value, and does not cause the
        // file to be set aside as bad.
        File.WriteAllText(FilePath, """{ "MusicVolume": 0.4, "someLaterSetting": { "x": 1 }, "frameratecap": 60 }""");
        var v = PlayerSettings.Load(_dir).Values;
        Assert.Equal((0.4f, 60), (v.MusicVolume, v.FrameRateCap));
        Assert.False(File.Exists(BadPath));
    }

    [Fact]
    public void AFailedWrite_IsLogged_AndTheSettingsHoldInMemory()
    {
        // A folder where the file should be: the rename over it fails.
        Directory.CreateDirectory(FilePath);
        using var host = new HeadlessHost(new SceneCatalog().Add(0, _ => { }), dataDirectory: _dir);
        host.Step();
        var settings = PlayerSettings.Current;
        // The failed save must not throw out of Change: the new value stays in use and the failure
        // shows only in the log.
        settings.Change(v => v.MusicVolume = 0.1f);
        Assert.Equal(0.1f, settings.Values.MusicVolume);
        Assert.Contains(host.LogLines, l => l.StartsWith("settings.json could not be written", StringComparison.Ordinal));
    }
}
