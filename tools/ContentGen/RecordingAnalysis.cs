using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace SunsideDock.ContentGen;

/// <summary>
/// Judges a recording of the running game (a WAV, as a sound server's recorder writes it): loudness over time, its
/// integrated loudness and peak, and how alike the sound is to itself one to eight phrases later.
/// </summary>
/// <remarks>
/// Likeness is the correlation of log spectrograms (40 bands, 60 Hz–12 kHz, frames of 46 ms) between every moment
/// and the moment k phrases later: once as they are, and once with each band's mean over the recording taken away,
/// so that a steady timbre does not count as repetition. Music that repeats itself exactly scores near 1 on both;
/// different notes over the same chords score far lower on the second. The first <c>skip</c> seconds (the device
/// warming up) are left out.
/// </remarks>
public static class RecordingAnalysis
{
    private const int Bands = 40;
    private const double LowHz = 60, HighHz = 12000;

    public static int Run(string file, double phraseSeconds, double skipSeconds, TextWriter output)
    {
        float[][] channels;
        int rate;
        try
        {
            (channels, rate) = ReadWav(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
        int skip = Math.Min(channels[0].Length, (int)(skipSeconds * rate));
        channels = channels.Select(c => c[skip..]).ToArray();
        double seconds = channels[0].Length / (double)rate;
        output.WriteLine($"{Path.GetFileName(file)}: {seconds:F1} s at {rate} Hz, {channels.Length} channel(s), from {skipSeconds:F1} s");
        if (seconds < 3)
        {
            Console.Error.WriteLine("too short to judge (under 3 s after the skip)");
            return 1;
        }

        var power = Loudness.WeightedPower(channels, rate);
        var shortTerm = Loudness.Windows(power, rate, 3.0, 3.0);
        var momentary = Loudness.Windows(power, rate, 0.4, 0.1);
        output.WriteLine("loudness over time (3 s windows: short-term LUFS, loudest 400 ms in it)");
        for (int i = 0; i < shortTerm.Length; i++)
        {
            int from = i * 30, to = Math.Min(momentary.Length, from + 27);
            double loudest = from < to ? momentary[from..to].Max() : shortTerm[i];
            output.WriteLine($"  {i * 3,5:F0}–{i * 3 + 3,3:F0} s  {Fmt(Loudness.Lufs(shortTerm[i]))}  max {Fmt(Loudness.Lufs(loudest))}  {Bar(Loudness.Lufs(shortTerm[i]))}");
        }
        double peak = channels.Max(Synth.Peak);
        output.WriteLine($"integrated {Fmt(Loudness.Integrated(momentary))} LUFS, peak {20 * Math.Log10(Math.Max(peak, 1e-9)):F1} dBFS, " +
                         $"clipped samples {channels.Sum(c => c.Count(v => Math.Abs(v) >= 0.999f))}");

        var clicks = Clicks(channels, rate);
        output.WriteLine(clicks.Count == 0
            ? "clicks: none"
            : $"clicks: {clicks.Count} at {string.Join(", ", clicks.Take(12).Select(t => $"{t + skipSeconds:F2} s"))}{(clicks.Count > 12 ? ", …" : "")}");

        var spectrogram = LogSpectrogram(Mono(channels), rate, out double frameSeconds);
        output.WriteLine($"likeness k phrases ({phraseSeconds:F3} s) later, k = 1..8:");
        WriteLikeness(output, "  log spectrogram   ", spectrogram, phraseSeconds, frameSeconds);
        WriteLikeness(output, "  band means removed", WithoutBandMeans(spectrogram), phraseSeconds, frameSeconds);
        return 0;
    }

    private static void WriteLikeness(TextWriter output, string label, double[][] spectrogram, double phraseSeconds, double frameSeconds)
    {
        output.Write(label);
        for (int k = 1; k <= 8; k++)
        {
            int lag = (int)Math.Round(k * phraseSeconds / frameSeconds);
            double r = Likeness(spectrogram, lag);
            output.Write(double.IsNaN(r) ? "     -" : $"  {r,4:F2}");
        }
        output.WriteLine();
    }

    /// <summary>
    /// Moments (seconds) where the waveform jumps: a second difference far above what the 20 ms around it holds,
    /// which a cut wave or a seam that does not meet makes and which music's own attacks, even sharp ones, do not.
    /// At most one per 50 ms is counted.
    /// </summary>
    public static List<double> Clicks(float[][] channels, int rate)
    {
        var found = new List<double>();
        int half = rate / 100;
        foreach (var x in channels)
        {
            int n = x.Length;
            var d2 = new float[n];
            for (int i = 2; i < n; i++) d2[i] = Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
            // Running mean of |d2| over ±10 ms as the local yardstick.
            var prefix = new double[n + 1];
            for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + d2[i];
            double last = double.NegativeInfinity;
            for (int i = 2; i < n; i++)
            {
                int a = Math.Max(0, i - half), b = Math.Min(n, i + half);
                double local = (prefix[b] - prefix[a] - d2[i]) / (b - a - 1);
                if (d2[i] < 0.02f || d2[i] < 25 * local) continue;
                double t = i / (double)rate;
                if (t - last < 0.05) continue;
                last = t;
                found.Add(t);
            }
        }
        found.Sort();
        return found;
    }

    private static string Fmt(double lufs) => double.IsInfinity(lufs) || lufs < -99 ? "  -inf" : $"{lufs,6:F1}";

    private static string Bar(double lufs) => new('#', (int)Math.Clamp((lufs + 50) / 2, 0, 30));

    private static float[] Mono(float[][] channels)
    {
        var x = new float[channels[0].Length];
        foreach (var c in channels)
            for (int i = 0; i < x.Length; i++) x[i] += c[i] / channels.Length;
        return x;
    }

    /// <summary>Log band energies per frame (2048-point Hann frames, hop a quarter of that at 44.1/48 kHz).</summary>
    public static double[][] LogSpectrogram(float[] x, int rate, out double frameSeconds)
    {
        const int size = 2048;
        int hop = size / 4;
        frameSeconds = hop / (double)rate;
        var window = Enumerable.Range(0, size).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size)).ToArray();
        var edges = Enumerable.Range(0, Bands + 1).Select(b => LowHz * Math.Pow(HighHz / LowHz, b / (double)Bands)).ToArray();
        var frames = new List<double[]>();
        var buf = new Complex[size];
        for (int start = 0; start + size <= x.Length; start += hop)
        {
            for (int i = 0; i < size; i++) buf[i] = x[start + i] * window[i];
            Fft(buf);
            var bands = new double[Bands];
            for (int k = 1; k < size / 2; k++)
            {
                double f = k * (double)rate / size;
                if (f < LowHz || f >= HighHz) continue;
                int b = Math.Min(Bands - 1, (int)(Bands * Math.Log(f / LowHz) / Math.Log(HighHz / LowHz)));
                bands[b] += buf[k].Real * buf[k].Real + buf[k].Imaginary * buf[k].Imaginary;
            }
            for (int b = 0; b < Bands; b++) bands[b] = Math.Log10(bands[b] / (edges[b + 1] - edges[b]) + 1e-9);
            frames.Add(bands);
        }
        return frames.ToArray();
    }

    /// <summary>
    /// The spectrogram less each band's mean over the recording. That mean is the steady timbre (the pad that is
    /// always there, the tilt of the mix), which makes any two moments look alike; what is left is the tune.
    /// </summary>
    public static double[][] WithoutBandMeans(double[][] s)
    {
        var result = s.Select(f => (double[])f.Clone()).ToArray();
        for (int b = 0; b < Bands; b++)
        {
            double mean = result.Average(f => f[b]);
            foreach (var f in result) f[b] -= mean;
        }
        return result;
    }

    /// <summary>Pearson correlation of the spectrogram with itself <paramref name="lag"/> frames later; NaN when too short.</summary>
    public static double Likeness(double[][] s, int lag)
    {
        if (lag <= 0 || s.Length - lag < 8) return double.NaN;
        double ab = 0, aa = 0, bb = 0, sa = 0, sb = 0;
        long n = 0;
        for (int t = 0; t + lag < s.Length; t++)
            for (int b = 0; b < Bands; b++)
            {
                double a = s[t][b], c = s[t + lag][b];
                ab += a * c;
                aa += a * a;
                bb += c * c;
                sa += a;
                sb += c;
                n++;
            }
        double cov = ab / n - sa / n * (sb / n);
        double va = aa / n - sa / n * (sa / n), vb = bb / n - sb / n * (sb / n);
        return cov / Math.Sqrt(Math.Max(va * vb, 1e-30));
    }

    /// <summary>
    /// Reads 16-bit, 24-bit, 32-bit or float PCM WAV. A recorder stopped by a signal may leave the sizes unset
    /// (0 or all ones); the file's end then bounds the data.
    /// </summary>
    public static (float[][] Channels, int Rate) ReadWav(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a WAV file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 40) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0) throw new InvalidDataException("data before its format");
                long available = bytes.Length - body;
                if (size == 0 || size > available) size = available;
                int width = bits / 8, frames = (int)(size / (width * channels));
                var result = Enumerable.Range(0, channels).Select(_ => new float[frames]).ToArray();
                for (int f = 0; f < frames; f++)
                    for (int c = 0; c < channels; c++)
                    {
                        var at = bytes.AsSpan(body + (f * channels + c) * width);
                        result[c][f] = (format, bits) switch
                        {
                            (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                            (1, 24) => ((at[0] | (at[1] << 8) | (at[2] << 16)) << 8 >> 8) / 8388608f,
                            (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(at) / 2147483648f,
                            (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(at),
                            _ => throw new InvalidDataException($"unsupported sample format {format}/{bits} bits"),
                        };
                    }
                return (result, rate);
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
