namespace SunsideDock.Platform.Tests.Audio;

public sealed class MasterLimiterTests
{
    private const int Rate = 48000;

    /// <summary>Stereo frames of a sine at <paramref name="amplitude"/> on both sides (right a little louder, as in play).</summary>
    private static float[] Sine(float seconds, float amplitude, float hz = 220f, float rightShare = 1f)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
            s[2 * i] = v * rightShare * 0.9f;
            s[2 * i + 1] = v * rightShare;
        }
        return s;
    }

    /// <summary>Runs the samples through in device-sized blocks, as the sound thread hands them over.</summary>
    private static void Run(MasterLimiter limiter, float[] samples, int blockFrames = 480)
    {
        for (int at = 0; at < samples.Length; at += blockFrames * 2)
            limiter.Process(samples.AsSpan(at, Math.Min(blockFrames * 2, samples.Length - at)), 2);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(MasterLimiter.Ceiling)]
    public void BelowTheCeiling_TheMixPassesBitForBit(float amplitude)
    {
        var limiter = new MasterLimiter(Rate);
        var mix = Sine(1f, amplitude);
        var sent = (float[])mix.Clone();
        Run(limiter, sent);
        Assert.Equal(mix, sent);
        Assert.Equal(1f, limiter.Gain);
    }

    [Fact]
    public void APileUpOfLoudEffects_NeverLeavesPastTheCeiling_AndThePlayAfterComesBackToFullLevel()
    {
        var limiter = new MasterLimiter(Rate);
        // Ordinary play, then half a second of a dozen crashes summed far past full scale, then ordinary play again.
        var before = Sine(0.5f, 0.5f);
        var burst = Sine(0.5f, 0.5f);
        var crash = Sine(0.5f, 2.6f, hz: 97f);
        for (int i = 0; i < burst.Length; i++) burst[i] += crash[i];
        var after = Sine(1.5f, 0.5f);
        var mix = before.Concat(burst).Concat(after).ToArray();
        var sent = (float[])mix.Clone();

        Run(limiter, sent);

        Assert.True(Peak(mix) > 2.5f);
        Assert.True(Peak(sent) <= MasterLimiter.Ceiling + 1e-6f, $"peak {Peak(sent)}");
        // Untouched up to the burst.
        Assert.Equal(before, sent.AsSpan(0, before.Length).ToArray());
        // Turned down only as far as needed: the burst stays loud, close to the ceiling.
        Assert.InRange(Peak(sent.AsSpan(before.Length, burst.Length)), MasterLimiter.Ceiling * 0.99f, MasterLimiter.Ceiling + 1e-6f);
        // The stereo picture stays: both channels are turned down together.
        for (int i = before.Length; i < before.Length + burst.Length; i += 2)
            if (MathF.Abs(mix[i + 1]) > 0.05f) Assert.Equal(mix[i] / mix[i + 1], sent[i] / sent[i + 1], 3);
        // A second after the burst the quiet play is back at its own level.
        int lastHalf = mix.Length - Rate;
        Assert.Equal(Peak(mix.AsSpan(lastHalf)), Peak(sent.AsSpan(lastHalf)), 3);
        Assert.True(limiter.Gain > 0.999f);
    }

    [Fact]
    public void ABrokenSample_GoesOutAsSilence_AndTheRestIsUnharmed()
    {
        var limiter = new MasterLimiter(Rate);
        var s = new[] { 0.2f, float.NaN, float.PositiveInfinity, -0.4f, 0.1f, 0.1f };
        limiter.Process(s, 2);
        Assert.Equal(new[] { 0.2f, 0f, 0f, -0.4f, 0.1f, 0.1f }, s);
        Assert.Equal(1f, limiter.Gain);
    }
}
