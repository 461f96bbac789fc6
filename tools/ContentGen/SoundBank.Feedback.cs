using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>
/// The sounds of the play feedback (coins flying to the cash, the sun flaring, sparks off a knock, the dust of a
/// landing, the results lines landing). They are heard often and over the music, so every one of them starts
/// softly, sits in the middle of the spectrum and stays short; the game varies their pitch and level per play.
/// </summary>
public static partial class SoundBank
{
    private static IEnumerable<(string Name, string PlayedBy, string Description, Func<float[]> Render)> Feedback() =>
    [
        ("coin_burst", "cash feedback", "coins fly to the cash: a quick rising spill of small bright tings", CoinBurst),
        ("sun_flare", "sun feedback", "the sun flares as a crate falls in: a warm swell with a shimmer on top", SunFlare),
        ("knock_sparks", "knock feedback", "two crates knock: a small wooden tap with a crackle of sparks", KnockSparks),
        ("dust_puff", "landing feedback", "a crate lands in a hold: a soft muffled puff", DustPuff),
        ("results_punch", "results lines", "a results line lands: a soft thump with a short bright chord", ResultsPunch),
        ("cash_low", "low-cash warning `Alarm`", "cash runs low: two soft falling marimba notes over a muted pulse", CashLow),
        ("medal_lost", "medal bar", "a medal is lost: a short falling bell figure that sighs down", MedalLost),
        ("crate_grab", "drag feedback", "a crate is picked up: a soft hollow wooden tuck with a small rising blip", CrateGrab),
        ("crate_drop", "drag feedback", "a crate is let go: a soft breathy release, falling", CrateDrop),
    ];

    private static float[] CrateGrab()
    {
        var rng = new Rng(137);
        var buf = new float[Samples(0.3)];
        // A light knuckle on the crate's side, then a short upward blip: taken in hand.
        Mix(buf, Thunk(rng, 260, 190, 0.018, 1100, 0.25), 0, 0.5);
        Mix(buf, Gen(0.12, t => Sine((620 + 900 * t) * t) * Perc(t, 0.004, 0.03) * 0.22), Samples(0.012));
        return Finish(buf, 0.45, room: 0.08, tail: 0.1);
    }

    private static float[] CrateDrop()
    {
        var rng = new Rng(138);
        var pink = new PinkNoise(rng);
        var svf = new Svf();
        // A short puff of air that closes down, with a low soft tone under it: let go, drifting off.
        var buf = Gen(0.3, t =>
        {
            svf.Process(pink.Next() * 3, ExpLerp(2400, 500, t / 0.3), 0.7);
            return svf.Band * Perc(t, 0.01, 0.07) * 0.9;
        });
        Mix(buf, Gen(0.2, t => Sine((520 - 500 * t) * t) * Perc(t, 0.005, 0.05) * 0.18), 0);
        Biquad.HighPass(90, 0.7).ProcessInPlace(buf);
        return Finish(buf, 0.4, room: 0.08, tail: 0.1);
    }

    private static float[] CashLow()
    {
        var buf = new float[Samples(0.7)];
        // A falling minor third, twice quickly: a nudge, not a siren. Marimba keeps it wooden and warm.
        Mix(buf, Instruments.Marimba(76, 0.9, 0.35), 0);
        Mix(buf, Instruments.Marimba(73, 0.8, 0.45), Samples(0.13));
        // A muted low pulse under the notes so it is heard over the music without being bright.
        Mix(buf, Gen(0.3, t => Sine(Midi(52) * t) * Perc(t, 0.008, 0.09) * 0.35), 0);
        Mix(buf, Gen(0.3, t => Sine(Midi(49) * t) * Perc(t, 0.008, 0.09) * 0.3), Samples(0.13));
        return Finish(buf, 0.55, room: 0.12, tail: 0.2);
    }

    private static float[] MedalLost()
    {
        var buf = new float[Samples(1.0)];
        // Three bell notes stepping down (G, E, C), the last one bent a little flat as it fades: a small "aw".
        Mix(buf, Instruments.Bell(91, 0.5, 0.55), 0);
        Mix(buf, Instruments.Bell(88, 0.55, 0.5), Samples(0.09));
        Mix(buf, Gen(0.7, t =>
        {
            var phase = Midi(84) * t - 55 * t * t;
            return (Sine(phase) + 0.25 * Sine(2 * phase)) * Perc(t, 0.004, 0.28) * 0.4;
        }), Samples(0.18));
        return Finish(buf, 0.5, room: 0.25, tail: 0.35);
    }

    /// <summary>A coin's ring: slightly inharmonic partials, the upper ones short, rounded attack.</summary>
    private static float[] Ting(double f, double decay, double level)
    {
        var partials = new (double ratio, double amp, double decay)[] { (1, 1, 1), (2.32, 0.35, 0.45), (4.07, 0.12, 0.2) };
        return Gen(decay * 5, t =>
        {
            double s = 0;
            foreach (var (r, a, d) in partials)
                if (f * r < Rate * 0.4) s += a * Sine(f * r * t) * Math.Exp(-t / (decay * d));
            return s * Rise(t, 0.0025) * level;
        });
    }

    private static float[] CoinBurst()
    {
        var rng = new Rng(131);
        var buf = new float[Samples(0.85)];
        // Seven coins over a quarter of a second, climbing a major pentatonic, the later ones quieter.
        double[] notes = [86, 88, 91, 93, 95, 98, 100];
        for (var k = 0; k < notes.Length; k++)
        {
            var at = k * 0.034 + rng.Range(0, 0.01);
            var f = Midi(notes[k]) * Cents(rng.Range(-6, 6));
            Mix(buf, Ting(f, 0.07, 0.55 * (1 - k * 0.07)), Samples(at));
        }
        // A low body under the spill so it does not sound thin next to the music.
        Mix(buf, Gen(0.3, t => Sine(Midi(74) * t) * Perc(t, 0.006, 0.07) * 0.25), 0);
        return Finish(buf, 0.6, room: 0.18, tail: 0.3);
    }

    private static float[] SunFlare()
    {
        var rng = new Rng(132);
        const double length = 1.5;
        var buf = new float[Samples(length + 0.2)];
        var pink = new PinkNoise(rng);
        var svf = new Svf();
        // Filtered noise rising and opening like a breath of heat, then dying away.
        Mix(buf, Gen(length, t =>
        {
            var u = t / length;
            var env = Rise(t, 0.35) * Math.Exp(-Math.Max(0, t - 0.35) / 0.35);
            svf.Process(pink.Next() * 3, ExpLerp(260, 1900, Smooth(0, 0.45, u)), 0.9);
            return svf.Band * env * 0.9;
        }), 0);
        // A low warm tone under it, and a slow shimmer of fifths on top.
        Mix(buf, Gen(length, t => (Sine(Midi(45) * t) + 0.4 * Sine(Midi(52) * t)) * Rise(t, 0.3) * Math.Exp(-Math.Max(0, t - 0.3) / 0.4) * 0.35), 0);
        double[] shimmer = [81, 88, 93, 100];
        for (var k = 0; k < shimmer.Length; k++)
            Mix(buf, Instruments.Bell(shimmer[k], 0.9, 0.22), Samples(0.22 + k * 0.07));
        return Finish(buf, 0.62, room: 0.3, tail: 0.5);
    }

    private static float[] KnockSparks()
    {
        var rng = new Rng(133);
        var buf = new float[Samples(0.5)];
        Mix(buf, Thunk(rng, 330, 210, 0.025, 1400, 0.35), 0, 0.55);
        // Sparks: a thinning crackle of tiny high blips, each with a rounded start so it pricks without clicking.
        var bp = new Svf();
        for (var k = 0; k < 14; k++)
        {
            var at = 0.008 + Math.Pow(rng.Next(), 1.8) * 0.3;
            var f = rng.Range(3000, 5600);
            var level = 0.3 * (1 - at / 0.35) * rng.Range(0.5, 1.0);
            Mix(buf, Gen(0.03, t => Sine(f * t) * Perc(t, 0.0007, 0.006) * level), Samples(at));
        }
        var hiss = Gen(0.3, t => bp.Process(rng.Noise(), 4200, 1.2) * Perc(t, 0.003, 0.07) * 0.12);
        Mix(buf, hiss, Samples(0.005));
        return Finish(buf, 0.5, room: 0.1, tail: 0.15);
    }

    private static float[] DustPuff()
    {
        var rng = new Rng(134);
        var pink = new PinkNoise(rng);
        var svf = new Svf();
        var buf = Gen(0.4, t =>
        {
            svf.Process(pink.Next() * 3, ExpLerp(1600, 350, t / 0.4), 0.6);
            return svf.Low * Perc(t, 0.012, 0.09) * 1.4;
        });
        Mix(buf, Gen(0.2, t => Sine((95 + 40 * Math.Exp(-t / 0.02)) * t) * Perc(t, 0.006, 0.04) * 0.3), 0);
        // No rumble below the thump: on small speakers it only muddies, on big ones it booms.
        Biquad.HighPass(80, 0.7).ProcessInPlace(buf);
        return Finish(buf, 0.55, room: 0.08, tail: 0.1);
    }

    private static float[] ResultsPunch()
    {
        var rng = new Rng(135);
        var buf = new float[Samples(0.75)];
        Mix(buf, Instruments.Kick(0.8, tone: 1.05), 0, 0.7);
        var lp = Biquad.LowPass(1200, 0.7);
        Mix(buf, Gen(0.18, t => lp.Process(rng.Noise()) * Perc(t, 0.004, 0.035) * 0.35), 0);
        // A G major stab: keys for the body, two bells for the edge, all a touch after the thump.
        foreach (var n in new double[] { 67, 71, 74, 79 }) Mix(buf, Instruments.EPiano(n, 0.22, 0.6), Samples(0.012), 0.28);
        foreach (var n in new double[] { 86, 91 }) Mix(buf, Instruments.Bell(n, 0.6, 0.35), Samples(0.015));
        return Finish(buf, 0.7, room: 0.2, tail: 0.3);
    }
}
