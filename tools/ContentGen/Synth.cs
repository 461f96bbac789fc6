namespace SunsideDock.ContentGen;

/// <summary>
/// Small offline synthesis kit. Everything works on mono float buffers at <see cref="Rate"/> Hz with
/// nominal full scale ±1. Nothing here reads a clock or a shared random source: every generator takes
/// an <see cref="Rng"/> so the same seed always renders the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    public const double Dt = 1.0 / Rate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);

    public static double Db(double db) => Math.Pow(10.0, db / 20.0);

    // ---- oscillators (phase in cycles, 0..1) ----

    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    /// <summary>Band-limited step correction; dt is the phase increment per sample.</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    public static double Square(double phase, double dt, double width = 0.5)
    {
        var v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        v -= PolyBlep(Frac(phase + 1.0 - width), dt);
        return v;
    }

    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(Frac(phase + 0.25) - 0.5);

    public static double Frac(double x) => x - Math.Floor(x);

    // ---- envelopes (t in seconds from the note's start) ----

    /// <summary>Raised-cosine rise over attack seconds: no corner at the start, so no click.</summary>
    public static double Rise(double t, double attack) =>
        t >= attack ? 1.0 : t <= 0 ? 0.0 : 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);

    /// <summary>Smooth attack then exponential decay with the given time constant (seconds).</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0.0 : Rise(t, attack) * Math.Exp(-Math.Max(0, t - attack) / decay);

    /// <summary>
    /// Attack, decay to sustain, hold while the gate is open (gate seconds), then exponential release.
    /// Times in seconds; the release time is a time constant, the caller renders about five of them.
    /// </summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double gate)
    {
        if (t < 0) return 0;
        double level(double u) => u < attack ? Rise(u, attack) : sustain + (1 - sustain) * Math.Exp(-(u - attack) / decay);
        if (t < gate) return level(t);
        return level(gate) * Math.Exp(-(t - gate) / release);
    }

    /// <summary>Smoothstep of x between e0 and e1.</summary>
    public static double Smooth(double e0, double e1, double x)
    {
        var u = Math.Clamp((x - e0) / (e1 - e0), 0.0, 1.0);
        return u * u * (3 - 2 * u);
    }

    /// <summary>Exponential glide from a to b (both positive), u in 0..1.</summary>
    public static double ExpLerp(double a, double b, double u) => a * Math.Pow(b / a, Math.Clamp(u, 0, 1));

    // ---- buffer utilities ----

    public static void Mix(float[] dst, float[] src, int offset, double gain = 1.0)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = offset + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += (float)(src[i] * gain);
        }
    }

    /// <summary>Adds src into a loop buffer, wrapping anything past its end back to its start.</summary>
    public static void MixWrapped(float[] loop, float[] src, int offset, double gain = 1.0)
    {
        var n = loop.Length;
        var j = ((offset % n) + n) % n;
        for (var i = 0; i < src.Length; i++)
        {
            loop[j] += (float)(src[i] * gain);
            if (++j == n) j = 0;
        }
    }

    public static double Peak(float[] x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(float[] x)
    {
        double s = 0;
        foreach (var v in x) s += (double)v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    public static void Scale(float[] x, double gain)
    {
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
    }

    public static void NormalizePeak(float[] x, double peak)
    {
        var p = Peak(x);
        if (p > 0) Scale(x, peak / p);
    }

    /// <summary>Short raised-cosine fades at both ends so a one-shot starts and stops at silence.</summary>
    public static void FadeEdges(float[] x, double inSeconds, double outSeconds)
    {
        var a = Math.Min(x.Length, Samples(inSeconds));
        for (var i = 0; i < a; i++) x[i] *= (float)Rise(i, a);
        var b = Math.Min(x.Length, Samples(outSeconds));
        for (var i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)Rise(i, b);
    }

    /// <summary>Removes DC and sub-audio rumble (second-order high-pass at 25 Hz), run forwards only.</summary>
    public static void DcBlock(float[] x)
    {
        var hp = Biquad.HighPass(25, 0.707);
        for (var i = 0; i < x.Length; i++) x[i] = (float)hp.Process(x[i]);
    }

    /// <summary>
    /// A look-ahead peak limiter over channels of equal length: the gain each sample needs to stay under the ceiling,
    /// held over the next 6 ms and averaged over 3 ms (so it is down before the peak arrives, with no corner), then
    /// let back up over about 80 ms. For a loop the buffer counts as endless and the curve is worked out round it twice,
    /// so the seam is like any other point.
    /// </summary>
    public static void LimitPeaks(float[][] channels, double ceiling, bool loop)
    {
        var n = channels[0].Length;
        const int look = 128;
        var need = new double[n];
        var any = false;
        for (var i = 0; i < n; i++)
        {
            double p = 0;
            foreach (var c in channels) p = Math.Max(p, Math.Abs(c[i]));
            need[i] = p > ceiling ? ceiling / p : 1.0;
            any |= p > ceiling;
        }
        if (!any) return;
        double At(double[] x, int i) => loop ? x[((i % n) + n) % n] : i < 0 || i >= n ? 1.0 : x[i];
        // held[j] is the smallest need from sample j - look on, over twice the look-ahead (j - look may be before the start).
        var held = new double[n + look];
        for (var j = 0; j < held.Length; j++)
        {
            var m = 1.0;
            for (var k = 0; k < 2 * look; k++) m = Math.Min(m, At(need, j - look + k));
            held[j] = m;
        }
        // Averaging the held curve over the look-ahead keeps it under every need it covers and rounds its corners.
        var smooth = new double[n];
        double acc = 0;
        for (var j = 1; j <= look; j++) acc += held[j];
        for (var i = 0; i < n; i++)
        {
            smooth[i] = acc / look;
            if (i + look + 1 < held.Length) acc += held[i + look + 1] - held[i + 1];
        }
        var release = 1 - Math.Exp(-1.0 / (0.08 * Rate));
        double g = 1;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < n; i++)
            {
                g = Math.Min(smooth[i], g + (1 - g) * release);
                if (pass == 0) continue;
                foreach (var c in channels) c[i] = (float)(c[i] * g);
            }
    }

    /// <summary>Gentle saturation that leaves quiet material untouched and rounds peaks above about 0.6.</summary>
    public static double SoftClip(double x)
    {
        var a = Math.Abs(x);
        if (a < 0.6) return x;
        var y = 0.6 + 0.4 * Math.Tanh((a - 0.6) / 0.4);
        return Math.Sign(x) * y;
    }
}

/// <summary>SplitMix64: tiny, fast, and the same on every platform.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise in [-1, 1).</summary>
    public double Noise() => Next() * 2.0 - 1.0;
}

/// <summary>Pink-ish noise (Paul Kellet's economy filter over white noise).</summary>
public sealed class PinkNoise(Rng rng)
{
    private double _b0, _b1, _b2;

    public double Next()
    {
        var w = rng.Noise();
        _b0 = 0.99765 * _b0 + w * 0.0990460;
        _b1 = 0.96300 * _b1 + w * 0.2965164;
        _b2 = 0.57000 * _b2 + w * 1.0526913;
        return (_b0 + _b1 + _b2 + w * 0.1848) * 0.25;
    }
}

/// <summary>
/// Trapezoidal state-variable filter: stays stable and smooth while its cutoff is swept every sample,
/// which the sweeps of whooshes and filter envelopes need.
/// </summary>
public sealed class Svf
{
    private double _ic1, _ic2;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <summary>Filters one sample; cutoff in Hz, q the resonance (0.5 soft, 0.707 flat, higher rings).</summary>
    public double Process(double x, double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10.0, Synth.Rate * 0.45);
        var g = Math.Tan(Math.PI * cutoff / Synth.Rate);
        var k = 1.0 / q;
        var a1 = 1.0 / (1.0 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
        return v2;
    }
}

/// <summary>Fixed biquad (RBJ cookbook), for static tone shaping.</summary>
public sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double f, double q)
    {
        var (c, a) = Prep(f, q);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(double f, double q)
    {
        var (c, a) = Prep(f, q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double f, double q)
    {
        var (c, a) = Prep(f, q);
        return new Biquad(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad Peaking(double f, double q, double gainDb)
    {
        var (c, a) = Prep(f, q);
        var A = Math.Pow(10, gainDb / 40);
        return new Biquad(1 + a * A, -2 * c, 1 - a * A, 1 + a / A, -2 * c, 1 - a / A);
    }

    private static (double cos, double alpha) Prep(double f, double q)
    {
        var w = 2 * Math.PI * Math.Clamp(f, 10, Synth.Rate * 0.45) / Synth.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    public void ProcessInPlace(float[] buf)
    {
        for (var i = 0; i < buf.Length; i++) buf[i] = (float)Process(buf[i]);
    }
}

/// <summary>
/// A plate-like mono reverb (eight damped combs into four all-passes). <see cref="ProcessLoop"/> treats the
/// buffer as endlessly repeating, so a music loop's tail lands on its own start and the seam stays seamless.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly double[] _combLp;
    private readonly float[][] _allPasses;
    private readonly int[] _apPos;
    private readonly double _feedback, _damp;

    /// <param name="room">0..1, longer tail when larger (feedback 0.7..0.98).</param>
    /// <param name="damp">0..1, darker tail when larger.</param>
    /// <param name="size">scales the delay lengths; above 1 sounds like a bigger space.</param>
    /// <param name="spread">samples added to every delay: a second instance with a spread of about 23 is
    /// the other channel of a decorrelated stereo tail.</param>
    public Reverb(double room, double damp, double size = 1.0, int spread = 0)
    {
        _feedback = 0.7 + 0.28 * room;
        _damp = damp * 0.4;
        _combs = CombTunings.Select(t => new float[(int)(t * size) + spread]).ToArray();
        _combPos = new int[_combs.Length];
        _combLp = new double[_combs.Length];
        _allPasses = AllPassTunings.Select(t => new float[(int)(t * size) + spread]).ToArray();
        _apPos = new int[_allPasses.Length];
    }

    public double Process(double x)
    {
        var input = x * 0.015;
        double acc = 0;
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var y = line[_combPos[c]];
            _combLp[c] = y * (1 - _damp) + _combLp[c] * _damp;
            line[_combPos[c]] = (float)(input + _combLp[c] * _feedback);
            if (++_combPos[c] == line.Length) _combPos[c] = 0;
            acc += y;
        }
        for (var a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            var b = line[_apPos[a]];
            line[_apPos[a]] = (float)(acc + b * 0.5);
            acc = b - acc;
            if (++_apPos[a] == line.Length) _apPos[a] = 0;
        }
        return acc;
    }

    /// <summary>The wet signal of a one-shot, rendered past its end by tail seconds.</summary>
    public float[] ProcessOneShot(float[] dry, double tailSeconds)
    {
        var n = dry.Length + Synth.Samples(tailSeconds);
        var wet = new float[n];
        for (var i = 0; i < n; i++) wet[i] = (float)Process(i < dry.Length ? dry[i] : 0);
        return wet;
    }

    /// <summary>
    /// The wet signal of a loop in its steady state: the loop is fed several times and the last pass kept,
    /// so the tail of the loop's end is already present at its start, as it is when the loop repeats.
    /// </summary>
    public float[] ProcessLoop(float[] dry, int passes = 3)
    {
        var wet = new float[dry.Length];
        for (var p = 0; p < passes - 1; p++)
            for (var i = 0; i < dry.Length; i++) Process(dry[i]);
        for (var i = 0; i < dry.Length; i++) wet[i] = (float)Process(dry[i]);
        return wet;
    }
}

/// <summary>
/// Ping-pong echo with a darkening low-pass in the loop: the first repeat comes from the left, the next
/// from the right, and so on. Returns only the echoes, never the dry input.
/// </summary>
public sealed class Echo(double delaySeconds, double feedback, double toneHz)
{
    private readonly float[] _left = new float[Math.Max(1, Synth.Samples(delaySeconds))];
    private readonly float[] _right = new float[Math.Max(1, Synth.Samples(delaySeconds))];
    private readonly Biquad _lpL = Biquad.LowPass(toneHz, 0.6);
    private readonly Biquad _lpR = Biquad.LowPass(toneHz, 0.6);
    private int _pos;

    public (double left, double right) Process(double x)
    {
        var l = _left[_pos];
        var r = _right[_pos];
        _left[_pos] = (float)(x + _lpR.Process(r) * feedback);
        _right[_pos] = (float)(_lpL.Process(l) * feedback);
        if (++_pos == _left.Length) _pos = 0;
        return (l, r);
    }

    /// <summary>Steady-state echoes of a loop, like <see cref="Reverb.ProcessLoop"/>.</summary>
    public (float[] left, float[] right) ProcessLoop(float[] dry, int passes = 3)
    {
        var wl = new float[dry.Length];
        var wr = new float[dry.Length];
        for (var p = 0; p < passes - 1; p++)
            for (var i = 0; i < dry.Length; i++) Process(dry[i]);
        for (var i = 0; i < dry.Length; i++)
        {
            var (l, r) = Process(dry[i]);
            wl[i] = (float)l;
            wr[i] = (float)r;
        }
        return (wl, wr);
    }
}
