/*
 * Supplies the engine bench with its tween load and a separate timing of saved preferences.
 * StartTweens fills a given world with endless tweens that then run as that world is stepped,
 * their callbacks writing to one shared static field. PreferencesSave needs no world: it times its
 * own store in a temporary folder and reports the median itself.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend.Bench;

/// <summary>Parts of the engine bench that wait on facilities being merged.</summary>
internal static class BenchExtras
{
    private static float tweenSink;
    /// <summary>
    /// Held in a static field so that all value tweens share one delegate.
    /// </summary>
    private static readonly Action<float> SinkValue = v => tweenSink = v;
    private static readonly Action Tick = () => tweenSink += 1f;

    /// <summary>Endless ping-pong moves, scales, turns, value tweens and repeating delayed calls, every ease in turn.</summary>
    public static void StartTweens(World world, int count)
    {
        // The GameObject constructor takes no world, so the target must be made current first.
        world.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("tweened" + i);
            // Seven lengths from 0.5 to 2 s keep the loops from all turning on the same frame.
            float seconds = 0.5f + (i % 7) * 0.25f;
            var tween = (i % 6) switch
            {
                0 => Tween.Move(go, new Vector3(i % 50, 3, i / 50), seconds),
                1 => Tween.MoveLocalY(go, 2, seconds),
                2 => Tween.Scale(go, new Vector3(2, 2, 2), seconds),
                3 => Tween.RotateAround(go, Vector3.UnitY, 360, seconds),
                4 => Tween.Value(go, 0f, 1f, seconds, SinkValue),
                _ => Tween.DelayedCall(seconds, Tick),
            };
            tween.SetEase((Ease)(i % 32)).SetLoops(-1, LoopType.PingPong);
        }
    }

    /// <summary>Setting 200 keys and saving them to a file-backed store.</summary>
    public static void PreferencesSave()
    {
        var dir = Directory.CreateTempSubdirectory("stillwend-prefs-bench");
        try
        {
            using var prefs = Stillwend.Engine.Storage.Preferences.Open(Path.Combine(dir.FullName, "preferences.db"));
            var samples = new double[20];
            for (int run = 0; run < samples.Length; run++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                for (int k = 0; k < 200; k++)
                {
                    // Keys repeat from run to run, so later runs overwrite what the first one
                    // added.
                    if (k % 3 == 0) prefs.SetInt("key" + k, run * k);
                    else if (k % 3 == 1) prefs.SetFloat("key" + k, run * 0.5f + k);
                    else prefs.SetString("key" + k, "value " + run);
                }
                prefs.Save();
                // The sample covers the 200 sets as well as the save.
                samples[run] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(samples);
            Report.Figure("engine.prefs_save_ms", Report.Percentile(samples, 50), "ms");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
