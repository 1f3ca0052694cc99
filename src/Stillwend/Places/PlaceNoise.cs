namespace Stillwend.Places;

/// <summary>Seeded value noise for generated places: the same seed always gives the same hills and trees.</summary>
public static class PlaceNoise
{
    /// <summary>A hash of a lattice point and a seed, in 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in 0..1 at a point.</summary>
    public static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed);
        float c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Octaves of value noise, each at twice the frequency and half the weight, in 0..1.</summary>
    public static float Fractal(float x, float y, int seed, int octaves)
    {
        float sum = 0, weight = 1, total = 0, f = 1;
        for (int i = 0; i < Math.Max(1, octaves); i++)
        {
            sum += Value(x * f, y * f, seed + i * 101) * weight;
            total += weight;
            weight *= 0.5f;
            f *= 2f;
        }
        return sum / total;
    }
}
