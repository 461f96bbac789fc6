using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>
/// The two layered music sets. The game keeps every layer of a set playing in lockstep and cross-fades between them
/// at phrase ends, so within a set all layers share tempo (130 BPM), key, length and one form: eight phrases of eight
/// beats with one chord progression, so any layer can take over from any other at any phrase end and the music goes
/// on in time. The layers differ in arrangement and intensity (sparse to full), and within a layer every phrase
/// differs from the one before (its own melody, fills at the ends of sections, a turnaround back into the top).
/// </summary>
/// <remarks>
/// Every layer is eight phrases (29.5 s) and loops by itself; reverb and echo tails are folded back onto its start.
/// The player counts a phrase end at each multiple of the phrase length and switches after 3, 5 or 7 of them, so a
/// switch lands on a phrase boundary of the new layer too. Layers are brought to one integrated loudness (see
/// <see cref="TargetLufs"/>) under a ceiling just below full scale.
/// </remarks>
public static partial class MusicComposer
{
    public const double PhraseSeconds = 3.69231;
    public const int PhrasesPerLoop = 8;
    public const int BeatsPerPhrase = 8;
    public const int LoopBeats = PhrasesPerLoop * BeatsPerPhrase;

    /// <summary>Every layer's length in samples: a whole number of phrases, the same for all layers.</summary>
    public static int LoopSamples => (int)Math.Round(PhraseSeconds * PhrasesPerLoop * Rate);

    /// <summary>
    /// Integrated loudness of every layer's file. The game plays the audible layer at 0.6 and the device's centre pan
    /// takes 3.25 dB off each side, so this is about −20 LUFS as heard with the music volume at full.
    /// </summary>
    public const double TargetLufs = -12.3;

    /// <summary>The limiter's ceiling (about −0.5 dBFS).</summary>
    private const double PeakCeiling = 0.94;

    private sealed record Chord(double Beat, double Beats, int Bass, int[] Tones);

    /// <summary>Each layer renders to a (left, right) pair of loop buffers.</summary>
    public static IEnumerable<(string Name, string Description, Func<(float[] Left, float[] Right)> Render)> All()
    {
        yield return ("menu_0", "menu, drift: glassy pad, sub bass, far-away bells that answer each other", MenuDrift);
        yield return ("menu_1", "menu, keys: warm pad, rolling electric piano, bass", MenuKeys);
        yield return ("menu_2", "menu, stroll: pad, piano, a bell tune and a soft half-time beat", MenuStroll);
        yield return ("menu_3", "menu, mallets: marimba figures, bell tune, rim and shaker, bass", MenuMallets);
        yield return ("menu_4", "menu, glow: pad, electric piano, walking bass, soft lead, light beat", MenuGlow);
        yield return ("play_0", "play, calm: pad, bass, marimba, shaker", PlayCalm);
        yield return ("play_1", "play, groove: drums, pulsing bass, pluck arpeggio, pumping pad", PlayGroove);
        yield return ("play_2", "play, busy: full drums, lead melody, arpeggio, bass, pad", PlayBusy);
        yield return ("play_3", "play, sparkle: piano off-beats, marimba tune, light drums, bass", PlaySparkle);
        yield return ("play_4", "play, lift: half-time drums, wide pad, bell counter-tune, pluck answers", PlayLift);
    }

    // ---------------------------------------------------------------- harmony and form

    private static Chord C(double beat, double beats, int bass, params int[] tones) => new(beat, beats, bass, tones);

    /// <summary>
    /// D major, two beats a chord. Form A A' B B' A A'' C T: the A phrases walk D, A/C#, Bm, G; B climbs through the
    /// subdominant; C holds back on Gmaj7; the turnaround ends on A7 to lead back into the top.
    /// </summary>
    private static List<Chord> PlayChords()
    {
        int[] d = [62, 66, 69, 74], aC = [61, 64, 69, 73], bm = [62, 66, 71, 74], g = [62, 67, 71, 74], a = [61, 64, 69, 76];
        int[] fm7 = [61, 64, 66, 69], em7 = [62, 64, 67, 71], gmaj7 = [62, 66, 67, 71], asus = [62, 64, 69, 74], a7 = [61, 64, 67, 69];
        var phrases = new List<Chord>[]
        {
            [C(0, 2, 50, d), C(2, 2, 49, aC), C(4, 2, 47, bm), C(6, 2, 43, g)],
            [C(0, 2, 50, d), C(2, 2, 49, aC), C(4, 2, 47, bm), C(6, 1, 43, g), C(7, 1, 45, a)],
            [C(0, 2, 43, g), C(2, 2, 45, a), C(4, 2, 42, fm7), C(6, 2, 47, bm)],
            [C(0, 2, 40, em7), C(2, 2, 42, fm7), C(4, 2, 43, g), C(6, 2, 45, a)],
            [C(0, 2, 50, d), C(2, 2, 49, aC), C(4, 2, 47, bm), C(6, 2, 43, g)],
            [C(0, 2, 42, d), C(2, 2, 43, g), C(4, 2, 47, bm), C(6, 2, 45, a)],
            [C(0, 4, 43, gmaj7), C(4, 2, 42, fm7), C(6, 2, 47, bm)],
            [C(0, 2, 40, em7), C(2, 2, 43, g), C(4, 2, 45, asus), C(6, 2, 45, a7)],
        };
        return Place(phrases);
    }

    /// <summary>
    /// C major, unhurried. Form A A' B B' A C D T: Cmaj9, Am9, Fmaj7 at the top; Dm9 to G6 and Em7 in the middle;
    /// Fmaj9 opening the second half; Fmaj7 and Gsus in the turnaround.
    /// </summary>
    private static List<Chord> MenuChords()
    {
        int[] c9 = [64, 67, 71, 74], am9 = [64, 67, 71, 72], f7 = [64, 69, 72, 76], dm9 = [65, 69, 72, 76], g6 = [62, 64, 67, 71];
        int[] em7 = [64, 67, 71, 74], f9 = [64, 67, 69, 72], gsus = [62, 67, 72, 74];
        var phrases = new List<Chord>[]
        {
            [C(0, 4, 36, c9), C(4, 2, 45, am9), C(6, 2, 41, f7)],
            [C(0, 4, 36, c9), C(4, 2, 40, em7), C(6, 2, 41, f7)],
            [C(0, 4, 38, dm9), C(4, 4, 43, g6)],
            [C(0, 4, 40, em7), C(4, 2, 45, am9), C(6, 2, 41, f7)],
            [C(0, 4, 36, c9), C(4, 2, 45, am9), C(6, 2, 41, f7)],
            [C(0, 4, 41, f9), C(4, 4, 36, c9)],
            [C(0, 2, 38, dm9), C(2, 2, 40, em7), C(4, 4, 41, f7)],
            [C(0, 2, 41, f7), C(2, 2, 43, gsus), C(4, 4, 43, g6)],
        };
        return Place(phrases);
    }

    private static List<Chord> Place(List<Chord>[] phrases)
    {
        var list = new List<Chord>();
        for (var p = 0; p < phrases.Length; p++)
            foreach (var c in phrases[p]) list.Add(c with { Beat = p * BeatsPerPhrase + c.Beat });
        return list;
    }

    private static readonly int[] DMajor = [2, 4, 6, 7, 9, 11, 1];
    private static readonly int[] CMajor = [0, 2, 4, 5, 7, 9, 11];

    private static Chord ChordAt(List<Chord> chords, double beat) =>
        chords.LastOrDefault(c => c.Beat <= beat + 1e-9) ?? chords[0];

    /// <summary>Phrase number (0..7) of a beat.</summary>
    private static int PhraseOf(double beat) => (int)(beat / BeatsPerPhrase) % PhrasesPerLoop;

    /// <summary>The last phrase of each half (3 and 7) ends a section: that is where fills go.</summary>
    private static bool EndsSection(int phrase) => phrase % 4 == 3;

    /// <summary>
    /// A tune over the whole loop: for each phrase one of the rhythms (chosen so that no phrase takes the rhythm of
    /// the one before), notes of the key moving mostly by step, chord tones on the beats, each phrase ending on a
    /// chord tone held longer. Phrases where <paramref name="rests"/> says so stay silent, so a tune can answer itself.
    /// </summary>
    private static List<(double Beat, double Length, int Note)> Tune(List<Chord> chords, int[] scale, int low, int high,
        Rng rng, double[][] rhythms, Func<int, bool>? rests = null)
    {
        var notes = new List<(double, double, int)>();
        var current = (low + high) / 2;
        var lastRhythm = -1;
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            if (rests?.Invoke(p) == true) continue;
            int r;
            do r = (int)(rng.Next() * rhythms.Length);
            while (r == lastRhythm && rhythms.Length > 1);
            lastRhythm = r;
            var onsets = rhythms[r];
            for (var i = 0; i < onsets.Length; i++)
            {
                var beat = p * BeatsPerPhrase + onsets[i];
                var next = i + 1 < onsets.Length ? p * BeatsPerPhrase + onsets[i + 1] : (p + 1) * BeatsPerPhrase;
                var chord = ChordAt(chords, beat);
                var strong = Math.Abs(onsets[i] - Math.Round(onsets[i])) < 1e-9 || i == onsets.Length - 1;
                current = NextNote(current, chord, scale, low, high, strong, rng);
                notes.Add((beat, Math.Min(next - beat, i == onsets.Length - 1 ? 2.0 : 1.5), current));
            }
        }
        return notes;
    }

    private static int NextNote(int current, Chord chord, int[] scale, int low, int high, bool strong, Rng rng)
    {
        var pcs = chord.Tones.Select(t => ((t % 12) + 12) % 12).ToHashSet();
        var candidates = new List<(int note, double weight)>();
        for (var n = Math.Max(low, current - 5); n <= Math.Min(high, current + 5); n++)
        {
            var pc = ((n % 12) + 12) % 12;
            bool inKey = scale.Contains(pc), inChord = pcs.Contains(pc);
            if (!inKey || (strong && !inChord)) continue;
            var step = Math.Abs(n - current);
            // Steps and small leaps; holding a note is allowed but rare; the middle of the range is home.
            var w = step == 0 ? 0.25 : step <= 2 ? 1.0 : step <= 4 ? 0.55 : 0.25;
            w *= 1.0 - 0.5 * Math.Abs(n - (low + high) / 2.0) / (high - low);
            candidates.Add((n, w));
        }
        if (candidates.Count == 0) return Math.Clamp(chord.Tones[0] + 12 * (int)Math.Round((current - chord.Tones[0]) / 12.0), low, high);
        var pick = rng.Next() * candidates.Sum(c => c.weight);
        foreach (var (note, weight) in candidates)
        {
            pick -= weight;
            if (pick <= 0) return note;
        }
        return candidates[^1].note;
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
            MatchLoudness(left, right);
            return (left, right);
        }

        /// <summary>
        /// Brings the loop to <see cref="TargetLufs"/> under <see cref="PeakCeiling"/>: gain, then the limiter on
        /// whatever peaks past the ceiling, then the gain again for what the limiter took.
        /// </summary>
        private static void MatchLoudness(float[] left, float[] right)
        {
            for (var pass = 0; pass < 3; pass++)
            {
                var lufs = Loudness.Integrated([left, right], Rate, loop: true);
                var gain = Db(TargetLufs - lufs);
                Scale(left, gain);
                Scale(right, gain);
                LimitPeaks([left, right], PeakCeiling, loop: true);
            }
        }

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
}
