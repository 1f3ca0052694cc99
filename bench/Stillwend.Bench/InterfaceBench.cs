using System.Diagnostics;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;

namespace Stillwend.Bench;

/// <summary>
/// The interface gallery on a fast clock and a headset device type (buttons that move, raised edges): the frame
/// cost while the pointer sweeps the menu's buttons and the minutes picker coasts, then the bytes allocated per
/// frame while the pointer rests on the raised specimen and the picker coasts.
/// </summary>
internal static class InterfaceBench
{
    private const double Frame = 1.0 / 72.0;

    /// <summary>Frames between two flicks of the picker (a flick takes six, the rest it coasts and snaps).</summary>
    private const int FlickEvery = 90;

    public static void Run()
    {
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-interface-bench");
        try
        {
            var clock = new ManualClock();
            using var app = BenchHost.Create(clock, data, gallery: true, deviceType: Enums.DeviceType.OculusMobileVR);
            var world = app.World;
            var sound = new BenchSoundCard(world);
            app.Boot();
            void Step()
            {
                clock.Advance(Frame);
                world.Step();
                sound.Mix();
            }
            for (int i = 0; InterfaceGallery.Current?.Menu == null; i++)
            {
                if (i > 72 * 120) throw new InvalidOperationException("the gallery was not shown in two minutes of boot time");
                Step();
            }
            // The sections' entry and the pop-ins, then the menu place's first clips and videos.
            for (int i = 0; i < 72 * 30; i++) Step();

            var gallery = InterfaceGallery.Current!;
            var buttons = gallery.Menu!.Buttons;
            var picker = gallery.GetComponentsInChildren<TimeInputScroller>()[0];
            var specimen = gallery.RaisedSpecimen!;
            var events = UiEventSystem.Current;
            var eye = Stillwend.Engine.Rendering.Camera.main!.transform.position;
            void Aim(int pointer, Vector3 at) => events.SetRay(pointer, eye, Vector3.Normalize(at - eye));
            var pickerRect = (RectTransform)picker.transform;
            void Flick(int frame)
            {
                // Pointer 1 presses low on the picker and throws the list upward in six frames.
                int f = frame % FlickEvery;
                if (f > 6) return;
                if (f == 0) Aim(1, pickerRect.TransformPoint(new Vector3(0, -120, 0)));
                else Aim(1, pickerRect.TransformPoint(new Vector3(0, -120 + 45 * f, 0)));
                events.SetPressed(1, f is > 0 and < 6);
            }

            var samples = new double[4000];
            for (int i = 0; i < samples.Length; i++)
            {
                // Pointer 0 sweeps along the buttons at a calm pace, one button every 40 frames (just over half a second).
                float t = i / 40f % buttons.Count;
                int a = (int)t, b = (a + 1) % buttons.Count;
                Aim(0, Vector3.Lerp(buttons[a].transform.position, buttons[b].transform.position, t - a));
                Flick(i);
                clock.Advance(Frame);
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                sound.Mix();
            }
            Array.Sort(samples);
            Report.Figure("interface.frame_p99_us", Report.Percentile(samples, 99), "us");
            if (System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null)
                Console.WriteLine($"detail p50 {Report.Percentile(samples, 50):0} us, p90 {Report.Percentile(samples, 90):0} us, max {samples[^1]:0} us");

            // Resting on the raised button: its push-in and hover inputs happen once, before the count starts.
            Aim(0, specimen.transform.position);
            for (int i = 0; i < 200; i++)
            {
                Flick(i);
                Step();
            }
            const int counted = 3000;
            long alloc = 0;
            for (int i = 0; i < counted; i++)
            {
                Flick(i);
                clock.Advance(Frame);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                sound.Mix();
            }
            Report.Figure("interface.alloc_bytes_per_frame", (double)alloc / counted, "bytes");
            var edges = specimen.GetComponent<Draw3DButton>();
            if (edges == null || !edges.IsRendering) Console.Error.WriteLine("interface: the raised specimen showed no raised edges; the figures do not cover them");
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
