/*
 * Turns a recording into a compact byte stream and back. Write puts out the start state, the
 * complete flag, the frames and then the checkpoints, and Read takes them in the same order
 * through ReadUnchecked. Both walk the frames with a previous frame that begins as all zeros, so
 * each frame can be decoded only after those before it. Field order, flag meanings and the zigzag
 * pair must therefore change on both sides together.
 */
using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>
/// The compact form of an <see cref="InputRecording"/>: each frame is a flag byte saying what differs from the
/// frame before (and a second one when keys went down or the window is away), then only what differs (the frame time as the difference of its bits, pointer moves in whole pixels
/// where they are whole). A run of frames with the same time and no input costs one byte each, which a compressor
/// then folds away.
/// </summary>
/// <remarks>Reading checks every count and value against the limits and throws <see cref="InvalidDataException"/>
/// with a plain description at the first thing that does not fit; it never returns a partial recording.</remarks>
public static class InputRecordingCodec
{
    /// <summary>A ceiling on the frames one recording may claim: some 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>
    /// Held and Pressed carry the button state itself in every frame, while the other bits announce
    /// data that follows. All eight bits are taken, which is why More opens a second byte.
    /// </summary>
    private const byte DeltaChanged = 1, ScreenChanged = 2, PointerStepped = 4, PointerMovedRaw = 8,
        Held = 16, Pressed = 32, KeysHeldChanged = 64, More = 128;

    // The second flag byte, present when the first has More.
    private const byte KeysPressedAny = 1, Unfocused = 2, Minimised = 4, KnownMore = KeysPressedAny | Unfocused | Minimised;

    // The start's pointer byte: held, then whether the window's focus before the first frame is kept, and how it was.
    private const byte StartHeld = 1, StartAwayKept = 2, StartAway = 4, KnownStart = StartHeld | StartAwayKept | StartAway;

    public static void Write(BinaryWriter w, InputRecording recording)
    {
        w.Write7BitEncodedInt(recording.CheckpointFrames);
        var s = recording.Start;
        w.Write(s.Seed);
        w.Write(s.TimeScale);
        w.Write(s.PhysicsCarry);
        int held = s.PointerHeld ? StartHeld : 0;
        // Three states need two bits: null adds nothing, false adds 2 and true adds 6. A held
        // pointer with the window away gives 1 + 2 + 4 = 7.
        if (s.AwayBefore is bool away) held |= StartAwayKept | (away ? StartAway : 0);
        w.Write((byte)held);
        w.Write(s.KeysHeld);
        w.Write(recording.Complete);

        var frames = recording.Frames;
        w.Write7BitEncodedInt(frames.Count);
        // The first frame is compared with zeros, so its window size is written whenever it is not
        // zero by zero.
        var prev = default(RecordedFrame);
        for (int i = 0; i < frames.Count; i++)
        {
            ref readonly var f = ref frames[i];
            int flags = 0;
            // Compared as bits rather than as floats, so the time comes back exactly as recorded.
            int deltaBits = BitConverter.SingleToInt32Bits(f.RealDelta);
            int prevBits = BitConverter.SingleToInt32Bits(prev.RealDelta);
            if (deltaBits != prevBits) flags |= DeltaChanged;
            if (f.ScreenSize != prev.ScreenSize) flags |= ScreenChanged;
            var p = f.Input.PointerPosition;
            var pp = prev.Input.PointerPosition;
            bool stepped = false;
            if (!BitEquals(p, pp))
            {
                // Steps need both positions whole, because the reader adds the step to the
                // previous position cut to an integer. Going from 100 to 103 is a step; from 100.5
                // to 103 is written as raw floats.
                stepped = IsWhole(p) && IsWhole(pp);
                flags |= stepped ? PointerStepped : PointerMovedRaw;
            }
            if (f.Input.PointerHeld) flags |= Held;
            if (f.Input.PointerPressed) flags |= Pressed;
            if (f.Input.KeysHeld != prev.Input.KeysHeld) flags |= KeysHeldChanged;
            int more = 0;
            if (f.Input.KeysPressed != 0) more |= KeysPressedAny;
            if (f.Input.WindowUnfocused) more |= Unfocused;
            if (f.Input.WindowMinimised) more |= Minimised;
            if (more != 0) flags |= More;

            w.Write((byte)flags);
            if (more != 0) w.Write((byte)more);
            // The subtraction may wrap, and the reader's unchecked addition wraps back to the same
            // bits. Zigzag keeps small negative differences short, where a plain negative number
            // would take five bytes.
            if ((flags & DeltaChanged) != 0) w.Write7BitEncodedInt(ZigZag(unchecked(deltaBits - prevBits)));
            if ((flags & ScreenChanged) != 0)
            {
                w.Write(f.ScreenSize.X);
                w.Write(f.ScreenSize.Y);
            }
            if (stepped)
            {
                w.Write7BitEncodedInt(ZigZag((int)p.X - (int)pp.X));
                w.Write7BitEncodedInt(ZigZag((int)p.Y - (int)pp.Y));
            }
            else if ((flags & PointerMovedRaw) != 0)
            {
                w.Write(p.X);
                w.Write(p.Y);
            }
            // The new key mask is written whole, not as a difference; the cast to long keeps its
            // bits.
            if ((flags & KeysHeldChanged) != 0) w.Write7BitEncodedInt64((long)f.Input.KeysHeld);
            if ((more & KeysPressedAny) != 0) w.Write7BitEncodedInt64((long)f.Input.KeysPressed);
            prev = f;
        }

        w.Write7BitEncodedInt(recording.Checkpoints.Count);
        int last = 0;
        foreach (var c in recording.Checkpoints)
        {
            // Stored as the distance from the previous checkpoint, the first from frame 0:
            // checkpoints at 600, 1200 and 1500 are written as 600, 600 and 300.
            w.Write7BitEncodedInt(c.Frame - last);
            w.Write(c.Sum);
            last = c.Frame;
        }
    }

    /// <exception cref="InvalidDataException">The data is cut short or holds something no recording can hold.</exception>
    public static InputRecording Read(BinaryReader r)
    {
        // Only a stream that ends early or an overlong 7-bit number is translated here; the range
        // checks already throw InvalidDataException and pass straight through.
        try
        {
            return ReadUnchecked(r);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the recording is cut short");
        }
        catch (FormatException)
        {
            throw new InvalidDataException("the recording holds a malformed number");
        }
    }

    private static InputRecording ReadUnchecked(BinaryReader r)
    {
        int every = r.Read7BitEncodedInt();
        // Zero must be refused here, since the checkpoint limit further down divides by this
        // value.
        if (every < 1 || every > MaxFrames) throw new InvalidDataException($"the checkpoint spacing {every} is out of range");
        int seed = r.ReadInt32();
        float scale = r.ReadSingle(), carry = r.ReadSingle();
        int held = r.ReadByte();
        // The away bit means something only beside the kept bit, so 4 and 5 are refused along with
        // unknown bits.
        if ((held & ~KnownStart) != 0 || (held & (StartAwayKept | StartAway)) == StartAway)
            throw new InvalidDataException($"the starting buttons read {held}");
        bool? away = (held & StartAwayKept) != 0 ? (held & StartAway) != 0 : null;
        var start = new ReplayStart(seed, scale, carry, (held & StartHeld) != 0, r.ReadUInt64(), away);
        if (!float.IsFinite(start.TimeScale) || start.TimeScale < 0f)
            throw new InvalidDataException("the starting game speed is not a speed");
        if (!float.IsFinite(start.PhysicsCarry) || start.PhysicsCarry < 0f || start.PhysicsCarry > 1f)
            throw new InvalidDataException("the starting physics carry is out of range");
        bool complete = ReadBool(r);

        int count = r.Read7BitEncodedInt();
        // Checked before the tape is sized from it, so a false count reserves at most 9766 chunk
        // slots; the chunks themselves are added as frames are read.
        if (count < 0 || count > MaxFrames) throw new InvalidDataException($"the frame count {count} is out of range");
        var recording = new InputRecording(start, every, new FrameTape(count)) { Complete = complete };
        var prev = default(RecordedFrame);
        for (int i = 0; i < count; i++)
        {
            // Starting from a copy lets unflagged time, window size, pointer position and held
            // keys carry over.
            var f = prev;
            int flags = r.ReadByte();
            int more = (flags & More) != 0 ? r.ReadByte() : 0;
            // Write sends the second byte only when it is not zero, so a zero here is malformed.
            if ((flags & More) != 0 && (more == 0 || (more & ~KnownMore) != 0))
                throw new InvalidDataException($"frame {i} has flags this game does not know");
            if ((flags & PointerStepped) != 0 && (flags & PointerMovedRaw) != 0)
                throw new InvalidDataException($"frame {i} moves the pointer twice");
            if ((flags & DeltaChanged) != 0)
            {
                int bits = unchecked(BitConverter.SingleToInt32Bits(prev.RealDelta) + UnZigZag(r.Read7BitEncodedInt()));
                f.RealDelta = BitConverter.Int32BitsToSingle(bits);
            }
            if ((flags & ScreenChanged) != 0)
            {
                f.ScreenSize = new Vector2(r.ReadSingle(), r.ReadSingle());
                // Phrased as a negated range so that NaN, which fails every comparison, is refused
                // too.
                if (!(f.ScreenSize.X >= 1f && f.ScreenSize.Y >= 1f && f.ScreenSize.X < 1e6f && f.ScreenSize.Y < 1e6f))
                    throw new InvalidDataException($"frame {i} has a window of {f.ScreenSize.X} × {f.ScreenSize.Y}");
            }
            if ((flags & PointerStepped) != 0)
            {
                var pp = prev.Input.PointerPosition;
                // Summed as long so that a huge step from a position in range reaches the check
                // below instead of wrapping. Up to 1 << 24 a float holds every whole number
                // exactly.
                long x = (long)pp.X + UnZigZag(r.Read7BitEncodedInt());
                long y = (long)pp.Y + UnZigZag(r.Read7BitEncodedInt());
                if (Math.Abs(x) > 1 << 24 || Math.Abs(y) > 1 << 24)
                    throw new InvalidDataException($"frame {i} moves the pointer out of reach");
                f.Input.PointerPosition = new Vector2(x, y);
            }
            else if ((flags & PointerMovedRaw) != 0)
            {
                f.Input.PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
            // These are set on every frame, overwriting what the copy brought along; otherwise a
            // press would repeat on the frames after it.
            f.Input.PointerHeld = (flags & Held) != 0;
            f.Input.PointerPressed = (flags & Pressed) != 0;
            if ((flags & KeysHeldChanged) != 0) f.Input.KeysHeld = (ulong)r.Read7BitEncodedInt64();
            f.Input.KeysPressed = (more & KeysPressedAny) != 0 ? (ulong)r.Read7BitEncodedInt64() : 0;
            f.Input.WindowUnfocused = (more & Unfocused) != 0;
            f.Input.WindowMinimised = (more & Minimised) != 0;
            // Without a ScreenChanged flag the first frame would inherit the zero size; later
            // frames inherit a size already checked.
            if (i == 0 && (f.ScreenSize.X < 1f || f.ScreenSize.Y < 1f))
                throw new InvalidDataException("the first frame has no window size");
            recording.Frames.Append(f);
            prev = f;
        }

        int checkpoints = r.Read7BitEncodedInt();
        // Leaves room for the regular checkpoints and the one taken on leaving: 1000 frames at a
        // spacing of 300 give 300, 600, 900 and 1000, within the limit of 5.
        if (checkpoints < 0 || checkpoints > count / every + 2)
            throw new InvalidDataException($"the checkpoint count {checkpoints} does not fit {count} frames");
        int frame = 0;
        for (int i = 0; i < checkpoints; i++)
        {
            int step = r.Read7BitEncodedInt();
            // Steps of at least 1 keep the frames strictly rising. A checkpoint may equal the
            // frame count, as the one taken on leaving does, and comparing with what remains
            // avoids overflow in a sum.
            if (step < 1 || step > count - frame)
                throw new InvalidDataException($"checkpoint {i} lies outside the frames");
            frame += step;
            recording.Checkpoints.Add(new Checkpoint(frame, r.ReadUInt64()));
        }
        return recording;
    }

    /// <summary>
    /// Stricter than BinaryReader.ReadBoolean, which takes any byte but zero as true.
    /// </summary>
    private static bool ReadBool(BinaryReader r) => r.ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new InvalidDataException($"a yes-or-no value reads {b}"),
    };

    /// <summary>
    /// Float equality would treat -0 and +0 as the same and lose the change, and would see an
    /// unchanged NaN as a move.
    /// </summary>
    private static bool BitEquals(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static bool IsWhole(Vector2 p) => IsWhole(p.X) && IsWhole(p.Y);

    // Whole and not -0, which would come back as +0.
    private static bool IsWhole(float v) => MathF.Abs(v) <= 1 << 24 && v == MathF.Floor(v) && BitConverter.SingleToInt32Bits(v) != int.MinValue;

    /// <summary>
    /// Folds the sign into the lowest bit so that numbers near zero stay small: 0, -1, 1, -2 become
    /// 0, 1, 2, 3.
    /// </summary>
    private static int ZigZag(int v) => (v << 1) ^ (v >> 31);

    /// <summary>
    /// Undoes ZigZag: 5 halves to 2, and its odd bit flips that to -3. The uint shift brings in a
    /// zero at the top, which large values need to come back intact.
    /// </summary>
    private static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);
}
