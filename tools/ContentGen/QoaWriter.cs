using System.Buffers.Binary;

namespace SunsideDock.ContentGen;

/// <summary>
/// Writes "Quite OK Audio" files: 16-bit audio predicted by a small adaptive filter and stored as 3-bit residuals
/// with a per-slice scale, 3.2 bits a sample (a fifth of 16-bit PCM). The window library decodes and streams them,
/// and seeks to the start of any frame of 5120 samples.
/// </summary>
/// <remarks>
/// Layout, all big-endian: the file header ("qoaf", samples per channel); then frames, each a header (channels,
/// rate, samples, bytes), every channel's filter state (four history samples, four weights, 16 bits each) and 256
/// slices per channel, interleaved: 4 bits of scale, then 20 residuals of 3 bits. Each slice tries all 16 scales
/// and keeps the one with the least squared error, with a penalty once the filter's weights grow large (they would
/// overflow the 16 bits the frame header gives them and pop).
/// For a loop the filter is first run over the loop's end, so the first frame starts from the state the last one
/// leaves: the wrap decodes as smoothly as any other point.
/// </remarks>
public static class QoaWriter
{
    private const int SliceLength = 20;
    private const int SlicesPerFrame = 256;
    private const int FrameLength = SliceLength * SlicesPerFrame;

    private static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    private static readonly int[] ScaleTab = Enumerable.Range(0, 16).Select(s => (int)Math.Round(Math.Pow(s + 1, 2.75))).ToArray();
    private static readonly int[] ReciprocalTab = ScaleTab.Select(sf => ((1 << 16) + sf - 1) / sf).ToArray();
    private static readonly double[] DequantShape = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
    private static readonly int[,] DequantTab = BuildDequant();

    private struct Lms
    {
        public int H0, H1, H2, H3;
        public int W0, W1, W2, W3;

        public static Lms Initial => new() { W2 = -(1 << 13), W3 = 1 << 14 };

        public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1;
            H1 = H2;
            H2 = H3;
            H3 = sample;
        }

        public readonly int WeightPenalty()
        {
            int p = ((W0 * W0 + W1 * W1 + W2 * W2 + W3 * W3) >> 18) - 0x8ff;
            return p < 0 ? 0 : p;
        }
    }

    /// <summary>Encodes channels of equal length (nominal ±1) at <see cref="Synth.Rate"/>; a sample that would clip is an error.</summary>

    /// <summary>The file's bytes, and the samples a decoder will give back (per channel, ±1), for checking.</summary>
    public static byte[] Encode(bool loop, float[][] channels, out float[][] decoded)
    {
        int n = channels[0].Length, count = channels.Length;
        if (count is < 1 or > 8) throw new ArgumentException("1 to 8 channels", nameof(channels));
        if (channels.Any(c => c.Length != n)) throw new ArgumentException("channels differ in length", nameof(channels));
        var pcm = channels.Select(c => c.Select(ToShort).ToArray()).ToArray();

        var lms = new Lms[count];
        var lastScale = new int[count];
        for (int c = 0; c < count; c++) lms[c] = Lms.Initial;
        if (loop)
        {
            // Settle the filter on the loop's end so the first frame continues it.
            int from = Math.Max(0, n - FrameLength);
            var scratch = new short[n];
            for (int c = 0; c < count; c++)
                for (int start = from; start < n; start += SliceLength)
                    EncodeSlice(pcm[c], start, Math.Min(SliceLength, n - start), ref lms[c], ref lastScale[c], scratch, out _);
        }

        int frames = (n + FrameLength - 1) / FrameLength;
        var output = new MemoryStream();
        var word = new byte[8];
        void Put(ulong v)
        {
            BinaryPrimitives.WriteUInt64BigEndian(word, v);
            output.Write(word);
        }

        decoded = channels.Select(_ => new float[n]).ToArray();
        var recon = new short[n];
        Put(((ulong)0x716f6166 << 32) | (uint)n);
        for (int f = 0; f < frames; f++)
        {
            int start = f * FrameLength;
            int length = Math.Min(FrameLength, n - start);
            int slices = (length + SliceLength - 1) / SliceLength;
            int size = 8 + count * 16 + slices * count * 8;
            Put(((ulong)count << 56) | ((ulong)Synth.Rate << 32) | ((ulong)length << 16) | (uint)size);
            for (int c = 0; c < count; c++)
            {
                var l = lms[c];
                Put(Pack(l.H0, l.H1, l.H2, l.H3));
                Put(Pack(l.W0, l.W1, l.W2, l.W3));
            }
            for (int s = start; s < start + length; s += SliceLength)
                for (int c = 0; c < count; c++)
                {
                    int sliceLength = Math.Min(SliceLength, start + length - s);
                    Put(EncodeSlice(pcm[c], s, sliceLength, ref lms[c], ref lastScale[c], recon, out _));
                    for (int i = s; i < s + sliceLength; i++) decoded[c][i] = recon[i] / 32768f;
                }
        }
        return output.ToArray();
    }

    private static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;

    /// <summary>One slice of one channel at its best scale; the filter state moves on, the reconstruction lands in <paramref name="recon"/>.</summary>
    private static ulong EncodeSlice(short[] x, int start, int length, ref Lms lms, ref int lastScale, short[] recon, out ulong error)
    {
        ulong bestRank = ulong.MaxValue, bestSlice = 0;
        error = 0;
        var bestLms = lms;
        int bestScale = 0;
        Span<short> trial = stackalloc short[SliceLength];
        Span<short> best = stackalloc short[SliceLength];
        for (int k = 0; k < 16; k++)
        {
            // Neighbouring slices mostly share a scale: trying the last one first lets the others stop early.
            int scale = (k + lastScale) & 15;
            var state = lms;
            ulong slice = (ulong)scale, rank = 0, err = 0;
            bool done = true;
            for (int i = 0; i < length; i++)
            {
                int sample = x[start + i];
                int predicted = state.Predict();
                int residual = sample - predicted;
                int q = QuantTab[Math.Clamp(Div(residual, scale), -8, 8) + 8];
                int dequantized = DequantTab[scale, q];
                int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                long e = sample - reconstructed;
                int penalty = state.WeightPenalty();
                rank += (ulong)(e * e) + (ulong)((long)penalty * penalty);
                err += (ulong)(e * e);
                if (rank > bestRank)
                {
                    done = false;
                    break;
                }
                state.Update(reconstructed, dequantized);
                slice = (slice << 3) | (uint)q;
                trial[i] = (short)reconstructed;
            }
            if (!done || rank >= bestRank) continue;
            bestRank = rank;
            bestSlice = slice;
            bestLms = state;
            bestScale = scale;
            error = err;
            trial[..length].CopyTo(best);
        }
        lastScale = bestScale;
        lms = bestLms;
        best[..length].CopyTo(recon.AsSpan(start, length));
        return bestSlice << ((SliceLength - length) * 3);
    }

    private static int Div(int v, int scale)
    {
        int n = (v * ReciprocalTab[scale] + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));   // rounds away from zero
    }

    private static short ToShort(float v)
    {
        double s = Math.Round(v * 32767.0);
        if (double.IsNaN(s) || s is > 32767 or < -32767) throw new InvalidOperationException($"sample out of range ({v})");
        return (short)s;
    }

    private static int[,] BuildDequant()
    {
        var t = new int[16, 8];
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++)
                t[s, q] = (int)Math.Round(ScaleTab[s] * DequantShape[q], MidpointRounding.AwayFromZero);
        return t;
    }
}
