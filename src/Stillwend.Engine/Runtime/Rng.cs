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

    /// <summary>A point on the unit sphere, every direction equally likely.</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float angle = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new System.Numerics.Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}

/// <summary>Random numbers from the current world's source.</summary>
public static class Rng
{
    private static RandomSource Source => World.Current?.Random ?? Fallback;
    private static readonly RandomSource Fallback = new();

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static float value => Source.Value;

    public static System.Numerics.Vector3 onUnitSphere => Source.OnUnitSphere();

    public static void InitState(int seed) => Source.InitState(seed);
}
