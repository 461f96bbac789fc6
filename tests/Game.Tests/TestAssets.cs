using SunsideDock.Platform;

namespace SunsideDock.Game.Tests;

/// <summary>A throwaway asset folder with short silent WAVs, so sound plays can be counted whatever the shipped assets are.</summary>
internal sealed class TestAssets : IDisposable
{
    public TestAssets(params string[] sounds)
    {
        Root = Path.Combine(Path.GetTempPath(), "sunside-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var sound in sounds) WriteSilentWav(Path.Combine(Root, sound + ".wav"), 0.2f);
        Loader = new FileResourceLoader(Root);
    }

    public string Root { get; }

    public IResourceLoader Loader { get; }

    /// <summary>A silent 16-bit mono WAV of the given length (rounded down to whole samples).</summary>
    public static void WriteSilentWav(string path, float seconds, int rate = 8000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
