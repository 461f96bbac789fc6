namespace SunsideDock.ContentGen;

/// <summary>
/// Loudness as broadcast meters measure it: each channel K-weighted (a high shelf of about +4 dB above 1.5 kHz and a
/// high-pass at 38 Hz), mean square over 400 ms blocks, summed over channels, in LUFS (−0.691 + 10·log10). The
/// integrated figure gates out blocks below −70 LUFS and then those more than 10 LU below the mean of the rest.
/// </summary>
public static class Loudness
{
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>The K-weighted square of every sample, summed over the channels.</summary>
    public static double[] WeightedPower(float[][] channels, int rate, bool loop = false)
    {
        int n = channels[0].Length;
        var power = new double[n];
        foreach (var c in channels)
        {
            var shelf = KShelf(rate);
            var highPass = KHighPass(rate);
            // A loop is heard over and over: run the filters round it once first so its start is already settled.
            if (loop)
                foreach (var v in c) highPass.Process(shelf.Process(v));
            for (int i = 0; i < n; i++)
            {
                double y = highPass.Process(shelf.Process(c[i]));
                power[i] += y * y;
            }
        }
        return power;
    }

    /// <summary>Mean power of windows of <paramref name="windowSeconds"/> every <paramref name="hopSeconds"/>.</summary>
    public static double[] Windows(double[] power, int rate, double windowSeconds, double hopSeconds)
    {
        int w = (int)Math.Round(windowSeconds * rate), hop = Math.Max(1, (int)Math.Round(hopSeconds * rate));
        if (power.Length < w) return power.Length == 0 ? [] : [power.Sum() / w];
        var prefix = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++) prefix[i + 1] = prefix[i] + power[i];
        var list = new List<double>();
        for (int start = 0; start + w <= power.Length; start += hop) list.Add((prefix[start + w] - prefix[start]) / w);
        return list.ToArray();
    }

    public static double Lufs(double meanPower) => -0.691 + 10 * Math.Log10(Math.Max(meanPower, 1e-20));

    /// <summary>Gated integrated loudness (400 ms blocks, 75 % overlap); −∞ for silence.</summary>
    public static double Integrated(float[][] channels, int rate, bool loop = false) =>
        Integrated(Windows(WeightedPower(channels, rate, loop), rate, 0.4, 0.1));

    public static double Integrated(double[] blocks)
    {
        var loud = blocks.Where(b => Lufs(b) > AbsoluteGate).ToArray();
        if (loud.Length == 0) return double.NegativeInfinity;
        double gate = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(b => Lufs(b) > gate).ToArray();
        return Lufs(kept.Average());
    }

    /// <summary>
    /// The loudest 400 ms of a sound (steps of 10 ms): the figure one-shots are matched by, since a click of 50 ms
    /// has no integrated loudness worth the name. A sound shorter than the window counts as that window.
    /// </summary>
    public static double MaxMomentary(float[][] channels, int rate)
    {
        var blocks = Windows(WeightedPower(channels, rate), rate, 0.4, 0.01);
        return Lufs(blocks.Length == 0 ? 0 : blocks.Max());
    }

    /// <summary>Second-order filter in direct form I, double precision.</summary>
    public sealed class Filter(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Process(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    // The two stages of the weighting, designed for any rate from their analogue prototypes.
    private static Filter KShelf(int rate)
    {
        const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Filter((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static Filter KHighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Filter(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
