namespace SunsideDock.Platform;

/// <summary>Seeded uniform random numbers. The engine's instance is reached through the static methods.</summary>
public sealed class Rng
{
    private const int FloatSteps = 1 << 24;
    private readonly Random _random;

    public Rng(int seed) => _random = new Random(seed);

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Next(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float NextFloat(float min, float max)
    {
        if (max <= min) return min;
        float t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return Math.Clamp(min + (max - min) * t, min, max);
    }

    public static int Range(int min, int maxExclusive) => Engine.Current.Random.Next(min, maxExclusive);

    public static float Range(float min, float max) => Engine.Current.Random.NextFloat(min, max);

    public static float Value => Engine.Current.Random.NextFloat(0f, 1f);
}
