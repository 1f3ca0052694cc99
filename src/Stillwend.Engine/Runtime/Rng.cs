namespace Stillwend.Engine.Runtime;

/// <summary>The world's seedable random source, so tests can make every pick repeatable.</summary>
public sealed class RandomSource
{
    private System.Random random;

    public RandomSource(int? seed = null) => random = seed.HasValue ? new System.Random(seed.Value) : new System.Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed) => random = new System.Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();
}

/// <summary>Random numbers from the current world's source.</summary>
public static class Rng
{
    private static RandomSource Source => World.Current?.Random ?? Fallback;
    private static readonly RandomSource Fallback = new();

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static float value => Source.Value;

    public static void InitState(int seed) => Source.InitState(seed);
}
