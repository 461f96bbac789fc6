using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>
/// The two layered music sets. The game keeps every layer of a set playing in lockstep and cross-fades
/// between them at phrase ends, so within a set all layers share tempo (130 BPM), key, chords and exact
/// length, and each one is a complete arrangement on its own.
///
/// Why one phrase per layer: the music player counts a phrase end whenever a track loops or its position
/// passes the phrase length, and when it switches it pulls every layer back by one phrase. A longer track
/// would therefore only ever be heard through its first phrase, with a jump back at each switch that
/// clicks unless the track repeats exactly every phrase. A track of exactly one phrase loops by itself;
/// the player then counts loops and switches after 3, 5 or 7 of them, which is the pacing it was built
/// for. Change <see cref="PhrasesPerLoop"/> only together with a player that lets tracks run through.
/// </summary>
public static class MusicComposer
{
    public const double PhraseSeconds = 3.69231;
    public const int PhrasesPerLoop = 1;
    public const int BeatsPerPhrase = 8;
    public const int LoopBeats = PhrasesPerLoop * BeatsPerPhrase;

    /// <summary>Every layer's length in samples: a whole number of phrases, the same for all layers.</summary>
    public static int LoopSamples => (int)Math.Round(PhraseSeconds * PhrasesPerLoop * Rate);

    /// <summary>RMS every layer is brought to (both channels together), so cross-fades keep an even level.</summary>
    private const double TargetRms = 0.115;
    private const double PeakCeiling = 0.89;

    private sealed record Chord(double Beat, double Beats, int Bass, int[] Tones);

    /// <summary>Each layer renders to a (left, right) pair of loop buffers.</summary>
    public static IEnumerable<(string Name, string Description, Func<(float[] Left, float[] Right)> Render)> All()
    {
        yield return ("menu_0", "menu, drift: glassy pad, sub bass, far-away bells", MenuDrift);
        yield return ("menu_1", "menu, keys: warm pad, rolling electric piano, bass", MenuKeys);
        yield return ("menu_2", "menu, stroll: pad, piano, bells and a soft half-time beat", MenuStroll);
        yield return ("play_0", "play, calm: pad, bass, marimba, shaker", PlayCalm);
        yield return ("play_1", "play, groove: drums, pulsing bass, pluck arpeggio, pumping pad", PlayGroove);
        yield return ("play_2", "play, busy: full drums, lead melody, arpeggio, bass, pad", PlayBusy);
        yield return ("play_3", "play, sparkle: piano off-beats, marimba tune, light drums, bass", PlaySparkle);
    }

    // ---------------------------------------------------------------- harmony

    /// <summary>D major, two beats a chord: D, A/C#, Bm, G (the bass walks down D, C#, B, G).</summary>
    private static List<Chord> PlayChords()
    {
        int[] d = [62, 66, 69, 74], a = [61, 64, 69, 73], bm = [62, 66, 71, 74], g = [62, 67, 71, 74];
        var list = new List<Chord>();
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b = p * BeatsPerPhrase;
            list.Add(new Chord(b, 2, 50, d));
            list.Add(new Chord(b + 2, 2, 49, a));
            list.Add(new Chord(b + 4, 2, 47, bm));
            list.Add(new Chord(b + 6, 2, 43, g));
        }
        return list;
    }

    /// <summary>C major, unhurried: Cmaj9 for a bar, then Am9 and Fmaj7 for two beats each.</summary>
    private static List<Chord> MenuChords()
    {
        int[] c = [64, 67, 71, 74], am = [64, 67, 71, 72], f = [64, 69, 72, 76];
        var list = new List<Chord>();
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b = p * BeatsPerPhrase;
            list.Add(new Chord(b, 4, 36, c));
            list.Add(new Chord(b + 4, 2, 45, am));
            list.Add(new Chord(b + 6, 2, 41, f));
        }
        return list;
    }

    // ---------------------------------------------------------------- arrangement plumbing

    /// <summary>Named mono buses of loop length; notes that ring past the loop's end wrap onto its start.</summary>
    private sealed class Arrangement(ulong seed)
    {
        private readonly Dictionary<string, float[]> _buses = new(StringComparer.Ordinal);
        public readonly int N = LoopSamples;
        public readonly Rng Rng = new(seed);

        /// <summary>Samples per beat: the loop length divided evenly, so the grid meets the loop end exactly.</summary>
        public double SamplesPerBeat => N / (double)LoopBeats;
        public double BeatSeconds => SamplesPerBeat / Rate;

        public float[] Bus(string name)
        {
            if (!_buses.TryGetValue(name, out var b)) _buses[name] = b = new float[N];
            return b;
        }

        public void Add(string bus, double beat, float[] note, double gain = 1.0) =>
            MixWrapped(Bus(bus), note, (int)Math.Round(beat * SamplesPerBeat), gain);

        public double Sec(double beats) => beats * BeatSeconds;

        /// <summary>A gain curve that dips after each kick and recovers, for the pumping of the groove layers.</summary>
        public float[] Ducking(IEnumerable<double> kickBeats, double depth, double recoverSeconds = 0.14)
        {
            var g = new float[N];
            Array.Fill(g, 1f);
            var len = Samples(recoverSeconds * 5);
            foreach (var kb in kickBeats)
            {
                var k = (int)Math.Round(kb * SamplesPerBeat);
                for (var i = 0; i < len; i++)
                {
                    var t = i * Dt;
                    var d = depth * Rise(t, 0.006) * Math.Exp(-Math.Max(0, t - 0.006) / recoverSeconds);
                    var j = (k + i) % N;
                    g[j] = (float)Math.Min(g[j], 1 - d);
                }
            }
            return g;
        }

        /// <summary>
        /// Sums the buses into stereo (gain, pan -1..1, reverb send, echo send per bus), adds the loop-steady
        /// stereo reverb and ping-pong echo, removes DC and brings the layer to the shared loudness.
        /// </summary>
        public (float[] Left, float[] Right) Master(IEnumerable<(string bus, double gain, double pan, double reverb, double echo)> mix,
            double room, double damp, double size, double echoBeats, double echoFeedback, double echoTone,
            Dictionary<string, float[]>? duck = null, double air = 4.0)
        {
            var left = new float[N];
            var right = new float[N];
            var revIn = new float[N];
            var echoIn = new float[N];
            foreach (var (bus, gain, pan, rv, ec) in mix)
            {
                if (!_buses.TryGetValue(bus, out var b)) continue;
                float[]? d = null;
                duck?.TryGetValue(bus, out d);
                // Equal-power pan.
                var angle = (pan + 1) * Math.PI / 4;
                var gl = Math.Cos(angle) * Math.Sqrt(2);
                var gr = Math.Sin(angle) * Math.Sqrt(2);
                for (var i = 0; i < N; i++)
                {
                    var v = b[i] * gain * (d?[i] ?? 1f);
                    left[i] += (float)(v * gl);
                    right[i] += (float)(v * gr);
                    revIn[i] += (float)(v * rv);
                    echoIn[i] += (float)(v * ec);
                }
            }
            var (el, er) = new Echo(Sec(echoBeats), echoFeedback, echoTone).ProcessLoop(echoIn);
            for (var i = 0; i < N; i++)
            {
                left[i] += el[i];
                right[i] += er[i];
                revIn[i] += (el[i] + er[i]) * 0.35f;
            }
            var wl = new Reverb(room, damp, size).ProcessLoop(revIn);
            var wr = new Reverb(room, damp, size, spread: 23).ProcessLoop(revIn);
            for (var i = 0; i < N; i++)
            {
                left[i] += wl[i];
                right[i] += wr[i];
            }
            LoopTone(left, air);
            LoopTone(right, air);
            var rms = Math.Sqrt((Sq(Rms(left)) + Sq(Rms(right))) / 2);
            var gainOut = Math.Min(TargetRms / rms, PeakCeiling / Math.Max(Peak(left), Peak(right)));
            Scale(left, gainOut);
            Scale(right, gainOut);
            return (left, right);
        }

        private static double Sq(double x) => x * x;

        /// <summary>
        /// Master tone: a DC-blocking high-pass and a broad presence lift (airDb round 5 kHz), each run round
        /// the loop twice so the filter state at the seam is already settled.
        /// </summary>
        private static void LoopTone(float[] x, double airDb)
        {
            var hp = Biquad.HighPass(22, 0.707);
            var air = Biquad.Peaking(5000, 0.5, airDb);
            foreach (var v in x) air.Process(hp.Process(v));
            for (var i = 0; i < x.Length; i++) x[i] = (float)air.Process(hp.Process(x[i]));
        }
    }

    /// <summary>
    /// A chord pad spread wide: each side gets its own rendering (own detune and phases), so the two
    /// channels are decorrelated and the pad fills the stereo field without moving.
    /// </summary>
    private static void WidePad(Arrangement a, Chord c, Func<double[], Rng, float[]> render, double gain = 1.0)
    {
        var notes = c.Tones.Select(t => (double)t).ToArray();
        a.Add("padL", c.Beat, render(notes, a.Rng), gain);
        a.Add("padR", c.Beat, render(notes, a.Rng), gain);
    }

    private static (string, double, double, double, double)[] PadMix(double gain, double reverb, double width = 0.7) =>
        [("padL", gain, -width, reverb, 0), ("padR", gain, width, reverb, 0)];

    // ---------------------------------------------------------------- play set

    private static void PlayPad(Arrangement a, List<Chord> chords, double cutoff)
    {
        foreach (var c in chords)
            WidePad(a, c, (n, rng) => Instruments.Pad(n, a.Sec(c.Beats) - 0.04, rng, attack: 0.18, release: 0.22, cutoff: cutoff));
    }

    private static IEnumerable<double> GrooveKicks()
    {
        for (var p = 0; p < PhrasesPerLoop; p++)
            foreach (var k in new[] { 0.0, 1.5, 2, 4, 5.5, 6 })
                yield return p * BeatsPerPhrase + k;
    }

    private static (float[], float[]) PlayCalm()
    {
        var a = new Arrangement(101);
        var chords = PlayChords();
        PlayPad(a, chords, 1900);
        foreach (var c in chords)
        {
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass - 12, a.Sec(1.35), bright: 0.4, decay: 0.6));
            a.Add("bass", c.Beat + 1.5, Instruments.Bass(c.Bass, a.Sec(0.4), bright: 0.3), 0.55);
            // Marimba walks the chord in eighths, an octave above the pad, quiet on the off-beats.
            int[] order = [1, 3, 2, 3];
            for (var k = 0; k < 4; k++)
                a.Add("mallet", c.Beat + k * 0.5, Instruments.Marimba(c.Tones[order[k]] + 12, k % 2 == 0 ? 0.8 : 0.5));
        }
        for (var b = 0.5; b < LoopBeats; b += 1)
            a.Add("perc", b, Instruments.Shaker(a.Rng, 0.5));
        return a.Master(
        [
            .. PadMix(0.5, 0.35), ("bass", 0.8, 0, 0.05, 0), ("mallet", 0.5, 0.25, 0.4, 0.25), ("perc", 0.4, -0.35, 0.2, 0),
        ], room: 0.8, damp: 0.5, size: 1.1, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 3500, air: 5);
    }

    private static void GrooveDrums(Arrangement a, bool busy)
    {
        foreach (var k in GrooveKicks()) a.Add("kick", k, Instruments.Kick(k % 2 == 0 ? 1.0 : 0.8));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            for (var beat = 1; beat < BeatsPerPhrase; beat += 2)
                a.Add("clap", b0 + beat, Instruments.Clap(a.Rng, 0.8));
            var step = busy ? 0.25 : 0.5;
            for (var h = 0.0; h < BeatsPerPhrase; h += step)
            {
                var off = Math.Abs(Frac(h) - 0.5) < 1e-9;
                var vel = off ? 0.6 : Math.Abs(Frac(h)) < 1e-9 ? 0.35 : 0.25;
                if (busy && off && ((int)h % 2 == 1))
                    a.Add("hats", b0 + h, Instruments.Hat(a.Rng, 0.45, decay: 0.12));
                else
                    a.Add("hats", b0 + h, Instruments.Hat(a.Rng, vel));
            }
            if (busy)
            {
                // Two toms walking into the restart, finished before the downbeat.
                a.Add("kick", b0 + 7.25, Instruments.Tom(52, 0.5));
                a.Add("kick", b0 + 7.5, Instruments.Tom(47, 0.6));
            }
        }
    }

    private static void Arpeggio(Arrangement a, List<Chord> chords, double velocity)
    {
        foreach (var c in chords)
        {
            int[] pattern = [c.Tones[0], c.Tones[1], c.Tones[2], c.Tones[3], c.Tones[1] + 12, c.Tones[3], c.Tones[2], c.Tones[1]];
            for (var k = 0; k < 8; k++)
                a.Add("arp", c.Beat + k * 0.25, Instruments.Pluck(pattern[k], velocity * (k % 4 == 0 ? 1.0 : 0.7), decay: 0.11, openness: 0.8));
        }
    }

    private static (float[], float[]) PlayGroove()
    {
        var a = new Arrangement(202);
        var chords = PlayChords();
        PlayPad(a, chords, 1800);
        GrooveDrums(a, busy: false);
        foreach (var c in chords)
        {
            int[] line = [c.Bass - 12, c.Bass - 12, c.Bass, c.Bass - 12];
            for (var k = 0; k < 4; k++)
                a.Add("bass", c.Beat + k * 0.5, Instruments.Bass(line[k], a.Sec(0.38), bright: 0.9, decay: 0.15), k == 0 ? 1.0 : 0.8);
        }
        Arpeggio(a, chords, 0.8);
        var pump = a.Ducking(GrooveKicks(), 0.55);
        var duck = new Dictionary<string, float[]>
        {
            ["padL"] = pump,
            ["padR"] = pump,
            ["bass"] = a.Ducking(GrooveKicks(), 0.3),
            ["arp"] = a.Ducking(GrooveKicks(), 0.3),
        };
        return a.Master(
        [
            .. PadMix(0.32, 0.3), ("bass", 0.75, 0, 0.02, 0), ("kick", 0.7, 0, 0.05, 0), ("clap", 0.6, 0.05, 0.15, 0),
            ("hats", 0.45, 0.3, 0.1, 0), ("arp", 0.4, -0.25, 0.25, 0.3),
        ], room: 0.75, damp: 0.5, size: 1.0, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 3000, duck);
    }

    /// <summary>The busy layer's tune over one phrase: (beat, length in beats, MIDI note).</summary>
    private static readonly (double beat, double len, int note)[] LeadTune =
    [
        (0.5, 0.5, 78), (1, 0.5, 81), (1.5, 0.5, 78), (2, 1, 76), (3, 0.5, 73), (3.5, 0.5, 76), (4, 1.5, 74),
        (5.5, 0.5, 78), (6, 1, 79), (7, 0.5, 78), (7.5, 0.25, 76),
    ];

    private static (float[], float[]) PlayBusy()
    {
        var a = new Arrangement(303);
        var chords = PlayChords();
        PlayPad(a, chords, 2000);
        GrooveDrums(a, busy: true);
        foreach (var c in chords)
        {
            int[] line = [c.Bass - 12, c.Bass, c.Bass - 12, c.Bass + 7 - 12, c.Bass - 12, c.Bass, c.Bass, c.Bass - 12];
            for (var k = 0; k < 8; k++)
                a.Add("bass", c.Beat + k * 0.25, Instruments.Bass(line[k], a.Sec(0.18), bright: 1.0, decay: 0.1), k % 2 == 0 ? 1.0 : 0.6);
        }
        Arpeggio(a, chords, 0.6);
        for (var p = 0; p < PhrasesPerLoop; p++)
            foreach (var (beat, len, note) in LeadTune)
                a.Add("lead", p * BeatsPerPhrase + beat, Instruments.Lead(note, a.Sec(len) - 0.03, a.Rng));
        var pump = a.Ducking(GrooveKicks(), 0.6);
        var duck = new Dictionary<string, float[]>
        {
            ["padL"] = pump,
            ["padR"] = pump,
            ["bass"] = a.Ducking(GrooveKicks(), 0.3),
            ["arp"] = a.Ducking(GrooveKicks(), 0.35),
        };
        return a.Master(
        [
            .. PadMix(0.28, 0.3), ("bass", 0.7, 0, 0.02, 0), ("kick", 0.7, 0, 0.05, 0), ("clap", 0.6, 0.05, 0.15, 0),
            ("hats", 0.42, 0.3, 0.1, 0), ("arp", 0.26, -0.35, 0.25, 0.2), ("lead", 0.42, 0.05, 0.3, 0.35),
        ], room: 0.78, damp: 0.45, size: 1.0, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 3200, duck);
    }

    /// <summary>The sparkle layer's marimba tune over one phrase: (beat, MIDI note).</summary>
    private static readonly (double beat, int note)[] MarimbaTune =
    [
        (0.5, 81), (1, 78), (1.5, 81), (2.5, 76), (3, 73), (3.5, 76), (4.5, 78), (5, 74), (6, 79), (6.5, 78), (7, 74),
    ];

    private static (float[], float[]) PlaySparkle()
    {
        var a = new Arrangement(404);
        var chords = PlayChords();
        foreach (var c in chords)
        {
            // Piano chords on the off-beats, bass on the beats: a light skipping feel without the pad.
            foreach (var off in new[] { 0.5, 1.5 })
                foreach (var t in c.Tones)
                    a.Add("keys", c.Beat + off, Instruments.EPiano(t, a.Sec(0.3), 0.8), 0.3);
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass - 12, a.Sec(0.8), bright: 0.6, decay: 0.3));
            a.Add("bass", c.Beat + 1, Instruments.Bass(c.Bass, a.Sec(0.45), bright: 0.6, decay: 0.2), 0.7);
        }
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            foreach (var (beat, note) in MarimbaTune)
                a.Add("mallet", b0 + beat, Instruments.Marimba(note, 0.85, length: 1.1));
            foreach (var k in new[] { 0.0, 2.5, 4.0, 6.5 }) a.Add("kick", b0 + k, Instruments.Kick(0.75, tone: 1.1));
            for (var beat = 1; beat < BeatsPerPhrase; beat += 2) a.Add("rim", b0 + beat, Instruments.Rim(a.Rng, 0.8));
            for (var h = 0.0; h < BeatsPerPhrase; h += 0.5) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, Frac(h) > 0 ? 0.7 : 0.4));
        }
        return a.Master(
        [
            ("keys", 0.55, -0.3, 0.3, 0.15), ("bass", 0.75, 0, 0.03, 0), ("mallet", 0.45, 0.3, 0.35, 0.25),
            ("kick", 0.6, 0, 0.05, 0), ("rim", 0.55, -0.15, 0.15, 0), ("shaker", 0.45, 0.4, 0.15, 0),
        ], room: 0.78, damp: 0.5, size: 1.0, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 3500);
    }

    // ---------------------------------------------------------------- menu set

    private static void MenuBass(Arrangement a, List<Chord> chords, double level)
    {
        foreach (var c in chords)
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass, a.Sec(c.Beats) - 0.15, bright: 0.15, decay: 1.2), level);
    }

    /// <summary>Sparse bell tune of the menu layers: (beat, MIDI note), an octave below where it sounds.</summary>
    private static readonly (double beat, int note)[] MenuBells = [(1, 79), (2.5, 76), (4.5, 79), (5.5, 81), (7, 76)];

    private static (float[], float[]) MenuDrift()
    {
        var a = new Arrangement(505);
        var chords = MenuChords();
        foreach (var c in chords)
            WidePad(a, c, (n, rng) => Instruments.GlassPad(n, a.Sec(c.Beats) - 0.05, rng, attack: 0.45, release: 0.35));
        MenuBass(a, chords, 0.9);
        for (var p = 0; p < PhrasesPerLoop; p++)
            foreach (var (beat, note) in MenuBells)
                a.Add("bells", p * BeatsPerPhrase + beat, Instruments.Bell(note + 12, 2.2, 0.7));
        return a.Master(
        [
            .. PadMix(0.65, 0.45, 0.8), ("bass", 0.55, 0, 0.1, 0), ("bells", 0.26, 0.2, 0.6, 0.5),
        ], room: 0.9, damp: 0.55, size: 1.25, echoBeats: 1.5, echoFeedback: 0.45, echoTone: 2500, air: 3);
    }

    private static (float[], float[]) MenuKeys()
    {
        var a = new Arrangement(606);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            WidePad(a, c, (n, rng) => Instruments.Pad(n.Select(x => x - 12).ToArray(), a.Sec(c.Beats) - 0.05, rng,
                attack: 0.5, release: 0.35, cutoff: 1500));
            // A slow broken chord in eighths, rising then settling.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            var count = (int)(c.Beats * 2);
            for (var k = 0; k < count; k++)
                a.Add("keys", c.Beat + k * 0.5, Instruments.EPiano(c.Tones[order[k % 8]], a.Sec(0.45), k == 0 ? 1.0 : 0.75), 0.7);
        }
        MenuBass(a, chords, 0.9);
        for (var p = 0; p < PhrasesPerLoop; p++)
            foreach (var (beat, note) in MenuBells)
                a.Add("bells", p * BeatsPerPhrase + beat, Instruments.Bell(note + 24, 1.2, 0.5));
        return a.Master(
        [
            .. PadMix(0.38, 0.35), ("keys", 0.6, 0.2, 0.35, 0.25), ("bass", 0.6, 0, 0.05, 0), ("bells", 0.1, -0.3, 0.5, 0.4),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 2500, air: 5);
    }

    private static (float[], float[]) MenuStroll()
    {
        var a = new Arrangement(707);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            WidePad(a, c, (n, rng) => Instruments.GlassPad(n, a.Sec(c.Beats) - 0.05, rng, attack: 0.3, release: 0.3));
            foreach (var off in c.Beats >= 4 ? new[] { 0.0, 2.5 } : [0.0])
                foreach (var t in c.Tones)
                    a.Add("keys", c.Beat + off, Instruments.EPiano(t - 12, a.Sec(off == 0 ? 1.6 : 1.2), 0.7), 0.3);
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass, a.Sec(1.4), bright: 0.3, decay: 0.5), 0.9);
            if (c.Beats >= 4) a.Add("bass", c.Beat + 2.5, Instruments.Bass(c.Bass + 7, a.Sec(0.9), bright: 0.3, decay: 0.4), 0.6);
        }
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            foreach (var k in new[] { 0.0, 2.5, 4.0 }) a.Add("kick", b0 + k, Instruments.Kick(0.7, tone: 0.95));
            foreach (var k in new[] { 2.0, 6.0 }) a.Add("rim", b0 + k, Instruments.Rim(a.Rng, 0.9));
            for (var h = 0.5; h < BeatsPerPhrase; h += 1) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, 0.6));
            foreach (var (beat, note) in MenuBells)
                a.Add("bells", b0 + beat, Instruments.Bell(note + 12, 1.8, 0.6));
        }
        return a.Master(
        [
            .. PadMix(0.45, 0.35), ("keys", 0.5, -0.2, 0.3, 0.1), ("bass", 0.6, 0, 0.05, 0), ("kick", 0.5, 0, 0.08, 0),
            ("rim", 0.45, 0.2, 0.2, 0), ("shaker", 0.35, -0.35, 0.2, 0), ("bells", 0.2, 0.3, 0.5, 0.4),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 1.5, echoFeedback: 0.35, echoTone: 2500, air: 3);
    }
}
