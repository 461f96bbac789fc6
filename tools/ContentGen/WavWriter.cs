using System.Text;

namespace SunsideDock.ContentGen;

/// <summary>Writes 16-bit PCM RIFF/WAVE files at 44.1 kHz.</summary>
public static class WavWriter
{
    /// <summary>
    /// Writes one or more channels of equal length (interleaved in the file). Samples are nominal ±1; they
    /// are rounded and clamped to ±32767, and a value that would clamp is reported as an error instead of
    /// silently clipping, since every generator sets its own level below full scale.
    /// </summary>
    public static void Write(string path, params float[][] channels)
    {
        if (channels.Length == 0) throw new ArgumentException("no channel", nameof(channels));
        var frames = channels[0].Length;
        if (channels.Any(c => c.Length != frames)) throw new ArgumentException("channels differ in length", nameof(channels));

        var blockAlign = (short)(channels.Length * 2);
        var dataBytes = frames * blockAlign;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channels.Length);
        w.Write(Synth.Rate);
        w.Write(Synth.Rate * blockAlign);
        w.Write(blockAlign);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < frames; i++)
            foreach (var c in channels)
            {
                var v = Math.Round(c[i] * 32767.0);
                if (v is > 32767 or < -32767 || double.IsNaN(v))
                    throw new InvalidOperationException($"{Path.GetFileName(path)}: sample {i} out of range ({c[i]})");
                w.Write((short)v);
            }
    }
}
