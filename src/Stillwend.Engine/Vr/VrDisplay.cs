using System.Globalization;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The headset's display and performance settings: refresh rate, eye-buffer scale, foveation, multisampling and
/// CPU and GPU levels. On the desktop they change nothing but are kept and logged, so the application's choices
/// can be seen and tested. Setting a value it already has logs nothing.
/// </summary>
public sealed class VrDisplay
{
    private float[] frequencies = [60f, 72f, 90f];
    private float frequency = 72f;
    private float eyeScale = 1f;
    private int foveation;
    private int msaa = 4;
    private int cpuLevel = 2, gpuLevel = 2;

    /// <summary>The refresh rates the display offers, in Hz; the desktop may set those of its monitor.</summary>
    public IReadOnlyList<float> DisplayFrequenciesAvailable
    {
        get => frequencies;
        set
        {
            if (value == null || value.Count == 0) return;
            var copy = new float[value.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = value[i];
            frequencies = copy;
        }
    }

    /// <summary>The display refresh rate in Hz; a rate the display does not offer is refused with a warning.</summary>
    public float DisplayFrequency
    {
        get => frequency;
        set
        {
            if (value == frequency) return;
            if (Array.IndexOf(frequencies, value) < 0)
            {
                EngineLog.Warning(Inv($"VR display frequency {value} Hz is not available; staying at {frequency} Hz"));
                return;
            }
            frequency = value;
            EngineLog.Info(Inv($"VR display frequency set to {value} Hz"));
        }
    }

    /// <summary>The eye-buffer (eye-texture) resolution scale, kept between 0.1 and 2.</summary>
    public float EyeTextureResolutionScale
    {
        get => eyeScale;
        set
        {
            if (float.IsNaN(value)) return;
            value = Math.Clamp(value, 0.1f, 2f);
            if (value == eyeScale) return;
            eyeScale = value;
            EngineLog.Info(Inv($"VR eye-buffer scale set to {value}"));
        }
    }

    /// <summary>The foveation level as the tiled multi-resolution setting.</summary>
    public TiledMultiResLevel TiledMultiResLevel
    {
        get => (TiledMultiResLevel)foveation;
        set => SetFoveation((int)value);
    }

    /// <summary>The same foveation level as the fixed foveated rendering setting.</summary>
    public FixedFoveatedRenderingLevel FixedFoveatedRenderingLevel
    {
        get => (FixedFoveatedRenderingLevel)foveation;
        set => SetFoveation((int)value);
    }

    /// <summary>The multisampling level the runtime recommends for the eye buffers.</summary>
    public int RecommendedMsaaLevel => 4;

    /// <summary>The multisampling level in use (1, 2, 4 or 8 samples).</summary>
    public int MsaaLevel
    {
        get => msaa;
        set
        {
            if (value is not (1 or 2 or 4 or 8))
            {
                EngineLog.Warning(Inv($"VR multisampling level {value} is not 1, 2, 4 or 8; staying at {msaa}"));
                return;
            }
            if (value == msaa) return;
            msaa = value;
            EngineLog.Info(Inv($"VR multisampling level set to {value}"));
        }
    }

    /// <summary>The CPU performance level (0 lowest to 5).</summary>
    public int CpuLevel
    {
        get => cpuLevel;
        set => SetLevel(ref cpuLevel, value, "CPU");
    }

    /// <summary>The GPU performance level (0 lowest to 5).</summary>
    public int GpuLevel
    {
        get => gpuLevel;
        set => SetLevel(ref gpuLevel, value, "GPU");
    }

    /// <summary>Whether the runtime can report the GPU utilisation.</summary>
    public bool GpuUtilSupported { get; set; }

    /// <summary>The GPU utilisation 0 to 1, when supported.</summary>
    public float GpuUtilLevel { get; set; }

    private void SetFoveation(int level)
    {
        level = Math.Clamp(level, 0, 4);
        if (level == foveation) return;
        foveation = level;
        EngineLog.Info(Inv($"VR foveation level set to {(FixedFoveatedRenderingLevel)level}"));
    }

    private static void SetLevel(ref int field, int value, string what)
    {
        value = Math.Clamp(value, 0, 5);
        if (value == field) return;
        field = value;
        EngineLog.Info(Inv($"VR {what} level set to {value}"));
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
