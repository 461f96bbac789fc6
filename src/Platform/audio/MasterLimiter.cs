namespace SunsideDock.Platform;

/// <summary>
/// A peak limiter for the final mix, the last thing the samples pass before the device. Below
/// <see cref="Ceiling"/> it does nothing at all, so ordinary play sounds exactly as mixed; a pile-up of loud effects
/// that would sum past it is turned down just enough, at once, and comes back up smoothly over
/// <see cref="ReleaseSeconds"/>. Nothing it lets through goes past the ceiling, so the device never clips.
/// </summary>
/// <remarks>
/// Interleaved float samples, all channels of a frame turned down together (the stereo picture stays where it
/// was). Runs on the sound device's own thread, one block at a time; it keeps no more than its gain between
/// blocks and allocates nothing. A sample that is not a number is sent as silence.
/// </remarks>
public sealed class MasterLimiter
{
    /// <summary>The loudest a sample may leave: 1 dB under full scale, room for the device's own conversion.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Time constant of the gain's way back up after a peak.</summary>
    public const float ReleaseSeconds = 0.2f;

    private readonly float _release;
    private float _gain = 1f;

    public MasterLimiter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is above zero.");
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the last frame was sent with, 0..1.</summary>
    public float Gain => _gain;

    /// <summary>Limits <paramref name="samples"/> (frames of <paramref name="channels"/> interleaved samples) in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0) return;
        float gain = _gain;
        int end = samples.Length - samples.Length % channels;
        for (int i = 0; i < end; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float s = samples[i + c];
                if (!float.IsFinite(s)) samples[i + c] = s = 0f;
                float a = MathF.Abs(s);
                if (a > peak) peak = a;
            }
            gain += (1f - gain) * _release;
            if (gain > 0.99999f) gain = 1f;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain == 1f) continue;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
        _gain = gain;
    }
}
