using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>Parts of the engine bench that wait on facilities being merged.</summary>
internal static class BenchExtras
{
    public static void StartTweens(World world, int count)
    {
        _ = world;
        _ = count;
    }

    public static void PreferencesSave() { }
}
