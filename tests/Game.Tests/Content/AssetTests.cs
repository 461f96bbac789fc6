/*
 * Finds the repository's asset folder by walking up from the test binaries, then decodes the files
 * there and measures their samples or pixels. The decoding is done by the nested Wav, Qoa and Png
 * readers, which also assert on the file structure, so a malformed file fails the test that reads
 * it. The theories get their file names from the static methods that list the folders, so a newly
 * added file becomes a case without a code change. The name tables must be kept in step with the
 * assets by hand.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SunsideDock.Game.Tests.Content;

/// <summary>
/// Checks on the committed, generated assets under src/Game/content/assets: the formats the game loads,
/// levels that never clip, music layers that stay in lockstep and loop without a click, and the fifty
/// transition patterns under the names the transition table looks up.
/// </summary>
public class AssetTests
{
    private const int Rate = 44100;
    /// <summary>
    /// At 44100 Hz this is about 162830.87 frames, not a whole number, so lengths are computed from
    /// the full duration and rounded once: eight phrases give 1302647 frames, while eight rounded
    /// phrases would give 1302648.
    /// </summary>
    private const double PhraseSeconds = 3.69231;

    /// <summary>
    /// Resolved when the class is initialised, before the case lists below can be built from it; a
    /// failed search therefore stops the tests of this class.
    /// </summary>
    private static readonly string AssetRoot = FindAssetRoot();

    /// <summary>Names the scenes refer to; renaming one silently mutes its event.</summary>
    private static readonly string[] RequiredSounds =
    [
        "door_open", "door_shut", "dock_add", "dock_remove", "crate_break", "lid_open", "lid_close", "ship_leave",
        "crate_loaded", "quest_update", "view_change", "fade_out", "fade_in", "upgrade_buy", "level_success",
        "level_failure", "score_light", "score_heavy", "trader_shuffle", "button_click", "dialog_pop", "toast_chime",
        "robot_arm", "crate_release", "cash_register", "coin_burst", "sun_flare", "knock_sparks", "dust_puff",
        "results_punch",
    ];

    /// <summary>The transition table's texture names, in its order.</summary>
    private static readonly string[] TransitionNames =
    [
        "Dots", "Dots_center", "Hair", "Fade_RightToLeft", "BentSplit_horizontal", "Fade_LeftToRight",
        "Circle_BottomRight", "BentSplit_vertical", "CheckerBoard_Circular", "Circle_BottomLeft",
        "Fade_BottomLeftToTopRight", "CirclePinhole", "Circle_TopLeft", "CheckBoard_TopToBottom",
        "CheckerBoard_BottomToTop", "Fade_TopToBottom", "Fade_BottomToTop", "Bars_Vertical", "Arc", "Claws",
        "Bars_Horizontal", "EggShell", "Diamonds_horizontal", "PixelArt_thing", "Twigs", "Stripes_Random",
        "Swipes_horizontal", "StringTheory", "Paint", "Hair_Thick", "SplitBlob", "Spheres", "Skull",
        "Kalidescope", "Twirl", "Messy", "Squiggles", "Squares", "Star", "Star_inverted", "Triangles",
        "Hexagons_TopToBottom", "Hexagons_BottomToTop", "Wave", "Squares_ToCenter", "Squares_FromCenter",
        "PixelArt_Swirl", "PixelArt_swipe", "PixelArt_sliders", "PixelArt_Square",
    ];

    public static TheoryData<string> AllWavFiles()
    {
        var data = new TheoryData<string>();
        // Directory enumeration promises no order, so the paths are sorted ordinally to keep the
        // case list the same on different machines.
        foreach (var f in Directory.EnumerateFiles(AssetRoot, "*.wav", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(AssetRoot, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(AllWavFiles))]
    public void Wav_HasPlayableFormat_AndNeverClips(string relativePath)
    {
        var wav = Wav.Read(Path.Combine(AssetRoot, relativePath));

        Assert.Equal(Rate, wav.SampleRate);
        // The path is relative to the asset root, so this is the bare folder name for a file
        // directly inside a folder, and it selects the rules: two channels for Music, one
        // elsewhere.
        var folder = Path.GetDirectoryName(relativePath);
        Assert.Equal(folder == "Music" ? 2 : 1, wav.Channels.Length);
        // More than 882 frames, which is 20 ms.
        Assert.True(wav.Frames > Rate / 50, "too short to be a real sound");

        foreach (var ch in wav.Channels)
        {
            // Both ends of the 16-bit range count, -32768 included. Two such samples are tolerated
            // as lone peaks; a clipped wave would hold the limit for longer.
            var atFullScale = ch.Count(s => s is >= 32767 or <= -32767);
            Assert.True(atFullScale <= 2, $"{relativePath}: {atFullScale} samples at full scale");
            Assert.True(Rms(ch) > 100, $"{relativePath}: silent");
            // The limit of 330 is about 1% of full scale. The samples are widened to int first
            // because Math.Abs on a short throws for -32768.
            if (folder == "Sounds")
            {
                // One-shots start and stop at silence, so triggering or cutting them never clicks.
                Assert.True(Math.Abs((int)ch[0]) < 330 && Math.Abs((int)ch[^1]) < 330,
                    $"{relativePath}: ends at {ch[0]} / {ch[^1]}");
            }
        }
    }

    [Fact]
    public void Sounds_EveryEventHasItsFile()
    {
        // Gathers the missing names into a list, so one failure reports them together instead of
        // stopping at the first.
        var missing = RequiredSounds.Where(n => !File.Exists(Path.Combine(AssetRoot, "Sounds", n + ".wav"))).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("menu_")]
    [InlineData("play_")]
    public void Music_LayersOfASet_AreAtLeastEightWholePhrasesOfOneLength_AtOneLevel(string prefix)
    {
        var layers = Directory.EnumerateFiles(Path.Combine(AssetRoot, "Music"), prefix + "*.qoa").Order(StringComparer.Ordinal).ToList();
        Assert.True(layers.Count >= 5, $"{prefix}: {layers.Count} layers");
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(AssetRoot, "Music"), "*.wav"));   // it would be found first

        var decoded = layers.Select(f => Qoa.Read(f)).ToList();
        Assert.All(decoded, q => Assert.Equal(Rate, q.SampleRate));
        Assert.All(decoded, q => Assert.Equal(2, q.Channels.Length));
        // One distinct length means the layers wrap at the same frame; a difference of a single
        // frame would grow with each pass of the loop.
        var frames = decoded.Select(q => q.Frames).Distinct().ToList();
        Assert.Single(frames);

        // Rounds to the nearest phrase count, then checks the length against that count to within
        // one frame. A file of 8.4 phrases rounds to 8 here and fails the range check below.
        var phrases = (int)Math.Round(frames[0] / (PhraseSeconds * Rate));
        Assert.True(phrases >= 8, $"{phrases} phrases");
        var expected = (int)Math.Round(PhraseSeconds * phrases * Rate);
        Assert.InRange(frames[0], expected - 1, expected + 1);

        // Layers are matched in loudness; plain RMS is a coarse stand-in that still catches a layer far off.
        var levels = decoded.Select(q => 20 * Math.Log10(q.Channels.Average(Rms))).ToList();
        // Only the difference between levels matters, so the decibels need no reference value. 2.5
        // dB is a ratio of about 1.33 in RMS. A silent layer gives minus infinity and fails the
        // comparison.
        Assert.True(levels.Max() - levels.Min() < 2.5, $"{prefix}: levels {string.Join(", ", levels.Select(l => l.ToString("F1")))} dB");
        foreach (var q in decoded)
            foreach (var ch in q.Channels)
                Assert.True(ch.Count(v => v is >= 32767 or <= -32767) <= 2, "samples at full scale");
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_NoPhraseIsThePreviousOneAgain(string file)
    {
        var q = Qoa.Read(Path.Combine(AssetRoot, "Music", file));
        var phrase = (int)Math.Round(PhraseSeconds * Rate);
        // Mixed to one channel, so each pair of phrases needs a single correlation.
        var mono = Enumerable.Range(0, q.Frames).Select(i => (q.Channels[0][i] + q.Channels[1][i]) / 2.0).ToArray();
        // Steps one phrase at a time and stops when fewer than two whole phrases remain from p, so
        // the last phrase is not compared with the first across the loop point.
        for (var p = 0; p + 2 * phrase <= q.Frames; p += phrase)
        {
            // Waveforms of a phrase and the next: a copy correlates near 1; new notes over the same beat far lower.
            double ab = 0, aa = 0, bb = 0;
            for (var i = 0; i < phrase; i++)
            {
                double a = mono[p + i], b = mono[p + phrase + i];
                ab += a * b;
                aa += a * a;
                bb += b * b;
            }
            // Normalised correlation lies between -1 and 1 and ignores loudness, so a copy at half
            // volume still scores 1. The small constant keeps two silent phrases from dividing
            // zero by zero; they score 0.
            var r = ab / Math.Sqrt(aa * bb + 1e-9);
            Assert.True(r < 0.8, $"{file}: phrase {p / phrase + 2} is phrase {p / phrase + 1} again (r = {r:F2})");
        }
    }

    public static TheoryData<string> MusicFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(AssetRoot, "Music"), "*.qoa").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_LoopSeam_IsNoBiggerThanAnOrdinaryStep(string file)
    {
        var wav = Qoa.Read(Path.Combine(AssetRoot, "Music", file));
        foreach (var ch in wav.Channels)
        {
            // A cut loop jumps by about the signal's own size; a seamless one by what neighbours usually differ.
            var jump = Math.Abs(ch[^1] - ch[0]);
            // The limits scale with the channel's own level: at an RMS of 3000 the seam may jump
            // by less than 900, and head and tail must each exceed 300.
            var rms = Rms(ch);
            Assert.True(jump < 0.3 * rms, $"{file}: seam jump {jump} against rms {rms:F0}");

            // Tails are folded back, so the loop's first moments carry as much sound as its last ones.
            var window = Rate / 20;
            // The window is 2205 frames, or 50 ms, at either end of the loop.
            var head = Rms(ch.AsSpan(0, window).ToArray());
            var tail = Rms(ch.AsSpan(ch.Length - window, window).ToArray());
            Assert.True(head > 0.1 * rms && tail > 0.1 * rms, $"{file}: head {head:F0}, tail {tail:F0}, rms {rms:F0}");
        }
    }

    [Fact]
    public void Transitions_AllFiftyExist_AndSweepTheWholeGreyRange()
    {
        var dir = Path.Combine(AssetRoot, "Transitions");
        // Exact case matters on case-sensitive file systems.
        var onDisk = Directory.EnumerateFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(50, TransitionNames.Distinct(StringComparer.Ordinal).Count());
        // Extra files on disk are ignored; a name from the table without its exact file fails.
        var missing = TransitionNames.Where(n => !onDisk.Contains(n)).ToList();
        Assert.Empty(missing);

        foreach (var name in TransitionNames)
        {
            var (w, h, grey) = Png.ReadGrey(Path.Combine(dir, name + ".png"));
            Assert.True(w >= 128 && h >= 72, $"{name}: {w}×{h}");
            // One counter per grey value: the non-zero counters give the number of distinct
            // levels, and the largest one shows how much of the image shares a single value.
            var histogram = new int[256];
            foreach (var g in grey) histogram[g]++;
            var levels = histogram.Count(c => c > 0);
            // Black somewhere (covered as soon as a transition starts), white somewhere (covered last), and
            // enough steps between for an animated wipe rather than a cut.
            Assert.True(grey.Min() <= 8 && grey.Max() >= 247, $"{name}: values {grey.Min()}..{grey.Max()}");
            Assert.True(levels >= 12, $"{name}: only {levels} grey levels");
            Assert.True(histogram.Max() < grey.Length * 0.5, $"{name}: half the screen is one grey");
        }
    }

    /// <summary>
    /// Sums in double, so long files cannot overflow the total. An empty array gives 0 because the
    /// divisor is at least 1.
    /// </summary>
    private static double Rms(short[] x)
    {
        double s = 0;
        foreach (var v in x) s += (double)v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    private static string FindAssetRoot()
    {
        // The nearest ancestor holding the solution file wins; Parent is null above the drive
        // root, which ends the search and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SunsideDock.slnx")))
                return Path.Combine(d.FullName, "src", "Game", "content", "assets");
        throw new DirectoryNotFoundException("repository root (SunsideDock.slnx) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Minimal RIFF/WAVE reader for 16-bit PCM; throws on anything else.</summary>
    private sealed record Wav(int SampleRate, short[][] Channels)
    {
        public int Frames => Channels[0].Length;

        public static Wav Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.True(b.Length >= 44, path + ": too small");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            int channels = 0, rate = 0, bits = 0;
            // Chunks start after the 12-byte RIFF header. The format chunk must come before the
            // data chunk, since bits is still 0 otherwise and the 16-bit assertion fails. Unknown
            // chunks are skipped by their size.
            var pos = 12;
            while (pos + 8 <= b.Length)
            {
                var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
                var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
                var body = pos + 8;
                if (id == "fmt ")
                {
                    Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body))); // PCM
                    channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                    bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
                }
                else if (id == "data")
                {
                    Assert.Equal(16, bits);
                    Assert.InRange(channels, 1, 2);
                    Assert.True(body + size <= b.Length, path + ": data chunk runs past the file");
                    // A frame is one 16-bit sample per channel, interleaved. In stereo, frame 3 of
                    // channel 1 is sample 3 * 2 + 1 = 7, at byte 14 of the chunk.
                    var frames = size / (2 * channels);
                    var ch = Enumerable.Range(0, channels).Select(_ => new short[frames]).ToArray();
                    for (var i = 0; i < frames; i++)
                        for (var c = 0; c < channels; c++)
                            ch[c][i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + (i * channels + c) * 2));
                    return new Wav(rate, ch);
                }
                // Chunks are padded to an even length that the size field leaves out: a chunk of
                // 27 bytes takes 28.
                pos = body + size + (size & 1);
            }
            throw new InvalidDataException(path + ": no data chunk");
        }
    }

    /// <summary>
    /// Decoder for QOA, the compressed format of the music: per frame a header, each channel's predictor state, then
    /// slices of 20 samples (4 bits of scale, 3 bits a residual), all big-endian.
    /// </summary>
    private sealed record Qoa(int SampleRate, short[][] Channels)
    {
        public int Frames => Channels[0].Length;

        /// <summary>
        /// Sixteen step sizes growing as a power: 1, 7, 21 and so on up to 2048.
        /// </summary>
        private static readonly int[] Scale = Enumerable.Range(0, 16).Select(s => (int)Math.Round(Math.Pow(s + 1, 2.75))).ToArray();
        /// <summary>
        /// Indexed by the 3-bit residual; even indexes are positive and odd ones are the same
        /// amounts negated.
        /// </summary>
        private static readonly double[] Shape = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];

        public static Qoa Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.Equal("qoaf", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            var total = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
            int channels = b[8], rate = (b[9] << 16) | (b[10] << 8) | b[11];
            var ch = Enumerable.Range(0, channels).Select(_ => new short[total]).ToArray();
            // Channels and rate were read from the first frame's header, which starts at byte 8,
            // so decoding begins there again and reads that header in full.
            var pos = 8;
            var done = 0;
            while (done < total)
            {
                var header = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(pos));
                Assert.Equal(channels, (int)(header >> 56));
                var samples = (int)((header >> 16) & 0xFFFF);
                var size = (int)(header & 0xFFFF);
                // The size covers the header as well, so the end is taken before pos moves on; it
                // is compared with the bytes really consumed once the frame is decoded.
                var end = pos + size;
                pos += 8;
                // Predictor state is reloaded from every frame, so nothing carries over from the
                // frame before.
                var history = new int[channels, 4];
                var weights = new int[channels, 4];
                for (var c = 0; c < channels; c++)
                {
                    ulong h = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(pos)), w = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(pos + 8));
                    pos += 16;
                    for (var i = 0; i < 4; i++)
                    {
                        // Each 64-bit word packs four signed values, highest first. The cast to
                        // short restores the sign, so 0xFFFF becomes -1, and the shift below
                        // brings up the next value.
                        history[c, i] = (short)(h >> 48);
                        weights[c, i] = (short)(w >> 48);
                        h <<= 16;
                        w <<= 16;
                    }
                }
                // Slices alternate between channels. A slice takes 8 bytes even when the frame
                // ends before its twentieth sample, so pos advances by the same amount.
                for (var s = 0; s < samples; s += 20)
                    for (var c = 0; c < channels; c++)
                    {
                        var slice = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(pos));
                        pos += 8;
                        // Must be read before the loop, which shifts the slice left by 3 bits per
                        // sample and so overwrites the top four bits.
                        var scale = (int)(slice >> 60);
                        for (var i = s; i < Math.Min(s + 20, samples); i++)
                        {
                            var predicted = 0;
                            for (var k = 0; k < 4; k++) predicted += history[c, k] * weights[c, k];
                            // The weights are fixed-point numbers in which 8192 stands for 1.0.
                            predicted >>= 13;
                            var q = (int)((slice >> 57) & 7);
                            slice <<= 3;
                            // Halves must round away from zero: scale index 2 with residual 3
                            // gives 21 * -2.5 = -52.5, hence -53, where the default rounding would
                            // give -52 and the error would feed into later predictions.
                            var dequantized = (int)Math.Round(Scale[scale] * Shape[q], MidpointRounding.AwayFromZero);
                            var sample = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                            ch[c][done + i] = (short)sample;
                            var delta = dequantized >> 4;
                            // Each weight moves by delta in the direction of its history sample's
                            // sign. This has to use the old history, so it comes before the shift
                            // that drops the oldest sample.
                            for (var k = 0; k < 4; k++) weights[c, k] += history[c, k] < 0 ? -delta : delta;
                            for (var k = 0; k < 3; k++) history[c, k] = history[c, k + 1];
                            history[c, 3] = sample;
                        }
                    }
                Assert.Equal(end, pos);
                done += samples;
            }
            return new Qoa(rate, ch);
        }
    }

    /// <summary>Minimal PNG reader for 8-bit grey, grey+alpha, RGB or RGBA images (no interlace); returns grey.</summary>
    private static class Png
    {
        public static (int w, int h, byte[] grey) ReadGrey(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.True(b.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), path + ": not a PNG");
            int w = 0, h = 0, colourType = -1;
            // Image data may be split over several chunks that form one zlib stream, so they are
            // joined before decompression.
            using var idat = new MemoryStream();
            var pos = 8;
            while (pos + 8 <= b.Length)
            {
                var len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
                var type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
                var body = b.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.Equal(8, body[8]);
                    colourType = body[9];
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT") idat.Write(body);
                else if (type == "IEND") break;
                // Besides its body a chunk has 12 bytes: length, type and a checksum, which is not
                // verified here.
                pos += 12 + len;
            }
            // Bytes per pixel for each accepted colour type. Palette images are rejected, and so
            // is a file without a header chunk, which leaves the type at -1.
            var bpp = colourType switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colourType) };
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var data = raw.ToArray();
            var stride = w * bpp;
            // Each row has one filter byte in front: a 128×72 grey image must unpack to 72 * 129 =
            // 9288 bytes.
            Assert.Equal(h * (stride + 1), data.Length);
            // Starts as zeros, which is what the filters expect above the first row. The two
            // buffers swap after each row, so prev holds the decoded row above.
            var prev = new byte[stride];
            var cur = new byte[stride];
            var grey = new byte[w * h];
            for (var y = 0; y < h; y++)
            {
                var filter = data[y * (stride + 1)];
                Array.Copy(data, y * (stride + 1) + 1, cur, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    // Neighbours are whole pixels away, hence the step of bpp, and count as 0 left
                    // of the row. The left value is already decoded because cur is rewritten in
                    // place from left to right.
                    int a = i >= bpp ? cur[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Addition wraps at 256, as the filters require: 250 + 10 gives 4.
                    cur[i] = (byte)(cur[i] + filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => up,
                        3 => (a + up) / 2,
                        4 => Paeth(a, up, c),
                        _ => throw new InvalidDataException("filter " + filter),
                    });
                }
                for (var x = 0; x < w; x++)
                {
                    var px = cur.AsSpan(x * bpp, bpp);
                    // Colour images must have equal red, green and blue, so the first byte alone
                    // is the grey value; alpha is not examined.
                    if (bpp >= 3) Assert.True(px[0] == px[1] && px[1] == px[2], path + ": not grey");
                    grey[y * w + x] = px[0];
                }
                (prev, cur) = (cur, prev);
            }
            return (w, h, grey);
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        /// 20, c = 15 the estimate is 15, so c is returned.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
