using System.Numerics;
using System.Text;
using StbImageWriteSharp;

namespace SunsideDock.ContentGen;

/// <summary>
/// Numbers to judge the generated audio by without listening (levels, spectrum, loop seams), and preview
/// frames of the transition wipes. Used by the --report and --preview options only.
/// </summary>
public static class Analysis
{
    /// <summary>One line of numbers for a sound or a loop; several channels are judged on their mix.</summary>
    public static string Describe(string name, bool loop, params float[][] channels)
    {
        var x = new float[channels[0].Length];
        foreach (var c in channels)
            for (var i = 0; i < x.Length; i++) x[i] += c[i] / channels.Length;
        var peak = channels.Max(Synth.Peak);
        var rms = Math.Sqrt(channels.Average(c => Synth.Rms(c) * Synth.Rms(c)));
        var sb = new StringBuilder();
        sb.Append($"{name,-16} {x.Length * Synth.Dt,6:F3} s  peak {Dbfs(peak),6:F1} dBFS  rms {Dbfs(rms),6:F1} dBFS");
        sb.Append(loop
            ? $"  {Loudness.Integrated(channels, Synth.Rate, loop: true),6:F1} LUFS"
            : $"  {Loudness.MaxMomentary(channels, Synth.Rate),6:F1} LUFS max");
        var (centroid, peaks) = Spectrum(x);
        sb.Append($"  centroid {centroid,6:F0} Hz  peaks {string.Join(", ", peaks.Select(p => $"{p:F0}"))} Hz");
        if (loop)
        {
            // The wrap from the last sample to the first, against the ordinary sample-to-sample step.
            var jump = channels.Max(c => Math.Abs(c[0] - c[^1]));
            var meanStep = channels.Average(c =>
            {
                double s = 0;
                for (var i = 1; i < c.Length; i++) s += Math.Abs(c[i] - c[i - 1]);
                return s / (c.Length - 1);
            });
            var corr = channels.Length == 2 ? Correlation(channels[0], channels[1]) : 1;
            sb.Append($"  seam {jump / rms:F3}×rms (mean step {meanStep / rms:F3}×rms)  L/R corr {corr:F2}");
        }
        else
        {
            sb.Append($"  ends {Math.Abs(x[0]):F4}/{Math.Abs(x[^1]):F4}  attack→peak {AttackTime(x) * 1000:F0} ms");
        }
        return sb.ToString();
    }

    /// <summary>Signal to coding noise of a decoded copy, in dB over all channels.</summary>
    public static double Snr(float[][] source, float[][] decoded)
    {
        double signal = 0, noise = 0;
        for (var c = 0; c < source.Length; c++)
            for (var i = 0; i < source[c].Length; i++)
            {
                signal += (double)source[c][i] * source[c][i];
                var e = source[c][i] - decoded[c][i];
                noise += e * e;
            }
        return 10 * Math.Log10(signal / Math.Max(noise, 1e-30));
    }

    private static double Correlation(float[] a, float[] b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb + 1e-30);
    }

    private static double Dbfs(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    private static double AttackTime(float[] x)
    {
        var p = Synth.Peak(x);
        for (var i = 0; i < x.Length; i++)
            if (Math.Abs(x[i]) >= p * 0.999) return i * Synth.Dt;
        return 0;
    }

    /// <summary>Spectral centroid and the three strongest peaks (at least 60 Hz apart) of the whole signal.</summary>
    private static (double centroid, double[] peaks) Spectrum(float[] x)
    {
        var n = 1;
        while (n < Math.Min(x.Length, 1 << 20)) n <<= 1;
        var buf = new Complex[n];
        var m = Math.Min(x.Length, n);
        for (var i = 0; i < m; i++)
            buf[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (m - 1)));
        Fft(buf);
        var mag = new double[n / 2];
        double num = 0, den = 0;
        for (var k = 1; k < n / 2; k++)
        {
            mag[k] = buf[k].Magnitude;
            var f = k * (double)Synth.Rate / n;
            num += f * mag[k] * mag[k];
            den += mag[k] * mag[k];
        }
        var binHz = (double)Synth.Rate / n;
        var order = Enumerable.Range(1, n / 2 - 2).Where(k => mag[k] >= mag[k - 1] && mag[k] >= mag[k + 1])
            .OrderByDescending(k => mag[k]);
        var picked = new List<double>();
        foreach (var k in order)
        {
            var f = k * binHz;
            if (picked.All(p => Math.Abs(p - f) > 60)) picked.Add(f);
            if (picked.Count == 3) break;
        }
        return (den > 0 ? num / den : 0, picked.ToArray());
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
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

    /// <summary>
    /// A frame of the wipe at one transition time, over a bright test picture, with the soft threshold the
    /// game's shader uses (edge width <paramref name="edge"/>): cover = smoothstep of (t(1+e) - v) / e.
    /// </summary>
    public static void WriteWipeFrame(string path, float[] pattern, double t, double edge = 0.05)
    {
        int w = PatternGen.W, h = PatternGen.H;
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var v = pattern[y * w + x];
                var c = Synth.Smooth(0, 1, (t * (1 + edge) - v) / edge);
                var checker = ((x / 32 + y / 32) & 1) == 0 ? 1.0 : 0.85;
                var r = (0.35 + 0.6 * x / w) * checker;
                var g = (0.55 + 0.4 * y / h) * checker;
                var b = 0.9 * checker;
                var o = (y * w + x) * 3;
                rgb[o] = (byte)(255 * r * (1 - c));
                rgb[o + 1] = (byte)(255 * g * (1 - c));
                rgb[o + 2] = (byte)(255 * b * (1 - c));
            }
        PatternGen.WritePng(path, rgb, w, h, ColorComponents.RedGreenBlue);
    }
}
