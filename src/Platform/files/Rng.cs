namespace SunsideDock.Platform;

/// <summary>
/// Seeded uniform random numbers. The engine's instance (the simulation's stream) is reached through the static
/// methods; <see cref="Cosmetic"/> is a second stream for presentation whose draws happen at moments that are not
/// part of the game's state (music phrases that follow the sound card's clock, screenshot names), so that they
/// never shift the simulation's sequence.
/// </summary>
public sealed class Rng
{
    private const int FloatSteps = 1 << 24;
    private Random _random;

    public Rng(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed the current sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the last seeding; a cheap fingerprint of how far the sequence has gone.</summary>
    public long Draws { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>, as a new instance with that seed would.</summary>
    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Next(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        Draws++;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float NextFloat(float min, float max)
    {
        if (max <= min) return min;
        Draws++;
        float t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return Math.Clamp(min + (max - min) * t, min, max);
    }

    public static int Range(int min, int maxExclusive) => Engine.Current.Random.Next(min, maxExclusive);

    public static float Range(float min, float max) => Engine.Current.Random.NextFloat(min, max);

    public static float Value => Engine.Current.Random.NextFloat(0f, 1f);

    /// <summary>The running engine's presentation stream.</summary>
    public static Rng Cosmetic => Engine.Current.CosmeticRandom;
}
