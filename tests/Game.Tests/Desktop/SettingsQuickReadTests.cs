/*
 * Compares two ways of loading the same settings bytes, one through the quick reader and one
 * through the serializer alone. The theory first asks the quick reader directly whether it takes a
 * sample, then loads copies from two folders and compares what each load returned and left behind.
 * The fact runs the other way round: it saves settings through the store and requires the quick
 * reader to take the result. Both rest on Describe, which walks the public properties by
 * reflection, so a new setting joins the comparison without an edit here.
 */
using System.Reflection;
using System.Text;
using SunsideDock.Game.Screens;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Desktop;

/// <summary>
/// The settings file read without the serializer: whatever the quick reader accepts must come out exactly as the
/// serializer's reading gives it (values, problems, the kept bad file, the file left on disk), and a file the game
/// wrote itself must be one it accepts.
/// </summary>
public sealed class SettingsQuickReadTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each data row, so the fresh GUID gives each row its own
    /// folder and no row sees files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sunside-quickread-" + Guid.NewGuid().ToString("N"));

    public SettingsQuickReadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a leftover temp
        // folder is accepted; exceptions other than IOException still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Fetched once, because reflection promises no particular property order; sharing the array
    /// keeps two descriptions comparable.
    /// </summary>
    private static readonly PropertyInfo[] Properties = typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Spells null out, so an unset window position differs from 0. Comparing text also tells -0
    /// from 0, which float equality would not.
    /// </summary>
    private static string Describe(GameSettings s) =>
        string.Join(", ", Properties.Select(p => $"{p.Name}={p.GetValue(s) ?? "null"}"));

    public static TheoryData<string, bool> Files => new()
    {
        // file content, whether the quick reader takes it (otherwise the serializer reads it)
        { """{ "musicVolume": 0.8, "effectsVolume": 0.8, "fullscreen": false, "vSync": true, "frameRateCap": 90, "uiScalePercent": 0, "reduceMotion": false, "antiAliasing": true, "windowWidth": 1280, "windowHeight": 720, "windowX": 0, "windowY": 0 }""", true },
        { """{ "windowY": -40, "windowX": 12, "musicVolume": 0, "fullscreen": true, "antiAliasing": false }""", true },
        { "\r\n\t{\"musicVolume\":0.25,\r\n\t\"vSync\":false}\r\n ", true },
        { """{ "windowX": null, "windowY": null, "uiScalePercent": 150 }""", true },
        { """{ "musicVolume": 1e-50, "effectsVolume": 8e-1, "frameRateCap": 144 }""", true },
        { """{ "musicVolume": 0.80000001, "effectsVolume": -0 }""", true },
        { "{}", true },
        // out of range but of the right kind: read quickly, then repaired like any other
        { """{ "musicVolume": 7, "frameRateCap": 75, "windowWidth": 10, "windowHeight": 10, "windowX": 1 }""", true },
        { """{ "musicVolume": 1e400, "effectsVolume": -1e400 }""", true },
        { """{ "frameRateCap": 90.0 }""", false },
        { """{ "frameRateCap": 9e1 }""", false },
        { """{ "frameRateCap": 090 }""", false },
        { """{ "musicVolume": .5 }""", false },
        { """{ "musicVolume": 1. }""", false },
        { """{ "musicVolume": +0.5 }""", false },
        { """{ "musicVolume": - }""", false },
        { """{ "vSync": truex }""", false },
        { """{ "m\u0075sicVolume": 0.5 }""", false },
        { "{\n  // the player's own note\n  \"musicVolume\": 0.25\n}", false },
        { """{ "musicVolume": 0.25, }""", false },
        { """{ "musicVolume": 0.25 "vSync": true }""", false },
        { """{ "frameRateCap": 3000000000 }""", false },
        { """{ "frameRateCap": "90" }""", false },
        { """{ "fullscreen": 1 }""", false },
        { """{ "vSync": null }""", false },
        { """{ "musicVolume": 0.5, "musicVolume": 0.6 }""", false },
        { """{ "MusicVolume": 0.4, "frameratecap": 60 }""", false },
        { """{ "musicVolume": 0.4, "someLaterSetting": { "x": 1 } }""", false },
        { """{ "musicVolume": [0.4] }""", false },
        { """{ "musicVolume": 0.4 } { }""", false },
        { """{ "musicVolume": 0.4 """, false },
        { "\uFEFF{ \"musicVolume\": 0.4 }", false },
        { "[1, 2, 3]", false },
        { "null", false },
        { "", false },
        { "{ not json", false },
    };

    /// <summary>
    /// Rows marked false matter as much as the others: the reader has to decline them, and the
    /// loaded outcome must still match the serializer's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void AFileTheQuickReaderTakes_ReadsExactlyAsTheSerializerReadsIt(string content, bool quick)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        // Asked directly, because the comparisons below cannot show which path was taken: a reader
        // that declined every file would pass them all.
        Assert.Equal(quick, GameSettingsReader.Instance.TryRead(bytes, out _));

        // Two folders, since a load may change what is on disk, and the second store must not
        // start from what the first one left.
        var quickDir = Directory.CreateDirectory(Path.Combine(_dir, "quick")).FullName;
        var fullDir = Directory.CreateDirectory(Path.Combine(_dir, "full")).FullName;
        File.WriteAllBytes(Path.Combine(quickDir, PlayerSettings.FileName), bytes);
        File.WriteAllBytes(Path.Combine(fullDir, PlayerSettings.FileName), bytes);

        // The type info goes in as a factory here, so GameSettingsJson is not touched until the
        // store calls it; the other store gets it at once and has no quick reader.
        var viaGame = new SettingsStore<GameSettings>(Path.Combine(quickDir, PlayerSettings.FileName),
            static () => GameSettingsJson.Default.GameSettings, GameSettingsReader.Instance).Load();
        var viaSerializer = new SettingsStore<GameSettings>(Path.Combine(fullDir, PlayerSettings.FileName),
            GameSettingsJson.Default.GameSettings).Load();

        Assert.Equal(Describe(viaSerializer.Settings), Describe(viaGame.Settings));
        Assert.Equal(viaSerializer.Problems, viaGame.Problems);
        // Only presence is compared: a path under "quick" could not equal one under "full".
        Assert.Equal(viaSerializer.KeptBadFile is null, viaGame.KeptBadFile is null);
        Assert.Equal(File.ReadAllBytes(Path.Combine(fullDir, PlayerSettings.FileName)),
            File.ReadAllBytes(Path.Combine(quickDir, PlayerSettings.FileName)));
        // And the game's own loading goes the same way.
        Directory.Delete(quickDir, recursive: true);
        // Starts again from an empty folder and the sample's own bytes, so PlayerSettings.Load
        // does not meet a file the earlier load has already dealt with.
        Directory.CreateDirectory(quickDir);
        File.WriteAllBytes(Path.Combine(quickDir, PlayerSettings.FileName), bytes);
        Assert.Equal(Describe(viaSerializer.Settings), Describe(PlayerSettings.Load(quickDir).Values));
    }

    [Fact]
    public void WhatTheGameWrites_IsReadQuickly_EverySettingIncluded()
    {
        var changed = new GameSettings
        {
            MusicVolume = 0.3f, EffectsVolume = 0.05f, Fullscreen = true, VSync = false, FrameRateCap = 144,
            UiScalePercent = 125, ReduceMotion = true, AntiAliasing = false, WindowWidth = 1600, WindowHeight = 900,
            WindowX = -1600, WindowY = 40,
        };
        // Every setting differs from its default, so a property the quick reader skipped would show.
        var defaults = new GameSettings();
        // A property added to GameSettings but not set above fails here, since both objects would
        // then hold its default.
        Assert.All(Properties, p => Assert.NotEqual(p.GetValue(defaults), p.GetValue(changed)));

        foreach (var settings in new[] { defaults, changed })
        {
            var path = Path.Combine(_dir, PlayerSettings.FileName);
            new SettingsStore<GameSettings>(path, GameSettingsJson.Default.GameSettings).Save(settings);
            // Calls the reader itself, not a store, so no fallback to the serializer can hide a
            // refusal. The file's text is the failure message.
            Assert.True(GameSettingsReader.Instance.TryRead(File.ReadAllBytes(path), out var read), File.ReadAllText(path));
            Assert.Equal(Describe(settings), Describe(read));
        }
    }
}
