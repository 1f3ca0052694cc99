using System.Globalization;

namespace Stillwend.Bench;

/// <summary>Writes figures as "name value unit" lines and keeps the maths of percentiles in one place.</summary>
internal static class Report
{
    public static void Figure(string name, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));

    /// <summary>A figure that names where it was worst, after the unit: "name value unit worst=WHERE".</summary>
    public static void Figure(string name, double value, string unit, string worst)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit} worst={worst}"));

    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
