using SunsideDock.Platform;

namespace SunsideDock.Game.Screens;

/// <summary>
/// The settings file as the game writes it, read without the serializer (whose metadata would hold up the window's
/// opening); any other file is read by <see cref="GameSettingsJson"/>. Every property of <see cref="GameSettings"/>
/// has its key here, named as the file names it.
/// </summary>
internal static class GameSettingsReader
{
    public static readonly FlatSettingsReader<GameSettings> Instance = new FlatSettingsReader<GameSettings>()
        .Number("musicVolume", static (s, v) => s.MusicVolume = v)
        .Number("effectsVolume", static (s, v) => s.EffectsVolume = v)
        .Flag("fullscreen", static (s, v) => s.Fullscreen = v)
        .Flag("vSync", static (s, v) => s.VSync = v)
        .Whole("frameRateCap", static (s, v) => s.FrameRateCap = v)
        .Whole("uiScalePercent", static (s, v) => s.UiScalePercent = v)
        .Flag("reduceMotion", static (s, v) => s.ReduceMotion = v)
        .Flag("antiAliasing", static (s, v) => s.AntiAliasing = v)
        .Whole("windowWidth", static (s, v) => s.WindowWidth = v)
        .Whole("windowHeight", static (s, v) => s.WindowHeight = v)
        .WholeOrNull("windowX", static (s, v) => s.WindowX = v)
        .WholeOrNull("windowY", static (s, v) => s.WindowY = v);
}
