/*
 * Writes small recordings through InputRecordingCodec into memory, reads them back and compares
 * the result. One test finds the fields of InputFrame by reflection and varies them one at a time;
 * the other checks the recording's start, then damages one byte of the stream and expects the
 * reader to refuse it.
 */
using System.Numerics;
using System.Reflection;

namespace SunsideDock.Platform.Tests;

public class InputRecordingCodecTests
{
    /// <summary>
    /// Every field of a frame's input survives the codec, each changed on its own: a field added to
    /// <see cref="InputFrame"/> later and not carried by the codec fails here, rather than as a replay that drifts.
    /// </summary>
    [Fact]
    public void EveryInputField_ChangedAlone_RoundTrips()
    {
        // Non-public fields are included, so the backing field of an auto-property is varied as
        // well.
        var fields = typeof(InputFrame).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            var recording = new InputRecording(new ReplayStart(1, 1f, 0f, false, 0), 60);
            var plain = new RecordedFrame { RealDelta = 1f / 60f, ScreenSize = new Vector2(1280, 720) };
            recording.Frames.Append(plain);
            // The struct is boxed once and SetValue changes that box; passing the struct itself
            // would change a temporary copy and lose the value.
            object input = plain.Input;
            // Picks a value that differs from the default by field type. A type without a case
            // throws, so it cannot slip through untested.
            field.SetValue(input, field.FieldType switch
            {
                var t when t == typeof(bool) => true,
                var t when t == typeof(ulong) => 0x8000_0000_0000_0301UL,
                var t when t == typeof(Vector2) => new Vector2(3.25f, -7f),
                var t => throw new InvalidOperationException($"the test does not know how to vary {field.Name} ({t.Name})"),
            });
            var changed = plain;
            changed.Input = (InputFrame)input;
            // The changed frame sits between two plain ones, so the codec must carry both the
            // change and the return from it.
            recording.Frames.Append(changed);
            recording.Frames.Append(plain);

            var stream = new MemoryStream();
            // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the read.
            using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) InputRecordingCodec.Write(w, recording);
            stream.Position = 0;
            var back = InputRecordingCodec.Read(new BinaryReader(stream));
            for (int i = 0; i < 3; i++)
                Assert.True(recording.Frames[i].Input.Equals(back.Frames[i].Input), $"{field.Name} in frame {i} came back different");
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void TheFocusBeforeTheFirstFrame_RoundTrips_AndAnAwayThatIsNotKeptIsRefused(bool? away, bool held)
    {
        var recording = new InputRecording(new ReplayStart(5, 1f, 0.25f, held, 3, away), 60);
        recording.Frames.Append(new RecordedFrame { RealDelta = 1f / 60f, ScreenSize = new Vector2(1280, 720) });
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) InputRecordingCodec.Write(w, recording);
        var bytes = stream.ToArray();
        Assert.Equal(recording.Start, InputRecordingCodec.Read(new BinaryReader(new MemoryStream(bytes))).Start);

        // The start's button byte follows the checkpoint spacing (one byte here), the seed and two floats.
        const int at = 1 + 4 + 4 + 4;
        // The offset comes to 13. The whole byte is overwritten, so the damaged stream no longer
        // depends on the row's held and away.
        bytes[at] = 4;
        var e = Assert.Throws<InvalidDataException>(() => InputRecordingCodec.Read(new BinaryReader(new MemoryStream(bytes))));
        Assert.Contains("starting buttons", e.Message);
    }
}
