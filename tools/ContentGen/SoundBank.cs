/*
 * Renders the game's short effects on demand. All wraps each row of Entries in a delegate, so no
 * sound is computed until that delegate is called. The row's method then mixes layers from Gen,
 * Sweep, Thunk, Chime and the instruments into one buffer and hands it to Finish for room,
 * filtering, trimming and fades. Levelled comes last and rescales the result to its target
 * loudness, so the peak given to Finish does not set the delivered level; it decides how much of
 * the tail survives trimming. Filters, phases and random sources are locals of one render,
 * advanced sample by sample in time order.
 */
using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>
/// Every one-shot sound of the game, one method each. Each method builds its own seeded random source, so a
/// sound renders the same whatever else is generated. Output: mono, full scale ±1, silent at both ends,
/// peak set per sound (quiet interface ticks, fuller jingles).
/// </summary>
public static partial class SoundBank
{
    /// <summary>
    /// Loudest 400 ms of every effect as written (mono LUFS). Played through the centre of a stereo device at full
    /// volume that is about a quarter of a decibel less, some 6 LU above the music's integrated −20, so effects sit
    /// clearly on top of it.
    /// </summary>
    public const double EffectLufs = -14;

    /// <summary>No sample of an effect goes past this (about −1 dBFS), whatever its loudness would ask.</summary>
    public const double EffectPeakCeiling = 0.89;

    /// <summary>
    /// Effects meant to sit lower than the rest (LU against <see cref="EffectLufs"/>): interface ticks heard at every
    /// press, and sounds that play constantly in a level. Everything not listed is matched at 0.
    /// </summary>
    private static readonly Dictionary<string, double> LevelOffsets = new()
    {
        ["button_click"] = -6, ["dialog_pop"] = -4, ["toast_chime"] = -3, ["quest_update"] = -3, ["view_change"] = -4,
        ["fade_out"] = -4, ["fade_in"] = -4, ["robot_arm"] = -5, ["crate_release"] = -3, ["knock_sparks"] = -3,
        ["dust_puff"] = -3, ["score_light"] = -2, ["cash_low"] = -4, ["medal_lost"] = -4, ["trader_shuffle"] = -4,
        ["crate_grab"] = -8, ["crate_drop"] = -9,
    };

    /// <summary>Every sound: file name, the game object and field that plays it, what it sounds like, its rendering at its matched level.</summary>
    public static IEnumerable<(string Name, string PlayedBy, string Description, Func<float[]> Render)> All() =>
        Entries().Select(e => (e.Name, e.PlayedBy, e.Description, (Func<float[]>)(() => Levelled(e.Name, e.Render()))));

    /// <summary>The loudness the effect is matched to (mono LUFS, loudest 400 ms).</summary>
    public static double TargetLufs(string name) => EffectLufs + LevelOffsets.GetValueOrDefault(name);

    /// <summary>Most the limiter may take off an effect's peaks to reach its loudness (dB); past that it stays quieter.</summary>
    private const double MaxPeakReductionDb = 3;

    /// <summary>
    /// Brings a rendered effect to its target loudness under the peak ceiling: a sharp sound has its first peaks
    /// rounded by up to <see cref="MaxPeakReductionDb"/>; one that would need more is left that much quieter.
    /// </summary>
    private static float[] Levelled(string name, float[] buf)
    {
        // The distance to the target in decibels becomes a linear factor: a target of −14 LUFS
        // against a measured −20 asks for +6 dB, about twice the amplitude.
        var gain = Db(TargetLufs(name) - Loudness.MaxMomentary([buf], Rate));
        // Caps the gain so that the scaled peak is at most 3 dB over the ceiling, about 1.26,
        // which is what the limiter may then take off. A buffer peaking at 0.5 can be raised about
        // 2.5 times at most. The 1e-9 keeps a silent buffer from dividing by zero.
        gain = Math.Min(gain, EffectPeakCeiling * Db(MaxPeakReductionDb) / Math.Max(Peak(buf), 1e-9));
        Scale(buf, gain);
        // The ceiling is an absolute level, so limiting has to follow the scaling; done earlier,
        // the gain would lift the peaks past it again.
        LimitPeaks([buf], EffectPeakCeiling, loop: false);
        return buf;
    }

    /// <summary>
    /// The rows before level matching; All is what applies that. The first string of a row is also
    /// the key into LevelOffsets, so renaming a sound without renaming its key there silently puts
    /// its offset back to 0. The last string-less column holds a method, not a call, so listing the
    /// rows renders nothing.
    /// </summary>
    private static IEnumerable<(string Name, string PlayedBy, string Description, Func<float[]> Render)> Entries() =>
    [
        ("door_open", "dock `OpenDoor`", "dock door opens: latch knock, pneumatic hiss, soft end stop", DoorOpen),
        ("door_shut", "dock `ShutDoor`", "dock door closes: short hiss, heavy thunk and latch clank", DoorShut),
        ("dock_add", "dock `AddDock`", "a dock appears: rising sweep and a bright two-note chime", DockAdd),
        ("dock_remove", "dock `RemoveDock`", "a dock is taken away: falling sweep and tone", DockRemove),
        ("crate_break", "crate `DestroySFX`", "a crate breaks: wooden crunch and scattering splinters", CrateBreak),
        ("lid_open", "ship `OpenSFX`", "ship lid opens: servo whirr rising, bounce taps, latch click", LidOpen),
        ("lid_close", "ship `CloseSFX`", "ship lid closes: servo whirr falling, closing thunk", LidClose),
        ("ship_leave", "ship `Leaving`", "ship departs: engine rising into a whoosh", ShipLeave),
        ("crate_loaded", "ship `LoadedSFX`", "a crate lands in a hold: soft knock and a rising blip", CrateLoaded),
        ("quest_update", "objective list `SFXCompleteItem`", "objective text changes: small bell sparkle", QuestUpdate),
        ("view_change", "camera manager `SFXViewChange`", "camera turns to another view: airy whoosh", ViewChange),
        ("fade_out", "scene transition `SFXFadeOut`", "screen cover closes: rising whoosh", FadeOut),
        ("fade_in", "scene transition `SFXFadeIn`", "screen cover opens: falling whoosh with shimmer", FadeIn),
        ("upgrade_buy", "upgrades `UpgradeSfx`", "upgrade bought: rising arpeggio with sparkle", UpgradeBuy),
        ("level_success", "level run `Success`", "level won: bright major jingle", LevelSuccess),
        ("level_failure", "level run `Death`", "level lost: gentle falling minor jingle", LevelFailure),
        ("score_light", "results `SFXScoreLight`", "results: a partial score appears", ScoreLight),
        ("score_heavy", "results `SFXScoreHeavy`", "results: the total appears, boom and chord", ScoreHeavy),
        ("trader_shuffle", "trader `ShuffleSFX`", "trader shuffles the cards: quick riffle", TraderShuffle),
        ("button_click", "buttons", "a button press: soft click", ButtonClick),
        ("dialog_pop", "dialogs", "a dialog pops up: bubbly pop", DialogPop),
        ("toast_chime", "toasts", "a toast message: two-note chime", ToastChime),
        ("robot_arm", "robot arm", "robot arm moves: servo whirr", RobotArm),
        ("crate_release", "robot arm", "the arm lets a crate go: clamp click and air puff", CrateRelease),
        ("cash_register", "cash earned", "money earned: drawer clunk and bell", CashRegister),
        .. Feedback(),
    ];

    // ---------------------------------------------------------------- helpers

    /// <summary>Renders f over seconds; the last 10 ms fade out so a component cut short never clicks.</summary>
    private static float[] Gen(double seconds, Func<double, double> f)
    {
        // Calls f exactly once per sample, with time rising from 0 in steps of Dt. Many callers
        // pass functions that advance a phase, a filter or the random source at each call, so
        // evaluating f twice, out of order or in parallel would change the sound.
        var n = Samples(seconds);
        var buf = new float[n];
        for (var i = 0; i < n; i++) buf[i] = (float)f(i * Dt);
        // Only the end is faded; the start is left to the envelope inside f, so sharp attacks
        // survive.
        FadeEdges(buf, 0, 0.01);
        return buf;
    }

    /// <summary>Optional small room around the dry sound, DC removal, the final level, tail trim and edge fades.</summary>
    private static float[] Finish(float[] dry, double peak, double room = 0.0, double tail = 0.25)
    {
        // With no room, buf remains the caller's own array and the steps below write into it, so
        // dry must not be used again after this call.
        var buf = dry;
        if (room > 0)
        {
            // The result takes the length of the wet signal, with the dry sound laid over it at
            // full level and the reverb scaled by room. The tail argument matters only here; it
            // has no effect when room is 0.
            var wet = new Reverb(0.45, 0.6, 0.8).ProcessOneShot(dry, tail);
            buf = new float[wet.Length];
            Mix(buf, dry, 0);
            Mix(buf, wet, 0, room);
        }
        // An offset left in would skew the peak measured below and could keep the tail above the
        // trimming floor.
        DcBlock(buf);
        // Round off the very top so hisses and clicks stay soft on small speakers and headphones.
        Biquad.LowPass(13000, 0.6).ProcessInPlace(buf);
        // Normalising follows the filters because they change the peak, and precedes trimming
        // because the floor is an absolute level. At −62 dB (about 0.0008), a sound normalised to
        // 0.45 is cut some 55 dB below its peak.
        NormalizePeak(buf, peak);
        buf = TrimTail(buf, Db(-62));
        // Fades come last since trimming makes a new end. The fade-out is 40 ms, or a fifth of the
        // sound when it is shorter than 0.2 s: a 0.1 s click gets 20 ms.
        FadeEdges(buf, 0.002, Math.Min(0.04, buf.Length * Dt * 0.2));
        return buf;
    }

    /// <summary>Drops the inaudible end of a reverb tail: everything after the last sample above floor, plus 20 ms.</summary>
    private static float[] TrimTail(float[] x, double floor)
    {
        // Walks back from the end to the last sample at or above the floor. The search stops at
        // index 0, so a silent buffer keeps its first sample plus 20 ms rather than becoming
        // empty.
        var last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < floor) last--;
        // last is an index, so last + 1 counts the samples up to and including it. The Min covers
        // a sound still loud at its end, with less than 20 ms left to keep.
        var keep = Math.Min(x.Length, last + 1 + Samples(0.02));
        // Returns the same array when nothing is cut, otherwise a shortened copy.
        return keep == x.Length ? x : x[..keep];
    }

    /// <summary>Band-passed noise whose centre glides from f0 to f1 under an envelope.</summary>
    private static float[] Sweep(Rng rng, double seconds, double f0, double f1, double q, Func<double, double> env, bool pink = false)
    {
        // The filter and the pink noise carry state from sample to sample, so each sweep makes its
        // own. The env function receives seconds, not a fraction of the length.
        var svf = new Svf();
        var pn = new PinkNoise(rng);
        return Gen(seconds, t =>
        {
            var fc = ExpLerp(f0, f1, t / seconds);
            svf.Process(pink ? pn.Next() * 3 : rng.Noise(), fc, q);
            // The last factor counts back from the end and brings any envelope down to silence,
            // over 80 ms or a quarter of the length if that is less: a 0.2 s sweep fades over its
            // last 50 ms.
            return svf.Band * env(t) * Rise(seconds - t, Math.Min(0.08, seconds * 0.25));
        });
    }

    /// <summary>A short low knock: sine falling in pitch, plus a muffled noise click.</summary>
    private static float[] Thunk(Rng rng, double f0, double f1, double decay, double noiseLp = 900, double noiseAmt = 0.5)
    {
        var lp = Biquad.LowPass(noiseLp, 0.7);
        double ph = 0;
        // Six decay times plus 20 ms, so a decay of 0.05 renders 0.32 s.
        return Gen(decay * 6 + 0.02, t =>
        {
            // The phase, in cycles, is summed from the momentary frequency; multiplying a falling
            // frequency by t would bend the pitch further than intended. With f0 150, f1 70 and
            // decay 0.05 the fall has a 20 ms time constant, so the pitch is near 99 Hz after 20
            // ms.
            ph += (f1 + (f0 - f1) * Math.Exp(-t / (decay * 0.4))) * Dt;
            var body = Sine(ph) * Perc(t, 0.0015, decay);
            // The click decays four times as fast as the body, so it marks the strike and leaves
            // the tone to ring alone.
            var click = lp.Process(rng.Noise()) * Perc(t, 0.0005, decay * 0.25) * noiseAmt * 2;
            return body + click;
        });
    }

    /// <summary>
    /// Bells struck one after another, spacing seconds apart, each given the same length and
    /// velocity; notes are MIDI numbers. The buffer holds one spacing more than the last bell's
    /// length: two notes at 0.12 with length 0.8 make 1.04 s, with the last bell starting at 0.12.
    /// </summary>
    private static float[] Chime(double[] notes, double spacing, double length, double velocity = 1.0)
    {
        var buf = new float[Samples(spacing * notes.Length + length)];
        for (var i = 0; i < notes.Length; i++)
            Mix(buf, Instruments.Bell(notes[i], length, velocity), Samples(i * spacing));
        return buf;
    }

    // ---------------------------------------------------------------- docks

    private static float[] DoorOpen()
    {
        // One random source feeds the layers in the order they are rendered. Adding, removing or
        // reordering a layer that draws from it changes the noise in those after it, even with the
        // seed untouched.
        var rng = new Rng(11);
        var buf = new float[Samples(0.95)];
        Mix(buf, Thunk(rng, 150, 70, 0.05, 700, 0.6), 0, 0.7);
        // The hiss starts 25 ms after the latch knock, so the knock is heard on its own first.
        Mix(buf, Sweep(rng, 0.9, 5200, 2200, 0.9, t => Perc(t, 0.03, 0.22) * 0.9), Samples(0.025));
        var lp = Biquad.LowPass(220, 0.7);
        // A low rumble under the hiss. The exponential alone would still be at about 9% after 0.6
        // s, so the final Rise pulls it to zero over the last 150 ms.
        Mix(buf, Gen(0.6, t => lp.Process(rng.Noise()) * Rise(t, 0.08) * Math.Exp(-t / 0.25) * Rise(0.6 - t, 0.15) * 1.5), Samples(0.04));
        Mix(buf, Thunk(rng, 110, 60, 0.045, 600, 0.4), Samples(0.6), 0.45);
        return Finish(buf, 0.72, room: 0.12);
    }

    private static float[] DoorShut()
    {
        var rng = new Rng(12);
        var buf = new float[Samples(0.8)];
        // The hiss brightens as the door closes and collapses from 0.26 s with a 20 ms time
        // constant, on top of the fade Sweep applies from 0.24 s. The thunk at 0.27 s lands on
        // that cut and hides it; move the two together.
        Mix(buf, Sweep(rng, 0.32, 2500, 6000, 0.9, t => Rise(t, 0.12) * (t < 0.26 ? 1 : Math.Exp(-(t - 0.26) / 0.02)) * 0.7), 0);
        var at = Samples(0.27);
        Mix(buf, Thunk(rng, 170, 45, 0.09, 800, 0.7), at);
        // The partials are not whole multiples of one another, which makes the clank metallic
        // rather than a note. It trails the thunk by 4 ms.
        Mix(buf, Gen(0.4, t => (0.5 * Sine(420 * t) + 0.35 * Sine(1130 * t) + 0.2 * Sine(1790 * t)) * Perc(t, 0.001, 0.06) * 0.35), at + Samples(0.004));
        return Finish(buf, 0.8, room: 0.15);
    }

    private static float[] DockAdd()
    {
        var rng = new Rng(13);
        var buf = new float[Samples(1.1)];
        Mix(buf, Sweep(rng, 0.5, 500, 3200, 1.2, t => Rise(t, 0.35) * (t < 0.4 ? 1 : Math.Exp(-(t - 0.4) / 0.04)) * 0.5), 0);
        double ph = 0;
        Mix(buf, Gen(0.42, t =>
        {
            ph += ExpLerp(260, 520, t / 0.4) * Dt;
            // The tone lets go at 0.36 s, exactly when the chime below enters, so the rise seems
            // to turn into the chime. Changing one time means changing the other.
            return (Triangle(ph) * 0.6 + Sine(ph) * 0.4) * Rise(t, 0.2) * (t < 0.36 ? 1 : Math.Exp(-(t - 0.36) / 0.02)) * 0.35;
        }), 0);
        // Notes 88 and 95, a fifth apart.
        Mix(buf, Chime([76 + 12, 83 + 12], 0.08, 0.6, 0.8), Samples(0.36));
        return Finish(buf, 0.7, room: 0.2);
    }

    private static float[] DockRemove()
    {
        var rng = new Rng(14);
        var buf = new float[Samples(0.85)];
        Mix(buf, Sweep(rng, 0.6, 3000, 400, 1.2, t => Perc(t, 0.03, 0.2) * 0.55), 0);
        double ph = 0;
        var lp = new Svf();
        Mix(buf, Gen(0.7, t =>
        {
            // The glide arrives at 230 Hz at 0.55 s and the filter below at 500 Hz at 0.6 s, both
            // before the layer ends at 0.7 s, so the tone sinks and dulls together.
            ph += ExpLerp(620, 230, t / 0.55) * Dt;
            return lp.Process(Triangle(ph), ExpLerp(3000, 500, t / 0.6), 0.7) * Perc(t, 0.01, 0.18) * 0.6;
        }), 0);
        Mix(buf, Thunk(rng, 120, 60, 0.04, 500, 0.3), Samples(0.45), 0.25);
        return Finish(buf, 0.65, room: 0.15);
    }

    // ---------------------------------------------------------------- crates

    private static float[] CrateBreak()
    {
        var rng = new Rng(21);
        var buf = new float[Samples(0.7)];
        // The first crack: a dry broadband snap.
        var hp = Biquad.HighPass(1200, 0.7);
        // The high-pass keeps this 20 ms snap clear of the low knock mixed in at the same instant.
        Mix(buf, Gen(0.02, t => hp.Process(rng.Noise()) * Perc(t, 0.0003, 0.003) * 1.2), 0);
        // The box's own resonances, struck once: a hollow wooden knock.
        foreach (var (f, d, a) in new[] { (175.0, 0.07, 0.8), (310.0, 0.05, 0.6), (530.0, 0.035, 0.45), (880.0, 0.02, 0.3) })
        {
            // Each resonance is moved by up to 4% so the set does not sound tuned; the fixed seed
            // gives the same shifts at every render.
            var fr = f * rng.Range(0.96, 1.04);
            // Render length follows the decay, so low modes ring longest: 0.42 s at 175 Hz against
            // 0.12 s at 880 Hz.
            Mix(buf, Gen(d * 6, t => Sine(fr * t) * Perc(t, 0.001, d) * a), 0, 0.7);
        }
        // Splintering: a cluster of band-passed bursts, brighter and smaller as it goes.
        var t0 = 0.0;
        for (var k = 0; k < 9; k++)
        {
            // Gaps add up, so the bursts stay in order with uneven spacing; after nine gaps the
            // last one starts between 72 and 252 ms.
            t0 += rng.Range(0.008, 0.028);
            var fc = rng.Range(600, 2600);
            var dec = rng.Range(0.008, 0.03);
            // Only the level follows k, falling to about a fifth by the ninth burst; centre and
            // decay are drawn afresh each time.
            var amp = 0.9 * Math.Exp(-k / 5.0) * rng.Range(0.6, 1.0);
            // A new filter for each burst, so none begins with the ringing of the one before.
            var bp = Biquad.BandPass(fc, 1.4);
            Mix(buf, Gen(dec * 6, t => bp.Process(rng.Noise()) * Perc(t, 0.0008, dec) * amp * 2.2), Samples(t0));
        }
        // Small pieces knocking against each other while they drift apart.
        for (var k = 0; k < 8; k++)
        {
            var at = rng.Range(0.12, 0.5);
            var fc = rng.Range(1800, 4500);
            var bp = Biquad.BandPass(fc, 4);
            // Start times are drawn independently, so the level is tied to the time and not to k:
            // 0.35 at 0.12 s, about 0.05 at 0.5 s. Later pieces are quieter whatever order they
            // are drawn in.
            var amp = 0.35 * Math.Exp(-(at - 0.12) / 0.2);
            Mix(buf, Gen(0.02, t => bp.Process(rng.Noise()) * Perc(t, 0.0005, 0.004) * amp * 3), Samples(at));
        }
        Mix(buf, Thunk(rng, 110, 70, 0.05, 400, 0.3), 0, 0.5);
        return Finish(buf, 0.85, room: 0.1);
    }

    private static float[] CrateLoaded()
    {
        var rng = new Rng(22);
        var buf = new float[Samples(0.55)];
        Mix(buf, Thunk(rng, 210, 130, 0.045, 1200, 0.5), 0, 0.8);
        // Two plucks a fourth apart, 70 ms from one to the next, make the rising blip; the bell an
        // octave above the second starts together with it.
        var blip1 = Instruments.Pluck(79, 0.6, decay: 0.07, openness: 0.5);
        var blip2 = Instruments.Pluck(84, 0.7, decay: 0.12, openness: 0.6);
        Mix(buf, blip1, Samples(0.04), 0.5);
        Mix(buf, blip2, Samples(0.11), 0.5);
        Mix(buf, Instruments.Bell(96, 0.35, 0.3), Samples(0.11));
        return Finish(buf, 0.7, room: 0.15);
    }

    private static float[] CrateRelease()
    {
        var rng = new Rng(23);
        var buf = new float[Samples(0.5)];
        Mix(buf, Gen(0.1, t => (0.6 * Sine(2150 * t) + 0.4 * Sine(3320 * t)) * Perc(t, 0.0005, 0.012) * 0.6), 0);
        var hp = Biquad.HighPass(2500, 0.7);
        Mix(buf, Gen(0.02, t => hp.Process(rng.Noise()) * Perc(t, 0.0003, 0.002)), 0, 0.6);
        // The layers are staggered to read as one action: clamp click at 0, air from 15 ms,
        // falling tone from 30 ms.
        Mix(buf, Sweep(rng, 0.35, 2600, 900, 0.8, t => Perc(t, 0.01, 0.08) * 0.8), Samples(0.015));
        double ph = 0;
        Mix(buf, Gen(0.2, t =>
        {
            ph += ExpLerp(520, 300, t / 0.12) * Dt;
            return Sine(ph) * Perc(t, 0.004, 0.045) * 0.35;
        }), Samples(0.03));
        return Finish(buf, 0.6, room: 0.1);
    }

    // ---------------------------------------------------------------- ships

    private static float[] Servo(Rng rng, double seconds, double f0, double f1)
    {
        // The motor of both lid sounds: LidOpen passes a rising pair of frequencies and LidClose a
        // falling one.
        var svf = new Svf();
        var bp = new Svf();
        double ph = 0;
        return Gen(seconds, t =>
        {
            var u = t / seconds;
            // An eased glide from f0 to f1 with a 1% wobble seven times a second, so the motor
            // does not sound like a pure synthetic slide.
            var f = ExpLerp(f0, f1, Smooth(0, 1, u)) * (1 + 0.01 * Math.Sin(2 * Math.PI * 7 * t));
            ph = Frac(ph + f * Dt);
            // Saw and Square take a phase wrapped to 0..1 and the phase step per sample. The
            // square runs an octave up, so its step doubles as well. When ph wraps by 1, its
            // double moves by a whole 2, so the octave has no jump.
            var osc = 0.6 * Saw(ph, f * Dt) + 0.4 * Square(Frac(ph * 2), 2 * f * Dt, 0.3);
            var gear = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 31 * t);
            // The filter centre follows the pitch at 2.5 times its frequency, so the tone colour
            // moves with the motor.
            svf.Process(osc, f * 2.5, 2.0);
            bp.Process(rng.Noise(), 1800, 1.0);
            var env = Rise(t, 0.05) * Rise(seconds - t, 0.1);
            return (svf.Band * 0.8 * gear + bp.Band * 0.12) * env;
        });
    }

    private static float[] LidOpen()
    {
        var rng = new Rng(31);
        var buf = new float[Samples(1.15)];
        Mix(buf, Servo(rng, 1.0, 140, 230), 0, 0.55);
        // Bounce taps growing towards the end of the lift.
        foreach (var (at, amp) in new[] { (0.09, 0.25), (0.27, 0.4), (0.63, 0.6) })
            Mix(buf, Thunk(rng, 400, 300, 0.015, 3000, 0.6), Samples(at), amp);
        // The latch clicks at 0.98 s, inside the servo's closing fade, so no gap opens between
        // motor and latch.
        Mix(buf, Gen(0.1, t => (0.6 * Sine(1700 * t) + 0.4 * Sine(2630 * t)) * Perc(t, 0.0005, 0.015) * 0.5), Samples(0.98));
        return Finish(buf, 0.62, room: 0.12);
    }

    private static float[] LidClose()
    {
        var rng = new Rng(32);
        var buf = new float[Samples(1.2)];
        Mix(buf, Servo(rng, 0.95, 230, 130), 0, 0.5);
        // The thunk starts 20 ms before the servo's end, so the lid lands while the motor is still
        // fading.
        Mix(buf, Thunk(rng, 160, 60, 0.08, 900, 0.6), Samples(0.93), 0.9);
        Mix(buf, Gen(0.2, t => (0.5 * Sine(380 * t) + 0.3 * Sine(990 * t)) * Perc(t, 0.001, 0.05) * 0.3), Samples(0.935));
        return Finish(buf, 0.7, room: 0.15);
    }

    private static float[] ShipLeave()
    {
        var rng = new Rng(33);
        const double len = 2.6;
        var pink = new PinkNoise(rng);
        var roar = new Svf();
        var hum = new Svf();
        // Unequal starting phases keep the three oscillators from beginning in step.
        double p1 = 0, p2 = 0.3, p3 = 0.6;
        var buf = Gen(len, t =>
        {
            // Progress from 0 to 1. In the envelope below, the Min holds the sine's argument at π
            // from about u = 0.95; beyond that the sine would turn negative, and a negative base
            // raised to 0.6 gives NaN.
            var u = t / len;
            // Loudest just past the middle, as the ship passes, then gone.
            var env = Rise(t, 0.5) * Math.Pow(Math.Sin(Math.PI * Math.Min(1, u * 1.05)), 0.6) * Rise(len - t, 0.25);
            var f = ExpLerp(48, 210, Smooth(0, 0.85, u));
            p1 = Frac(p1 + f * Dt);
            // Eleven cents is about 0.6%, so at 100 Hz the two saws beat roughly every second and
            // a half. The same detuned frequency has to go into the step given to Saw below.
            p2 = Frac(p2 + f * Cents(11) * Dt);
            p3 = Frac(p3 + f * 0.5 * Dt);
            var engine = 0.4 * Saw(p1, f * Dt) + 0.4 * Saw(p2, f * Cents(11) * Dt) + 0.5 * Sine(p3);
            // A 17 Hz throb of 25% at the start that fades to nothing as the ship gathers speed.
            var rumble = 1 + 0.25 * Math.Sin(2 * Math.PI * 17 * t) * (1 - u);
            var e = hum.Process(engine, ExpLerp(250, 2400, u), 0.8) * rumble;
            var n = roar.Process(pink.Next() * 3, ExpLerp(300, 7000, Smooth(0, 0.9, u)), 0.9);
            return (0.55 * e + 0.75 * n) * env;
        });
        return Finish(buf, 0.8, room: 0.12, tail: 0.5);
    }

    // ---------------------------------------------------------------- interface and feedback

    private static float[] QuestUpdate()
    {
        var buf = Chime([84, 88, 91], 0.07, 0.7, 0.8);
        return Finish(buf, 0.5, room: 0.2, tail: 0.4);
    }

    private static float[] ViewChange()
    {
        var rng = new Rng(41);
        const double len = 0.75;
        var svf = new Svf();
        double ph = 0;
        var buf = Gen(len, t =>
        {
            var u = t / len;
            // A squared sine is zero at both ends and full in the middle, so the whoosh has no
            // edge.
            var env = Math.Pow(Math.Sin(Math.PI * u), 2);
            // The centre climbs from 700 to 2600 Hz and returns. The 0.8 power puts its top at
            // about 42% of the length, so the sound is brightest slightly before it is loudest.
            var fc = 700 + 1900 * Math.Sin(Math.PI * Math.Pow(u, 0.8));
            svf.Process(rng.Noise(), fc, 1.1);
            ph += ExpLerp(180, 260, u) * Dt;
            return (svf.Band * 0.9 + Sine(ph) * 0.08) * env;
        });
        return Finish(buf, 0.45, room: 0.15);
    }

    private static float[] FadeOut()
    {
        var rng = new Rng(42);
        const double len = 1.05;
        var svf = new Svf();
        var pink = new PinkNoise(rng);
        double ph = 0;
        var buf = Gen(len, t =>
        {
            var u = t / len;
            // Swells until 86% of the length, about 0.9 s, then shuts. Multiplying by len turns
            // the fraction back into seconds, so the 40 ms closing time holds if len changes.
            var env = Math.Pow(Smooth(0, 0.85, u), 1.5) * (u < 0.86 ? 1 : Math.Exp(-(u - 0.86) * len / 0.04));
            svf.Process(pink.Next() * 3, ExpLerp(300, 3200, u), 1.0);
            ph += ExpLerp(160, 340, u) * Dt;
            return (svf.Band + 0.12 * Sine(ph)) * env;
        });
        return Finish(buf, 0.5, room: 0.2, tail: 0.35);
    }

    private static float[] FadeIn()
    {
        var rng = new Rng(43);
        const double len = 1.1;
        var svf = new Svf();
        var pink = new PinkNoise(rng);
        var buf = Gen(len, t =>
        {
            var u = t / len;
            var env = Rise(t, 0.03) * Math.Pow(1 - u, 1.6);
            // The 0.7 power makes the centre fall fastest at the start: a quarter of the way
            // through, the glide is already about 38% done.
            svf.Process(pink.Next() * 3, ExpLerp(3400, 380, Math.Pow(u, 0.7)), 1.0);
            return svf.Band * env;
        });
        Mix(buf, Chime([93, 100, 105], 0.05, 0.6, 0.25), Samples(0.02));
        return Finish(buf, 0.5, room: 0.2, tail: 0.35);
    }

    private static float[] UpgradeBuy()
    {
        var buf = new float[Samples(1.1)];
        double[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            Mix(buf, Instruments.Pluck(notes[i], 0.7, decay: 0.14, openness: 0.7), Samples(i * 0.065), 0.5);
            Mix(buf, Instruments.Bell(notes[i] + 12, 0.5, 0.5), Samples(i * 0.065));
        }
        // The steps above start at 0, 65, 130 and 195 ms, so the sparkle at 0.26 s falls where a
        // fifth step would be.
        Mix(buf, Chime([100, 103, 108], 0.04, 0.5, 0.35), Samples(0.26));
        return Finish(buf, 0.7, room: 0.2, tail: 0.4);
    }

    private static float[] LevelSuccess()
    {
        var rng = new Rng(51);
        var buf = new float[Samples(1.75)];
        // Up the C major triad, then the whole chord with the octave on top.
        double[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            var at = Samples(i * 0.12);
            Mix(buf, Instruments.Lead(run[i] + 12, 0.1, rng, cutoff: 3500), at, 0.35);
            Mix(buf, Instruments.Marimba(run[i] + 12, 0.9), at, 0.6);
        }
        // The next beat of the 0.12 s grid the run is on (3 × 0.12); a new run tempo or length
        // needs this time changed with it.
        var chordAt = Samples(0.36);
        foreach (var n in new double[] { 72, 76, 79, 84 })
        {
            Mix(buf, Instruments.Lead(n + 12, 0.75, rng, cutoff: 3200), chordAt, 0.22);
            Mix(buf, Instruments.Bell(n + 12, 1.3, 0.6), chordAt);
        }
        Mix(buf, Instruments.Bass(48, 0.75, bright: 0.4, decay: 0.4), chordAt, 0.5);
        Mix(buf, Chime([103, 108, 112], 0.06, 0.6, 0.3), chordAt + Samples(0.25));
        return Finish(buf, 0.85, room: 0.25, tail: 0.5);
    }

    private static float[] LevelFailure()
    {
        var rng = new Rng(52);
        var buf = new float[Samples(1.75)];
        // Falling through C minor, then a low minor chord that sinks a little as it fades.
        double[] run = [75, 74, 72];
        for (var i = 0; i < run.Length; i++)
        {
            var at = Samples(i * 0.2);
            Mix(buf, Instruments.EPiano(run[i], 0.17, 0.8), at, 0.8);
            Mix(buf, Instruments.Lead(run[i], 0.17, rng, cutoff: 1400), at, 0.25);
        }
        // The next step after 0, 0.2 and 0.4 s, so the chord falls in time with the run.
        var chordAt = Samples(0.6);
        var svf = new Svf();
        var chord = Gen(1.1, t =>
        {
            // Goes from 1 to about 0.98 between 0.1 and 1.0 s. It multiplies the whole phase,
            // frequency times t, so while it is changing the heard pitch dips further than the 35
            // cents.
            var droop = Cents(-35 * Smooth(0.1, 1.0, t));
            double s = 0;
            foreach (var n in new double[] { 60, 63, 67 })
                s += Triangle(Frac(Midi(n) * droop * t)) + 0.5 * Sine(Midi(n) * droop * 0.5 * t);
            return svf.Process(s, 900, 0.7) * Perc(t, 0.02, 0.4) * 0.35;
        });
        Mix(buf, chord, chordAt);
        // The same three notes without the droop, so the sagging chord drifts against them.
        foreach (var n in new double[] { 60, 63, 67 }) Mix(buf, Instruments.EPiano(n, 0.6, 0.6), chordAt, 0.5);
        Mix(buf, Instruments.Bass(36, 0.6, bright: 0.2, decay: 0.5), chordAt, 0.5);
        return Finish(buf, 0.8, room: 0.25, tail: 0.5);
    }

    private static float[] ScoreLight()
    {
        var buf = new float[Samples(0.45)];
        Mix(buf, Instruments.Pluck(93, 0.6, decay: 0.05, openness: 0.5), 0, 0.45);
        Mix(buf, Instruments.Bell(100, 0.4, 0.6), 0);
        return Finish(buf, 0.55, room: 0.15);
    }

    private static float[] ScoreHeavy()
    {
        var rng = new Rng(53);
        var buf = new float[Samples(1.4)];
        Mix(buf, Instruments.Kick(1.0, tone: 0.9), 0, 0.9);
        var lp = Biquad.LowPass(2000, 0.7);
        Mix(buf, Gen(0.3, t => lp.Process(rng.Noise()) * Perc(t, 0.001, 0.06) * 0.5), 0);
        // Both chords enter 10 ms after the kick and the sparkle at 80 ms, so the boom's attack is
        // heard first.
        foreach (var n in new double[] { 72, 79, 84, 88 }) Mix(buf, Instruments.Bell(n, 1.3, 0.55), Samples(0.01));
        foreach (var n in new double[] { 60, 67, 72 }) Mix(buf, Instruments.EPiano(n, 0.5, 0.7), Samples(0.01), 0.4);
        Mix(buf, Chime([100, 103, 108, 112], 0.05, 0.5, 0.25), Samples(0.08));
        return Finish(buf, 0.85, room: 0.25, tail: 0.5);
    }

    private static float[] TraderShuffle()
    {
        var rng = new Rng(61);
        var buf = new float[Samples(0.36)];
        var t0 = 0.01;
        for (var k = 0; k < 15; k++)
        {
            // The riffle swells and fades. The half step keeps the outer flicks audible: about 0.1
            // for the first and last, 1 for the middle one, before the random factor.
            var amp = Math.Sin(Math.PI * (k + 0.5) / 15) * rng.Range(0.6, 1.0);
            var bp = Biquad.BandPass(rng.Range(3000, 5000), 1.5);
            var hp = Biquad.HighPass(1800, 0.7);
            var dec = rng.Range(0.003, 0.006);
            // Each flick rises over a millisecond and a half: a sharper edge reads as a click over the music.
            Mix(buf, Gen(0.03, t => bp.Process(hp.Process(rng.Noise())) * Perc(t, 0.0015, dec) * amp * 2), Samples(t0));
            // After 14 gaps the last flick starts at 0.318 s at the latest, and its 30 ms still
            // fit the 0.36 s buffer. More flicks or wider gaps need a longer one.
            t0 += rng.Range(0.014, 0.022);
        }
        Mix(buf, Sweep(rng, 0.34, 2200, 3800, 0.7, t => Math.Pow(Math.Sin(Math.PI * t / 0.34), 2) * 0.18), 0);
        return Finish(buf, 0.55, room: 0.08);
    }

    private static float[] ButtonClick()
    {
        var rng = new Rng(71);
        double ph = 0;
        var hp = Biquad.HighPass(3000, 0.7);
        var buf = Gen(0.09, t =>
        {
            // The pitch drops from 1550 to 1150 Hz with a 4 ms time constant, which gives the
            // press its snap.
            ph += (1150 + 400 * Math.Exp(-t / 0.004)) * Dt;
            return Sine(ph) * Perc(t, 0.0006, 0.012) * 0.8
                 + Sine(380 * t) * Perc(t, 0.0008, 0.008) * 0.4
                 + hp.Process(rng.Noise()) * Perc(t, 0.0002, 0.0012) * 0.3;
        });
        // No room is passed, so the click stays dry and Finish works directly on buf.
        return Finish(buf, 0.45);
    }

    private static float[] DialogPop()
    {
        double ph = 0;
        var buf = Gen(0.22, t =>
        {
            // The glide is over after 60 ms and the pitch then stays at 880 Hz; the quick upward
            // bend is what makes it a pop.
            ph += ExpLerp(330, 880, Smooth(0, 0.06, t)) * Dt;
            // The overtone doubles the same running phase, so it stays exactly an octave above
            // throughout the glide.
            return (Sine(ph) + 0.2 * Sine(2 * ph)) * Perc(t, 0.004, 0.05);
        });
        return Finish(buf, 0.5, room: 0.12);
    }

    private static float[] ToastChime()
    {
        var buf = Chime([88, 93], 0.12, 0.8, 0.8);
        return Finish(buf, 0.5, room: 0.2, tail: 0.4);
    }

    private static float[] RobotArm()
    {
        var rng = new Rng(81);
        const double len = 1.0;
        var svf = new Svf();
        var nz = new Svf();
        double ph = 0;
        var buf = Gen(len, t =>
        {
            // Spin up, run with a slight labour, spin down.
            var speed = Smooth(0, 0.25, t) * (1 - 0.35 * Smooth(0.7, 1.0, t));
            // Speed reaches 1 at 0.25 s and sags to 0.65 from 0.7 s on, so the pitch goes from 90
            // to 260 Hz and ends near 200, give or take the 6 Hz wobble.
            var f = 90 + 170 * speed + 6 * Math.Sin(2 * Math.PI * 3.1 * t);
            ph = Frac(ph + f * Dt);
            var osc = Square(ph, f * Dt, 0.35);
            var buzz = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 4 * f * t / 10);
            svf.Process(osc, f * 3, 2.5);
            // The noise centre follows the same speed, 900 to 2700 Hz, so hiss and motor rise and
            // slow as one machine.
            nz.Process(rng.Noise(), 900 + 1800 * speed, 1.2);
            var env = Rise(t, 0.06) * Rise(len - t, 0.15);
            return (svf.Band * buzz * 0.7 + nz.Band * 0.15) * env;
        });
        return Finish(buf, 0.55, room: 0.1);
    }

    private static float[] CashRegister()
    {
        var rng = new Rng(91);
        var buf = new float[Samples(1.25)];
        // Two clicks 45 ms apart, the drawer catch, ahead of the clunk at 70 ms and the bell at
        // 0.1 s.
        foreach (var at in new[] { 0.0, 0.045 })
        {
            var bp = Biquad.BandPass(3200, 2);
            Mix(buf, Gen(0.03, t => bp.Process(rng.Noise()) * Perc(t, 0.0004, 0.004) * 1.6), Samples(at));
        }
        Mix(buf, Thunk(rng, 190, 120, 0.04, 1500, 0.5), Samples(0.07), 0.6);
        // The "ching": two detuned bells beating against each other, then coins settling.
        var bellAt = Samples(0.1);
        Mix(buf, Gen(1.1, t =>
        {
            double s = 0;
            // The first two partials differ by 7 Hz and so beat seven times a second. Decay
            // shortens with frequency: 0.5 s at 2637 Hz, about 0.21 s at 7270 Hz, so the ring
            // mellows as it fades.
            foreach (var (f, a) in new[] { (2637.0, 0.5), (2644.0, 0.4), (3520.0, 0.35), (5274.0, 0.12), (7270.0, 0.06) })
                s += a * Sine(f * t) * Math.Exp(-t / (0.45 * 2637 / f + 0.05));
            return s * Rise(t, 0.001);
        }), bellAt, 0.8);
        for (var k = 0; k < 6; k++)
        {
            var f = rng.Range(4200, 6800);
            // Coins land at random between 0.16 and 0.46 s, after the bell is struck and while it
            // still rings.
            var at = 0.16 + rng.Range(0, 0.3);
            Mix(buf, Gen(0.08, t => Sine(f * t) * Perc(t, 0.0005, 0.015) * 0.25), Samples(at));
        }
        return Finish(buf, 0.75, room: 0.15, tail: 0.3);
    }
}
