/*
 * Renders single notes and drum hits, one method per voice, on top of the oscillators, envelopes
 * and filters of Synth. A method sizes a new array from times in seconds, sets up its phases and
 * filters, then builds every sample from a raw source, an envelope and a fixed output gain. Phases
 * and filter memory live only for the call, so the samples must be computed in order from the
 * first. Voices that take an Rng draw from it in a fixed order; adding or moving a draw changes
 * the sound of what follows.
 */
using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>
/// Pitched and percussive voices shared by the music and the jingles. Each returns one rendered note,
/// starting at its onset and including its release tail, peak level roughly 0.3..1 before mixing.
/// Gate and length arguments are seconds.
/// </summary>
public static class Instruments
{
    /// <summary>Warm chord pad: three detuned band-limited saws per note through a slowly breathing low-pass.</summary>
    public static float[] Pad(double[] notes, double gate, Rng rng, double attack = 0.35, double release = 0.5,
        double cutoff = 1400, double brightness = 1.0)
    {
        // The tail gets five release times after the gate: a 2 s gate with the default release
        // gives 4.5 s of audio, so a note overlaps whatever comes after it.
        var n = Samples(gate + release * 5);
        var buf = new float[n];
        var svf = new Svf();
        var voices = new List<(double freq, double phase)>();
        // A three-note chord runs nine oscillators. The offsets of about -9, 0 and +8 cents are
        // uneven, and each is nudged at random by up to 1.5 cents, so the beating does not settle
        // into one regular pulse.
        foreach (var note in notes)
            foreach (var detune in new[] { -9.0, 0.0, 8.0 })
                voices.Add((Midi(note) * Cents(detune + rng.Range(-1.5, 1.5)), rng.Next()));
        // The running phases need their own array because the loop advances them; the tuples in
        // the list keep only the starting values.
        var phases = voices.Select(v => v.phase).ToArray();
        var lfoPhase = rng.Next();
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            double s = 0;
            for (var v = 0; v < voices.Count; v++)
            {
                // Cycles advanced per sample: it moves the phase on and also tells the saw how
                // steep its step is.
                var dt = voices[v].freq * Dt;
                s += Saw(phases[v], dt);
                phases[v] = Frac(phases[v] + dt);
            }
            // Dividing by the voice count keeps the level alike for small and large chords. The
            // chord must hold at least one note, or this is zero over zero and the filter is fed
            // NaN.
            s /= voices.Count;
            var env = Adsr(t, attack, 0.8, 0.85, release, gate);
            // The cutoff swings by 18% either way at 0.35 Hz, from a random starting point. At the
            // default cutoff and full envelope that is 1148 to 1652 Hz.
            var lfo = 1.0 + 0.18 * Math.Sin(2 * Math.PI * (0.35 * t + lfoPhase));
            var fc = cutoff * lfo * (0.55 + 0.45 * env) * brightness;
            buf[i] = (float)(svf.Process(s, fc, 0.65) * env * 2.2);
        }
        return buf;
    }

    /// <summary>Soft sine-like pad (no buzz): stacked sines with a little chorus; for the calmest layers.</summary>
    public static float[] GlassPad(double[] notes, double gate, Rng rng, double attack = 0.8, double release = 0.9)
    {
        var n = Samples(gate + release * 5);
        var buf = new float[n];
        var parts = new List<(double f, double amp, double ph)>();
        foreach (var note in notes)
        {
            var f = Midi(note);
            // The two main sines lie 9 cents apart and beat slowly, about 2.3 times a second at
            // 440 Hz. That beating is the chorus; the octave and the twelfth above only add a
            // little light.
            parts.Add((f * Cents(-4), 0.5, rng.Next()));
            parts.Add((f * Cents(5), 0.5, rng.Next()));
            parts.Add((f * 2 * Cents(2), 0.16, rng.Next()));
            parts.Add((f * 3, 0.05, rng.Next()));
        }
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            double s = 0;
            // The frequencies are constant here, so the phase can come straight from the time,
            // with no running sum.
            foreach (var (f, amp, ph) in parts) s += amp * Sine(f * t + ph);
            buf[i] = (float)(s / notes.Length * Adsr(t, attack, 1.2, 0.8, release, gate) * 0.7);
        }
        return buf;
    }

    /// <summary>Round bass: sine fundamental, a sub-octave and a filtered saw for definition on small speakers.</summary>
    public static float[] Bass(double note, double gate, double bright = 1.0, double decay = 0.35)
    {
        var f = Midi(note);
        var n = Samples(gate + 0.25);
        var buf = new float[n];
        var svf = new Svf();
        double ph = 0, phSaw = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var env = Adsr(t, 0.006, decay, 0.7, 0.045, gate);
            var saw = Saw(phSaw, f * Dt);
            phSaw = Frac(phSaw + f * Dt);
            // The cutoff follows the note: at bright 1 it starts at 6.5 times the fundamental and
            // falls towards 1.5 times, passing about 3.3 times after 90 ms.
            var fc = f * (1.5 + 5.0 * bright * Math.Exp(-t / 0.09));
            var filt = svf.Process(saw, fc, 0.8);
            // The sub-octave reads half of ph, so ph must not be wrapped to one cycle as phSaw is:
            // each wrap would throw the sub half a cycle out and click.
            var s = 0.8 * Sine(ph) + 0.18 * Sine(ph * 0.5) + 0.45 * filt;
            ph += f * Dt;
            // Saturation comes before the envelope, so the tone keeps the same drive while the
            // note fades instead of cleaning up as it gets quieter.
            buf[i] = (float)(Math.Tanh(1.3 * s) * env * 0.8);
        }
        return buf;
    }

    /// <summary>Electric-piano tone: two-operator FM with a decaying index plus a short metallic tine.</summary>
    public static float[] EPiano(double note, double gate, double velocity = 1.0)
    {
        var f = Midi(note);
        var n = Samples(gate + 0.6);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // The index is in radians and falls from 1.55 to 0.25 at full velocity. Velocity acts
            // only here and on the tine, so a softer note is duller rather than quieter.
            var index = velocity * (0.25 + 1.3 * Math.Exp(-t / 0.35));
            var tine = 0.35 * velocity * Math.Exp(-t / 0.02) * Sine(f * 14 * t);
            var mod = index * Sine(f * t) + tine;
            // The slow extra decay keeps a held note fading, where the sustain level alone would
            // hold it steady.
            var env = Adsr(t, 0.003, 0.9, 0.25, 0.12, gate) * Math.Exp(-t / 3.0);
            buf[i] = (float)(Math.Sin(2 * Math.PI * f * t + mod) * env * 0.7);
        }
        return buf;
    }

    /// <summary>Wooden mallet: fundamental plus the bar's fourth and tenth partials, damped fast.</summary>
    public static float[] Marimba(double note, double velocity = 1.0, double length = 0.9)
    {
        var f = Midi(note);
        var n = Samples(length);
        var buf = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var s = Sine(f * t) * Math.Exp(-t / 0.32)
                  + 0.28 * Sine(3.93 * f * t) * Math.Exp(-t / 0.06)
                  + 0.08 * Sine(9.9 * f * t) * Math.Exp(-t / 0.015);
            buf[i] = (float)(s * Rise(t, 0.0015) * velocity * 0.75);
        }
        // After the default 0.9 s the fundamental still has about 6% of its level, so the cut end
        // has to be faded or it would click.
        FadeEdges(buf, 0, 0.05);
        return buf;
    }

    /// <summary>Glockenspiel-like bell: inharmonic partials, higher ones dying first.</summary>
    public static float[] Bell(double note, double length = 1.6, double velocity = 1.0)
    {
        var f = Midi(note);
        var n = Samples(length);
        var buf = new float[n];
        // Decay times scale with the length, so a longer bell rings longer in proportion; the
        // fundamental always has about 16% left at the end, which the final fade takes away.
        var partials = new (double ratio, double amp, double decay)[]
        {
            (1.0, 1.0, 0.55 * length), (2.756, 0.38, 0.22 * length), (5.404, 0.16, 0.09 * length), (8.933, 0.07, 0.04 * length),
        };
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            double s = 0;
            // Partials near or above half the sample rate would fold back as false low tones, so
            // high notes lose their top partials instead.
            foreach (var (r, a, d) in partials)
                if (f * r < Rate * 0.45) s += a * Sine(f * r * t) * Math.Exp(-t / d);
            buf[i] = (float)(s * Rise(t, 0.002) * velocity * 0.6);
        }
        FadeEdges(buf, 0, 0.08);
        return buf;
    }

    /// <summary>Bright synth pluck: saw plus square through a low-pass whose cutoff snaps down.</summary>
    public static float[] Pluck(double note, double velocity = 1.0, double decay = 0.18, double openness = 1.0)
    {
        var f = Midi(note);
        var n = Samples(decay * 5 + 0.02);
        var buf = new float[n];
        var svf = new Svf();
        double p1 = 0, p2 = 0.25;
        var f2 = f * Cents(7);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var osc = 0.6 * Saw(p1, f * Dt) + 0.4 * Square(p2, f2 * Dt);
            p1 = Frac(p1 + f * Dt);
            p2 = Frac(p2 + f2 * Dt);
            // At openness 1 the cutoff drops from 10.2 times the note's frequency towards 1.2
            // times with a 70 ms time constant; this fall makes the plucked attack.
            var fc = f * (1.2 + 9.0 * openness * Math.Exp(-t / 0.07));
            var s = svf.Process(osc, fc, 0.9);
            buf[i] = (float)(s * Perc(t, 0.002, decay) * velocity * 0.9);
        }
        FadeEdges(buf, 0, 0.02);
        return buf;
    }

    /// <summary>Singing lead: detuned saw pair and a square an octave down, delayed vibrato, soft low-pass.</summary>
    public static float[] Lead(double note, double gate, Rng rng, double cutoff = 2600)
    {
        var f = Midi(note);
        var n = Samples(gate + 0.35);
        var buf = new float[n];
        var svf = new Svf();
        double p1 = rng.Next(), p2 = rng.Next(), p3 = rng.Next();
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // Vibrato is absent for the first 0.15 s and reaches its full depth of about 14 cents
            // at 0.45 s. Because the pitch moves, the phases below are summed step by step;
            // multiplying frequency by time would bend the pitch wrongly.
            var vib = 1.0 + (Cents(14) - 1.0) * Smooth(0.15, 0.45, t) * Math.Sin(2 * Math.PI * 5.3 * t);
            var fa = f * vib * Cents(-5);
            var fb = f * vib * Cents(5);
            // An oscillator frequency, one octave below the note, not a filter cutoff.
            var fc0 = f * vib * 0.5;
            var osc = 0.4 * Saw(p1, fa * Dt) + 0.4 * Saw(p2, fb * Dt) + 0.35 * Square(p3, fc0 * Dt);
            p1 = Frac(p1 + fa * Dt);
            p2 = Frac(p2 + fb * Dt);
            p3 = Frac(p3 + fc0 * Dt);
            var env = Adsr(t, 0.012, 0.25, 0.75, 0.07, gate);
            var s = svf.Process(osc, cutoff * (0.7 + 0.3 * env), 0.7);
            buf[i] = (float)(s * env * 0.9);
        }
        return buf;
    }

    // ---- drums ----

    public static float[] Kick(double velocity = 1.0, double tone = 1.0)
    {
        var n = Samples(0.45);
        var buf = new float[n];
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // The pitch drops from 158 Hz towards 48 Hz at tone 1, with a 35 ms time constant;
            // tone scales both ends together.
            var f = 48 * tone + 110 * tone * Math.Exp(-t / 0.035);
            ph += f * Dt;
            var body = Sine(ph) * Math.Exp(-t / 0.16);
            // The click runs on the body's own phase, so it sweeps down with it, and it is gone
            // within a few hundredths of a second.
            var click = Sine(ph * 3.1) * Math.Exp(-t / 0.006) * 0.25;
            buf[i] = (float)(Math.Tanh(1.4 * (body + click)) * Rise(t, 0.001) * velocity);
        }
        FadeEdges(buf, 0, 0.03);
        return buf;
    }

    /// <summary>Hand clap: three quick noise bursts then a short tail, band-passed round 1.2 kHz.</summary>
    public static float[] Clap(Rng rng, double velocity = 1.0)
    {
        var n = Samples(0.35);
        var buf = new float[n];
        var bp = Biquad.BandPass(1250, 0.9);
        var hp = Biquad.HighPass(500, 0.7);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            double env = 0;
            // The bursts start at 0, 11 and 21 ms. The largest one is taken, not the sum, so the
            // remains of one burst do not raise the next.
            foreach (var o in new[] { 0.0, 0.011, 0.021 }) env = Math.Max(env, t >= o ? Math.Exp(-(t - o) / 0.004) : 0);
            env = Math.Max(env, t >= 0.031 ? 0.8 * Math.Exp(-(t - 0.031) / 0.07) : 0);
            buf[i] = (float)(hp.Process(bp.Process(rng.Noise())) * env * 2.4 * velocity);
        }
        // The envelope starts at full level with no rise, so this voice needs a short fade at the
        // front as well.
        FadeEdges(buf, 0.0005, 0.03);
        return buf;
    }

    /// <summary>
    /// Cymbal-like noise above about 7 kHz with a lift at 10 kHz. The decay sets both the ring and
    /// the length: the default 0.035 gives 0.22 s, a larger one a more open hat.
    /// </summary>
    public static float[] Hat(Rng rng, double velocity = 1.0, double decay = 0.035)
    {
        var n = Samples(decay * 6 + 0.01);
        var buf = new float[n];
        var hp = Biquad.HighPass(7000, 0.7);
        var pk = Biquad.Peaking(10000, 1.0, 4);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            buf[i] = (float)(pk.Process(hp.Process(rng.Noise())) * Perc(t, 0.0007, decay) * velocity * 0.8);
        }
        FadeEdges(buf, 0, 0.01);
        return buf;
    }

    /// <summary>
    /// A short swell of noise around 6.5 kHz, with a soft start in place of a struck attack.
    /// </summary>
    public static float[] Shaker(Rng rng, double velocity = 1.0)
    {
        var n = Samples(0.12);
        var buf = new float[n];
        var bp = Biquad.BandPass(6500, 1.2);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // The Max holds the decay at 1 until the 25 ms rise is over, so the peak falls where
            // the two meet.
            var env = Rise(t, 0.025) * Math.Exp(-Math.Max(0, t - 0.025) / 0.025);
            buf[i] = (float)(bp.Process(rng.Noise()) * env * velocity * 1.2);
        }
        FadeEdges(buf, 0, 0.01);
        return buf;
    }

    /// <summary>Short woody click for the calm beats.</summary>
    public static float[] Rim(Rng rng, double velocity = 1.0)
    {
        var n = Samples(0.09);
        var buf = new float[n];
        var bp = Biquad.BandPass(1800, 3);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // The 820 Hz tone carries the pitch, while the noise lasts only about a third as long
            // and gives the knock at the start.
            var s = Sine(820 * t) * Math.Exp(-t / 0.012) + bp.Process(rng.Noise()) * Math.Exp(-t / 0.004) * 1.5;
            buf[i] = (float)(s * Rise(t, 0.0005) * velocity * 0.7);
        }
        FadeEdges(buf, 0, 0.01);
        return buf;
    }

    /// <summary>
    /// A tuned drum: the pitch starts half as high again as the note and settles on it with a 30 ms
    /// time constant, so a 100 Hz note begins near 150 Hz.
    /// </summary>
    public static float[] Tom(double note, double velocity = 1.0)
    {
        var f = Midi(note);
        var n = Samples(0.4);
        var buf = new float[n];
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            ph += f * (1 + 0.5 * Math.Exp(-t / 0.03)) * Dt;
            buf[i] = (float)(Sine(ph) * Perc(t, 0.001, 0.13) * velocity * 0.9);
        }
        FadeEdges(buf, 0, 0.03);
        return buf;
    }
}
