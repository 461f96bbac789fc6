using SunsideDock.Game.Core;
using SunsideDock.Platform;

namespace SunsideDock.Game.Tests.Presentation;

/// <summary>Small pieces the presentation tests share.</summary>
internal static class PresentationKit
{
    /// <summary>A silent 16-bit mono WAV of the given length (rounded down to whole samples at 8 kHz).</summary>
    public static void WriteSilentWav(string path, float seconds, int rate = 8000) => TestAssets.WriteSilentWav(path, seconds, rate);

    public static int Plays(HeadlessHost host, string clip) => ((SilentAudioBackend)host.Engine.Audio).PlaysOf(clip);
}

/// <summary>Writes down the dialogs asked for and the scene loads announced, from the moment it is enabled.</summary>
internal sealed class Ear : Component
{
    public readonly List<string> Dialogs = new();
    public readonly List<int> Loads = new();

    protected override void OnEnabled()
    {
        Events.OnDialogRequest += Dialog;
        Events.OnLevelLoad += Load;
    }

    protected override void OnDisabled()
    {
        Events.OnDialogRequest -= Dialog;
        Events.OnLevelLoad -= Load;
    }

    private void Dialog(string message, Events.DialogTypes type) => Dialogs.Add(message);
    private void Load(int scene) => Loads.Add(scene);
}
