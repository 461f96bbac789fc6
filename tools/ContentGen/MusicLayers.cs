/*
 * Builds ten stereo loops, five on the D major progression and five on the C major one. Each
 * renderer creates its own Arrangement from a fixed seed, walks the chords and the eight phrases
 * adding notes to named mono buses, and ends in Master, which pans, adds echo and reverb and sets
 * the loudness. Drum noise and pads draw from the arrangement's shared Rng in call order, so
 * moving or adding such a call changes the draws of those after it; the tunes have generators of
 * their own. Bus names must match between Add, mix and duck: Master skips a name it can't find.
 */
using static SunsideDock.ContentGen.Synth;

namespace SunsideDock.ContentGen;

/// <summary>The layers themselves: one method each, every one over the set's eight phrases.</summary>
public static partial class MusicComposer
{
    /// <summary>
    /// Onsets in beats from the start of a phrase, read by Tune. Each row must ascend and stay
    /// below 8, because a note's length is the distance to the next onset, or to the phrase end for
    /// the last one. In the first row the last onset is 7, so that note gets 1 beat. Whole-numbered
    /// onsets and the last one take chord tones.
    /// </summary>
    private static readonly double[][] BusyRhythms =
    [
        [0.5, 1, 1.5, 2, 3, 3.5, 4, 5.5, 6, 7],
        [0, 1, 1.5, 2.5, 3, 4, 4.5, 5, 6, 6.5],
        [0, 0.5, 1, 2, 2.5, 3.5, 4, 6, 7],
        [0.5, 1.5, 2, 3, 4, 4.5, 5.5, 6, 6.5, 7],
        [0, 1, 2, 2.5, 3, 4, 5, 5.5, 6],
        [1, 1.5, 2, 3, 4, 4.5, 5, 5.5, 6.5],
    ];

    /// <summary>
    /// Four to six onsets a phrase, used by the bell tunes. They take only beat and note from Tune
    /// and give the bell a ring time of their own, so here a gap sets the spacing and not the
    /// length.
    /// </summary>
    private static readonly double[][] SlowRhythms =
    [
        [1, 2.5, 4.5, 5.5, 7],
        [0, 1.5, 3, 4, 6],
        [0.5, 2, 3.5, 5, 6.5],
        [1, 3, 4.5, 6],
        [0, 2, 2.5, 4, 6, 7],
        [1.5, 3, 5, 5.5, 7],
    ];

    /// <summary>
    /// The third row ends off the beat on 7.5; Tune still puts a chord tone there, because the last
    /// onset of a row counts as strong.
    /// </summary>
    private static readonly double[][] MalletRhythms =
    [
        [0.5, 1, 1.5, 2.5, 3, 3.5, 4.5, 5, 6, 6.5, 7],
        [0, 0.5, 1.5, 2, 3, 4, 4.5, 5.5, 6, 7],
        [0.5, 1, 2, 2.5, 3.5, 4, 5, 5.5, 6.5, 7.5],
        [0, 1, 1.5, 2.5, 3, 4, 5, 5.5, 6, 7],
        [0.5, 1.5, 2, 3, 3.5, 4.5, 5, 6, 6.5],
    ];

    // ---------------------------------------------------------------- shared parts

    private static void PlayPad(Arrangement a, List<Chord> chords, double cutoff)
    {
        // The pad is asked for 0.04 s less than its chord's span: two beats are about 0.923 s, so
        // it gets 0.883 s. WidePad calls the lambda twice, once a side, and each call is handed
        // the arrangement's Rng.
        foreach (var c in chords)
            WidePad(a, c, (n, rng) => Instruments.Pad(n, a.Sec(c.Beats) - 0.04, rng, attack: 0.18, release: 0.22, cutoff: cutoff));
    }

    /// <summary>
    /// Yields kick times as beats of the whole loop, so beat 6 of phrase 3 comes out as 30. Hits
    /// from beat 7 on are left out of phrases 3 and 7 to keep the fill clear. The sequence is lazy
    /// and recomputed at each enumeration.
    /// </summary>
    private static IEnumerable<double> KicksOf(double[] pattern, Func<int, bool>? skip = null)
    {
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            // With no skip function the comparison is null == true, which is false, so every
            // phrase is kept.
            if (skip?.Invoke(p) == true) continue;
            foreach (var k in pattern)
                if (!(EndsSection(p) && k >= 7)) yield return p * BeatsPerPhrase + k;
        }
    }

    /// <summary>
    /// Shared by the drums and the ducking curves, so a change here moves the kicks and the dips
    /// together. Beats are counted from 0 within a phrase.
    /// </summary>
    private static readonly double[] GrooveKick = [0, 1.5, 2, 4, 5.5, 6];

    /// <summary>
    /// Four-on-the-floor-ish kit: claps on the off beats, hats in eighths (sixteenths when busy). The end of each
    /// half is a fill (toms or a clap roll) and the phrase after it opens with an open hat; the breakdown phrase
    /// (6) drops to half time.
    /// </summary>
    private static void GrooveDrums(Arrangement a, bool busy)
    {
        // Phrase 6 is skipped because its two half-time kicks are added in the loop below. Even
        // beats get full force and the others 0.8: beat 26 halves to 13 with no fraction, beat 1.5
        // to 0.75. A phrase is 8 beats, so loop beats keep the evenness they have within the
        // phrase.
        foreach (var k in KicksOf(GrooveKick, p => p == 6))
            a.Add("kick", k, Instruments.Kick(Frac(k / 2) < 1e-9 ? 1.0 : 0.8));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            if (p == 6)
            {
                // These land on loop beats 48 and 52. The kick lists used for ducking skip phrase
                // 6, so the pad, bass and arpeggio don't dip under them.
                foreach (var k in new[] { 0.0, 4.0 }) a.Add("kick", b0 + k, Instruments.Kick(0.85));
                a.Add("clap", b0 + 2, Instruments.Clap(a.Rng, 0.5));
                a.Add("clap", b0 + 6, Instruments.Clap(a.Rng, 0.7));
            }
            else
            {
                // Claps fall on 1, 3, 5 and 7 counted from 0; the one on 7 gives way to the fill
                // in phrases 3 and 7.
                for (var beat = 1; beat < BeatsPerPhrase; beat += 2)
                    if (!(EndsSection(p) && beat == 7)) a.Add("clap", b0 + beat, Instruments.Clap(a.Rng, 0.8));
            }
            // Both steps are exact in binary, so h gathers no rounding error and the comparisons
            // with 0 and 7 below are reliable.
            var step = busy && p != 6 ? 0.25 : 0.5;
            for (var h = 0.0; h < BeatsPerPhrase; h += step)
            {
                // The hats stop for the last beat of a section, leaving it to the toms or the clap
                // roll.
                if (EndsSection(p) && h >= 7) break;
                var off = Math.Abs(Frac(h) - 0.5) < 1e-9;
                // Half-beats are strongest at 0.6, whole beats get 0.35, and the quarter positions
                // that only the busy kit reaches get 0.25.
                var vel = off ? 0.6 : Math.Abs(Frac(h)) < 1e-9 ? 0.35 : 0.25;
                // The long hat opens phrases 0 and 4, the ones that follow a fill; phrase 0
                // follows phrase 7 when the loop comes round. In the busy kit the hats on 1.5,
                // 3.5, 5.5 and 7.5 also ring longer, at 0.12.
                if (h == 0 && (p == 0 || p == 4)) a.Add("hats", b0, Instruments.Hat(a.Rng, 0.5, decay: 0.3));
                else if (busy && off && ((int)h % 2 == 1)) a.Add("hats", b0 + h, Instruments.Hat(a.Rng, 0.45, decay: 0.12));
                else a.Add("hats", b0 + h, Instruments.Hat(a.Rng, vel));
            }
            if (!EndsSection(p)) continue;
            if (p == 3)
            {
                // The toms go to the kick bus and so share its gain, pan and reverb send. They
                // fall on loop beats 31 to 31.75 and aren't in the ducking lists, so nothing dips
                // for them.
                foreach (var (t, note) in new[] { (7.0, 57), (7.25, 55), (7.5, 52), (7.75, 47) })
                    a.Add("kick", b0 + t, Instruments.Tom(note, 0.55));
            }
            else
            {
                // Eight claps an eighth of a beat apart, from 7 to 7.875, swelling from 0.25 to
                // 0.74. This is the end of the loop, so whatever rings past it wraps onto the
                // opening bar.
                for (var r = 0; r < 8; r++) a.Add("clap", b0 + 7 + r * 0.125, Instruments.Clap(a.Rng, 0.25 + r * 0.07));
            }
        }
    }

    /// <summary>Eighth-note arpeggio; the shape changes with the section (up, up and down, broken) so phrases differ.</summary>
    private static void Arpeggio(Arrangement a, List<Chord> chords, double velocity)
    {
        foreach (var c in chords)
        {
            var p = PhraseOf(c.Beat);
            int[] t = c.Tones;
            // The phrase number is halved as an integer, so each shape lasts two phrases. Each
            // chord needs at least four tones, and + 12 lifts a tone by an octave.
            int[] pattern = (p / 2) switch
            {
                0 => [t[0], t[1], t[2], t[3], t[1] + 12, t[3], t[2], t[1]],
                1 => [t[3], t[2], t[1], t[0], t[1], t[2], t[3], t[2] + 12],
                2 => [t[0], t[2], t[1], t[3], t[2], t[1] + 12, t[3], t[2]],
                _ => [t[1], t[3], t[0] + 12, t[3], t[2], t[3], t[1] + 12, t[0] + 12],
            };
            // Four notes a beat. A two-beat chord plays the eight-step pattern once, a one-beat
            // chord its first half, a four-beat chord plays it twice; the pattern restarts with
            // each chord. Every fourth note, on the beat, is accented.
            var count = (int)(c.Beats * 4);
            for (var k = 0; k < count; k++)
                a.Add("arp", c.Beat + k * 0.25, Instruments.Pluck(pattern[k % 8], velocity * (k % 4 == 0 ? 1.0 : 0.7), decay: 0.11, openness: 0.8));
        }
    }

    // ---------------------------------------------------------------- play set

    private static (float[], float[]) PlayCalm()
    {
        // The seed feeds the pads and shaker, while the bell tune has its own generator, so
        // changing a drum part leaves the melody as it is.
        var a = new Arrangement(101);
        var chords = PlayChords();
        PlayPad(a, chords, 1900);
        foreach (var c in chords)
        {
            var p = PhraseOf(c.Beat);
            // The first note lasts at most 1.35 beats, so it stops before the second one at 1.5. A
            // one-beat chord gets 0.6 beat.
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass - 12, a.Sec(Math.Min(1.35, c.Beats - 0.4)), bright: 0.4, decay: 0.6));
            // Only chords of two beats or more take this note: after the one-beat chord on beat 14
            // it would land on 15.5, inside the next chord.
            if (c.Beats >= 2) a.Add("bass", c.Beat + 1.5, Instruments.Bass(c.Bass, a.Sec(0.4), bright: 0.3), 0.55);
            // Marimba walks the chord in eighths an octave above the pad; its order turns with the section.
            int[] order = (p % 4) switch { 0 => [1, 3, 2, 3], 1 => [0, 2, 3, 2], 2 => [3, 2, 1, 2], _ => [2, 3, 1, 0] };
            // Two notes a beat, so a two-beat chord runs through the four-step order once and a
            // one-beat chord plays just its first two steps.
            var count = (int)(c.Beats * 2);
            for (var k = 0; k < count; k++)
                a.Add("mallet", c.Beat + k * 0.5, Instruments.Marimba(c.Tones[order[k % 4]] + 12, k % 2 == 0 ? 0.8 : 0.5));
        }
        // A few bell notes over the second half of the loop, never in the same place twice.
        foreach (var (beat, len, note) in Tune(chords, DMajor, 74, 86, new Rng(111), SlowRhythms, p => p < 4 || p == 6))
            a.Add("bells", beat, Instruments.Bell(note, 1.4, 0.5));
        // Shakers sit between the beats, from 0.5 to 7.5. At the end of a section those on 6.5 and
        // 7.5 are louder, which serves as the fill.
        for (var p = 0; p < PhrasesPerLoop; p++)
            for (var b = 0.5; b < BeatsPerPhrase; b += 1)
                a.Add("perc", p * BeatsPerPhrase + b, Instruments.Shaker(a.Rng, EndsSection(p) && b > 6 ? 0.7 : 0.5));
        // The tuples are bus, gain, pan, reverb send and echo send. Gains count only relative to
        // each other, since Master then scales the whole layer to the shared loudness: raising one
        // bus makes the rest quieter.
        return a.Master(
        [
            .. PadMix(0.5, 0.35), ("bass", 0.8, 0, 0.05, 0), ("mallet", 0.5, 0.25, 0.4, 0.25), ("perc", 0.4, -0.35, 0.2, 0),
            ("bells", 0.22, -0.2, 0.5, 0.4),
        ], room: 0.8, damp: 0.5, size: 1.1, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 3500, air: 5);
    }

    private static (float[], float[]) PlayGroove()
    {
        var a = new Arrangement(202);
        var chords = PlayChords();
        PlayPad(a, chords, 1800);
        GrooveDrums(a, busy: false);
        foreach (var c in chords)
        {
            var p = PhraseOf(c.Beat);
            // Phrases 2 and 3 move between low root, octave and fifth: a bass of 43 gives 31, 43,
            // 31, 38. Phrase 6 stays on the low root, with longer notes, to match the half-time
            // drums.
            int[] line = p switch
            {
                2 or 3 => [c.Bass - 12, c.Bass, c.Bass - 12, c.Bass + 7 - 12],
                6 => [c.Bass - 12, c.Bass - 12, c.Bass - 12, c.Bass - 12],
                _ => [c.Bass - 12, c.Bass - 12, c.Bass, c.Bass - 12],
            };
            var count = (int)(c.Beats * 2);
            for (var k = 0; k < count; k++)
                a.Add("bass", c.Beat + k * 0.5, Instruments.Bass(line[k % 4], a.Sec(p == 6 ? 0.45 : 0.38), bright: 0.9, decay: 0.15), k == 0 ? 1.0 : 0.8);
        }
        Arpeggio(a, chords, 0.8);
        // Pattern and skip rule must be the same as in GrooveDrums, or the dips would no longer
        // sit under the kicks. The list saves recomputing the lazy sequence for each curve.
        var kicks = KicksOf(GrooveKick, p => p == 6).ToList();
        // Both pad sides share one curve, so the pad pumps without shifting sideways. A depth of
        // 0.55 takes the gain down to about 0.45 after a kick.
        var pump = a.Ducking(kicks, 0.55);
        // Keys are bus names. A bus without an entry plays at full gain throughout, as the drums
        // do here.
        var duck = new Dictionary<string, float[]>
        {
            ["padL"] = pump,
            ["padR"] = pump,
            ["bass"] = a.Ducking(kicks, 0.3),
            ["arp"] = a.Ducking(kicks, 0.3),
        };
        // The duck argument is positional after named ones, which C# accepts only while those
        // named ones stand in their declared order. The air lift is left at its default of 4 dB.
        return a.Master(
        [
            .. PadMix(0.32, 0.3), ("bass", 0.75, 0, 0.02, 0), ("kick", 0.7, 0, 0.05, 0), ("clap", 0.6, 0.05, 0.15, 0),
            ("hats", 0.45, 0.3, 0.1, 0), ("arp", 0.4, -0.25, 0.25, 0.3),
        ], room: 0.75, damp: 0.5, size: 1.0, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 3000, duck);
    }

    private static (float[], float[]) PlayBusy()
    {
        var a = new Arrangement(303);
        var chords = PlayChords();
        PlayPad(a, chords, 2000);
        GrooveDrums(a, busy: true);
        foreach (var c in chords)
        {
            // Eight steps of a quarter beat, so the line spans two beats and starts afresh on each
            // chord; a one-beat chord uses its first four notes.
            int[] line = [c.Bass - 12, c.Bass, c.Bass - 12, c.Bass + 7 - 12, c.Bass - 12, c.Bass, c.Bass, c.Bass - 12];
            var count = (int)(c.Beats * 4);
            for (var k = 0; k < count; k++)
                a.Add("bass", c.Beat + k * 0.25, Instruments.Bass(line[k % 8], a.Sec(0.18), bright: 1.0, decay: 0.1), k % 2 == 0 ? 1.0 : 0.6);
        }
        // Softer than in the groove layer, and lower in the mix, because the lead plays over it.
        Arpeggio(a, chords, 0.6);
        // The lead sings six phrases and lets the breakdown and the turnaround breathe with the arpeggio alone.
        foreach (var (beat, len, note) in Tune(chords, DMajor, 69, 83, new Rng(313), BusyRhythms, p => p == 6 || p == 3))
            a.Add("lead", beat, Instruments.Lead(note, a.Sec(len) - 0.03, a.Rng));
        // The same pattern and skip rule as the drums use, so the curves follow the kicks that are
        // played outside the breakdown.
        var kicks = KicksOf(GrooveKick, p => p == 6).ToList();
        var pump = a.Ducking(kicks, 0.6);
        // The lead has no curve and so holds its level while pad, bass and arpeggio dip around it.
        var duck = new Dictionary<string, float[]>
        {
            ["padL"] = pump,
            ["padR"] = pump,
            ["bass"] = a.Ducking(kicks, 0.3),
            ["arp"] = a.Ducking(kicks, 0.35),
        };
        return a.Master(
        [
            .. PadMix(0.28, 0.3), ("bass", 0.7, 0, 0.02, 0), ("kick", 0.7, 0, 0.05, 0), ("clap", 0.6, 0.05, 0.15, 0),
            ("hats", 0.42, 0.3, 0.1, 0), ("arp", 0.26, -0.35, 0.25, 0.2), ("lead", 0.42, 0.05, 0.3, 0.35),
        ], room: 0.78, damp: 0.45, size: 1.0, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 3200, duck);
    }

    private static (float[], float[]) PlaySparkle()
    {
        var a = new Arrangement(404);
        var chords = PlayChords();
        foreach (var c in chords)
        {
            // Piano chords on the off-beats, bass on the beats: a light skipping feel without the pad.
            for (var off = 0.5; off < c.Beats; off += 1)
                foreach (var t in c.Tones)
                    a.Add("keys", c.Beat + off, Instruments.EPiano(t, a.Sec(0.3), 0.8), 0.3);
            // At most 0.8 beat, so the note is over before the second bass note on beat 1, or
            // before the next chord if this one lasts a single beat.
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass - 12, a.Sec(Math.Min(0.8, c.Beats - 0.2)), bright: 0.6, decay: 0.3));
            if (c.Beats >= 2) a.Add("bass", c.Beat + 1, Instruments.Bass(c.Bass, a.Sec(0.45), bright: 0.6, decay: 0.2), 0.7);
        }
        foreach (var (beat, _, note) in Tune(chords, DMajor, 71, 88, new Rng(414), MalletRhythms))
            a.Add("mallet", beat, Instruments.Marimba(note, 0.85, length: 1.1));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            // Even and odd phrases alternate between two patterns, so that neighbouring phrases
            // differ.
            double[] kicks = p % 2 == 0 ? [0.0, 2.5, 4.0, 6.5] : [0.0, 2.5, 4.0, 5.5, 6.0];
            foreach (var k in kicks) a.Add("kick", b0 + k, Instruments.Kick(0.75, tone: 1.1));
            for (var beat = 1; beat < BeatsPerPhrase; beat += 2) a.Add("rim", b0 + beat, Instruments.Rim(a.Rng, 0.8));
            // The regular rim hit on 7 comes from the loop above; with these three it makes a run
            // of four quarter-beat hits into the next phrase.
            if (EndsSection(p))
                foreach (var t in new[] { 7.25, 7.5, 7.75 }) a.Add("rim", b0 + t, Instruments.Rim(a.Rng, 0.6));
            for (var h = 0.0; h < BeatsPerPhrase; h += 0.5) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, Frac(h) > 0 ? 0.7 : 0.4));
        }
        // This layer fills no pad buses, so the mix has no PadMix, and nothing is ducked.
        return a.Master(
        [
            ("keys", 0.55, -0.3, 0.3, 0.15), ("bass", 0.75, 0, 0.03, 0), ("mallet", 0.45, 0.3, 0.35, 0.25),
            ("kick", 0.6, 0, 0.05, 0), ("rim", 0.55, -0.15, 0.15, 0), ("shaker", 0.45, 0.4, 0.15, 0),
        ], room: 0.78, damp: 0.5, size: 1.0, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 3500);
    }

    private static (float[], float[]) PlayLift()
    {
        var a = new Arrangement(505);
        var chords = PlayChords();
        foreach (var c in chords)
        {
            // The octave lift is made on a copy of the notes inside the lambda, leaving the chord
            // list unchanged for the tunes below.
            WidePad(a, c, (n, rng) => Instruments.Pad(n.Select(x => x + 12).ToArray(), a.Sec(c.Beats) - 0.04, rng,
                attack: 0.3, release: 0.3, cutoff: 2400, brightness: 0.9));
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass - 12, a.Sec(c.Beats - 0.15), bright: 0.5, decay: 0.8));
        }
        // Bells carry a slow tune; plucks answer it in the phrases where the bells rest.
        foreach (var (beat, _, note) in Tune(chords, DMajor, 76, 88, new Rng(515), SlowRhythms, p => p % 2 == 1))
            a.Add("bells", beat, Instruments.Bell(note, 1.6, 0.7));
        // The rests are the reverse of the bells' rests: bells play phrases 0, 2, 4 and 6, plucks
        // 1, 3, 5 and 7. Change one rule and the other has to follow, or the voices overlap or
        // leave gaps.
        foreach (var (beat, _, note) in Tune(chords, DMajor, 69, 81, new Rng(516), BusyRhythms, p => p % 2 == 0))
            a.Add("pluck", beat, Instruments.Pluck(note, 0.7, decay: 0.16, openness: 0.7));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            // Half time: kick on 1 and the "and" of 3, clap on 3, hats in quarters; the turnaround rolls on toms.
            foreach (var k in new[] { 0.0, 2.5, 4.0, 6.5 }) a.Add("kick", b0 + k, Instruments.Kick(0.9, tone: 0.95));
            foreach (var k in new[] { 2.0, 6.0 }) a.Add("clap", b0 + k, Instruments.Clap(a.Rng, 0.8));
            // One hat a beat, shifted by half a beat, so they fall from 0.5 to 7.5 between the
            // kicks and claps on whole beats.
            for (var h = 0.0; h < BeatsPerPhrase; h += 1) a.Add("hats", b0 + h + 0.5, Instruments.Hat(a.Rng, 0.5, decay: 0.06));
            // Only the last phrase has this roll. Its first tom, on 6.5, sounds together with the
            // regular kick there, on the same bus.
            if (p == 7)
                foreach (var (t, note) in new[] { (6.5, 59), (7.0, 55), (7.5, 50) })
                    a.Add("kick", b0 + t, Instruments.Tom(note, 0.6));
        }
        return a.Master(
        [
            .. PadMix(0.4, 0.4, 0.85), ("bass", 0.75, 0, 0.03, 0), ("bells", 0.28, 0.25, 0.5, 0.4), ("pluck", 0.35, -0.3, 0.3, 0.35),
            ("kick", 0.65, 0, 0.06, 0), ("clap", 0.5, 0.05, 0.3, 0), ("hats", 0.35, 0.3, 0.1, 0),
        ], room: 0.85, damp: 0.45, size: 1.15, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 3000, air: 4);
    }

    // ---------------------------------------------------------------- menu set

    private static void MenuBass(Arrangement a, List<Chord> chords, double level)
    {
        // The 0.15 is taken off in seconds, after the conversion from beats: a two-beat chord
        // gives about 0.923 − 0.15 = 0.773 s. The bass plays at its written pitch, where the play
        // layers start an octave below.
        foreach (var c in chords)
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass, a.Sec(c.Beats) - 0.15, bright: 0.15, decay: 1.2), level);
    }

    private static (float[], float[]) MenuDrift()
    {
        var a = new Arrangement(606);
        var chords = MenuChords();
        foreach (var c in chords)
            WidePad(a, c, (n, rng) => Instruments.GlassPad(n, a.Sec(c.Beats) - 0.05, rng, attack: 0.45, release: 0.35));
        MenuBass(a, chords, 0.9);
        // Two bell voices, high and low, taking turns phrase by phrase.
        foreach (var (beat, _, note) in Tune(chords, CMajor, 79, 91, new Rng(616), SlowRhythms, p => p % 2 == 1))
            a.Add("bells", beat, Instruments.Bell(note, 2.2, 0.7));
        // The low voice takes phrases 1, 3 and 5. Phrase 7 is silent in both voices, so the high
        // one comes in after a rest when the loop starts again.
        foreach (var (beat, _, note) in Tune(chords, CMajor, 72, 84, new Rng(617), SlowRhythms, p => p % 2 == 0 || p == 7))
            a.Add("bells", beat, Instruments.Bell(note, 2.0, 0.55));
        return a.Master(
        [
            .. PadMix(0.65, 0.45, 0.8), ("bass", 0.55, 0, 0.1, 0), ("bells", 0.26, 0.2, 0.6, 0.5),
        ], room: 0.9, damp: 0.55, size: 1.25, echoBeats: 1.5, echoFeedback: 0.45, echoTone: 2500, air: 3);
    }

    private static (float[], float[]) MenuKeys()
    {
        var a = new Arrangement(707);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            var p = PhraseOf(c.Beat);
            // The pad is moved down an octave, away from the piano, which plays the same chord
            // tones at written pitch.
            WidePad(a, c, (n, rng) => Instruments.Pad(n.Select(x => x - 12).ToArray(), a.Sec(c.Beats) - 0.05, rng,
                attack: 0.5, release: 0.35, cutoff: 1500));
            // A slow broken chord in eighths; its shape changes every two phrases.
            int[] order = (p / 2) switch
            {
                0 => [0, 1, 2, 3, 2, 1, 2, 3],
                1 => [3, 2, 1, 0, 1, 2, 3, 2],
                2 => [0, 2, 1, 3, 2, 3, 1, 2],
                _ => [1, 2, 3, 2, 0, 2, 3, 1],
            };
            // A four-beat chord plays the eight-step order once; a two-beat chord gets only the
            // first four steps.
            var count = (int)(c.Beats * 2);
            for (var k = 0; k < count; k++)
                a.Add("keys", c.Beat + k * 0.5, Instruments.EPiano(c.Tones[order[k % 8]], a.Sec(0.45), k == 0 ? 1.0 : 0.75), 0.7);
        }
        MenuBass(a, chords, 0.9);
        // This rule names the phrases that rest: the bells are silent in 0 and 4 and play in the
        // other six.
        foreach (var (beat, _, note) in Tune(chords, CMajor, 84, 96, new Rng(717), SlowRhythms, p => p is 0 or 4))
            a.Add("bells", beat, Instruments.Bell(note, 1.2, 0.5));
        return a.Master(
        [
            .. PadMix(0.38, 0.35), ("keys", 0.6, 0.2, 0.35, 0.25), ("bass", 0.6, 0, 0.05, 0), ("bells", 0.1, -0.3, 0.5, 0.4),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 2500, air: 5);
    }

    private static (float[], float[]) MenuStroll()
    {
        var a = new Arrangement(808);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            WidePad(a, c, (n, rng) => Instruments.GlassPad(n, a.Sec(c.Beats) - 0.05, rng, attack: 0.3, release: 0.3));
            // Only four-beat chords are struck again at 2.5; in a two-beat chord that strike would
            // fall into the next harmony.
            foreach (var off in c.Beats >= 4 ? new[] { 0.0, 2.5 } : [0.0])
                foreach (var t in c.Tones)
                    a.Add("keys", c.Beat + off, Instruments.EPiano(t - 12, a.Sec(off == 0 ? 1.6 : 1.2), 0.7), 0.3);
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass, a.Sec(Math.Min(1.4, c.Beats - 0.3)), bright: 0.3, decay: 0.5), 0.9);
            // The fifth enters at 2.5 and lasts 0.9 beat, so it ends at 3.4, before the chord
            // changes at 4.
            if (c.Beats >= 4) a.Add("bass", c.Beat + 2.5, Instruments.Bass(c.Bass + 7, a.Sec(0.9), bright: 0.3, decay: 0.4), 0.6);
        }
        foreach (var (beat, _, note) in Tune(chords, CMajor, 76, 88, new Rng(818), SlowRhythms, p => p == 6))
            a.Add("bells", beat, Instruments.Bell(note, 1.8, 0.6));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            // Phrase 6, where the bell tune rests, keeps just its first kick.
            foreach (var k in p == 6 ? new[] { 0.0 } : [0.0, 2.5, 4.0]) a.Add("kick", b0 + k, Instruments.Kick(0.7, tone: 0.95));
            foreach (var k in new[] { 2.0, 6.0 }) a.Add("rim", b0 + k, Instruments.Rim(a.Rng, 0.9));
            if (EndsSection(p)) a.Add("rim", b0 + 7.5, Instruments.Rim(a.Rng, 0.6));
            for (var h = 0.5; h < BeatsPerPhrase; h += 1) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, 0.6));
        }
        return a.Master(
        [
            .. PadMix(0.45, 0.35), ("keys", 0.5, -0.2, 0.3, 0.1), ("bass", 0.6, 0, 0.05, 0), ("kick", 0.5, 0, 0.08, 0),
            ("rim", 0.45, 0.2, 0.2, 0), ("shaker", 0.35, -0.35, 0.2, 0), ("bells", 0.2, 0.3, 0.5, 0.4),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 1.5, echoFeedback: 0.35, echoTone: 2500, air: 3);
    }

    private static (float[], float[]) MenuMallets()
    {
        var a = new Arrangement(909);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            var p = PhraseOf(c.Beat);
            // The 0.6 multiplies with the pad gain in the mix below: 0.6 × 0.4 leaves 0.24, which
            // keeps the pad behind the marimba.
            WidePad(a, c, (n, rng) => Instruments.GlassPad(n.Select(x => x - 12).ToArray(), a.Sec(c.Beats) - 0.05, rng, attack: 0.5, release: 0.4), 0.6);
            a.Add("bass", c.Beat, Instruments.Bass(c.Bass, a.Sec(Math.Min(1.8, c.Beats - 0.3)), bright: 0.25, decay: 0.7), 0.9);
            // An ostinato of the chord in dotted figures, thinned out in the quiet phrases.
            int[] shape = p % 2 == 0 ? [0, 2, 3, 1] : [3, 1, 2, 0];
            // Truncation drops the last incomplete step. Two beats give 2 notes, at 0 and 0.75;
            // four beats give 5, the last at 3.0. The figure thus restarts on each chord and never
            // runs over into the next.
            var steps = (int)(c.Beats / 0.75);
            for (var k = 0; k < steps; k++)
            {
                // Skipped steps still advance k, so the remaining notes keep their places: in
                // phrase 2 they fall at 0, 1.5 and 3.0 of each chord.
                if ((p == 2 || p == 6) && k % 2 == 1) continue;
                a.Add("mallet", c.Beat + k * 0.75, Instruments.Marimba(c.Tones[shape[k % 4]], k % 2 == 0 ? 0.75 : 0.55, length: 0.8));
            }
        }
        foreach (var (beat, _, note) in Tune(chords, CMajor, 79, 91, new Rng(919), SlowRhythms, p => p == 0 || p == 5))
            a.Add("bells", beat, Instruments.Bell(note, 1.5, 0.6));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            foreach (var k in new[] { 1.0, 3.0, 5.0, 7.0 }) a.Add("rim", b0 + k, Instruments.Rim(a.Rng, 0.6));
            for (var h = 0.0; h < BeatsPerPhrase; h += 0.5) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, Frac(h) > 0 ? 0.55 : 0.35));
            // Two kicks in the whole loop, on beats 0 and 32, mark the start of each half.
            if (p % 4 == 0) a.Add("kick", b0, Instruments.Kick(0.6, tone: 0.9));
        }
        return a.Master(
        [
            .. PadMix(0.4, 0.4, 0.75), ("bass", 0.6, 0, 0.05, 0), ("mallet", 0.55, -0.25, 0.35, 0.3), ("bells", 0.22, 0.3, 0.5, 0.45),
            ("rim", 0.4, 0.2, 0.2, 0), ("shaker", 0.3, -0.35, 0.2, 0), ("kick", 0.45, 0, 0.08, 0),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 0.75, echoFeedback: 0.35, echoTone: 2600, air: 3.5);
    }

    private static (float[], float[]) MenuGlow()
    {
        var a = new Arrangement(1010);
        var chords = MenuChords();
        foreach (var c in chords)
        {
            WidePad(a, c, (n, rng) => Instruments.Pad(n, a.Sec(c.Beats) - 0.05, rng, attack: 0.4, release: 0.35, cutoff: 1700));
            // Keys comp on 1 and the "and" of 2, bass walks the chord's root and fifth with a passing note.
            for (var off = 0.0; off < c.Beats; off += 2)
            {
                foreach (var t in c.Tones) a.Add("keys", c.Beat + off, Instruments.EPiano(t, a.Sec(0.9), 0.7), 0.25);
                // Keeps the second strike inside the chord: with a three-beat chord, the round at
                // 2 would otherwise put it at 3.5, past the end.
                if (off + 1.5 < c.Beats)
                    foreach (var t in c.Tones) a.Add("keys", c.Beat + off + 1.5, Instruments.EPiano(t, a.Sec(0.4), 0.55), 0.2);
            }
            var steps = (int)c.Beats;
            // Root, fifth, octave, fifth: a bass of 36 walks 36, 43, 48, 43. A two-beat chord gets
            // only the first two.
            int[] walk = [c.Bass, c.Bass + 7, c.Bass + 12, c.Bass + 7];
            for (var k = 0; k < steps; k++)
                a.Add("bass", c.Beat + k, Instruments.Bass(walk[k % 4], a.Sec(0.85), bright: 0.4, decay: 0.45), k == 0 ? 1.0 : 0.75);
        }
        // The shortest gap in these rhythms is half a beat, about 0.231 s, so taking off 0.05 s
        // still leaves a note of about 0.181 s.
        foreach (var (beat, len, note) in Tune(chords, CMajor, 72, 86, new Rng(1020), BusyRhythms, p => p == 3))
            a.Add("lead", beat, Instruments.Lead(note, a.Sec(len) - 0.05, a.Rng, cutoff: 1900));
        for (var p = 0; p < PhrasesPerLoop; p++)
        {
            var b0 = p * BeatsPerPhrase;
            foreach (var k in new[] { 0.0, 2.5, 4.0, 6.5 }) a.Add("kick", b0 + k, Instruments.Kick(0.7, tone: 0.95));
            foreach (var k in new[] { 2.0, 6.0 }) a.Add("clap", b0 + k, Instruments.Clap(a.Rng, 0.55));
            for (var h = 0.5; h < BeatsPerPhrase; h += 1) a.Add("shaker", b0 + h, Instruments.Shaker(a.Rng, 0.55));
            // Two toms close each half, added to the kick bus and so governed by the kick's gain
            // in the mix. In phrase 3 the lead rests, which leaves them exposed.
            if (EndsSection(p))
                foreach (var (t, note) in new[] { (7.0, 55), (7.5, 50) }) a.Add("kick", b0 + t, Instruments.Tom(note, 0.5));
        }
        return a.Master(
        [
            .. PadMix(0.34, 0.35), ("keys", 0.5, -0.25, 0.3, 0.15), ("bass", 0.65, 0, 0.04, 0), ("lead", 0.32, 0.15, 0.35, 0.35),
            ("kick", 0.5, 0, 0.06, 0), ("clap", 0.4, 0.05, 0.25, 0), ("shaker", 0.3, -0.35, 0.2, 0),
        ], room: 0.85, damp: 0.5, size: 1.2, echoBeats: 0.75, echoFeedback: 0.3, echoTone: 2600, air: 4);
    }
}
