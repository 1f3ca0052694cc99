using System.Globalization;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Keeps a place's own ambience silent while a session's entry transition runs, then gives each source back the
/// volume it was made with and, with the root object, the user's stored levels on top.
/// </summary>
public sealed class TurnOffEnvironmentAudio : Behaviour
{
    public List<AudioSource?> environmentAudioSources = new();
    public List<float> environmentAudioSourceVolumes = new();

    // Waits running: one from creation, one from each enabling during a transition. Each ends with a restore.
    private int waits;

    private static bool TransitionRunning => Overlord.Instance is { transitionAnimationFinished: false };

    protected override void Awake()
    {
        environmentAudioSourceVolumes = new List<float>(environmentAudioSources.Count);
        foreach (var source in environmentAudioSources) environmentAudioSourceVolumes.Add(source?.volume ?? 0f);
        if (TransitionRunning) StartWait();
    }

    protected override void OnEnable()
    {
        if (!TransitionRunning) Restore();
        else StartWait();
    }

    protected override void OnDisable() => waits = 0;

    protected override void Update()
    {
        if (waits == 0 || TransitionRunning) return;
        for (; waits > 0; waits--)
        {
            EngineLog.Info("Turning environment audio back on");
            Restore();
        }
        Overlord.Instance?.AudioManager?.LoadAudioSettingsIntoMeditation();
    }

    // Every wait silences the sources as it starts: a place shown by the transition must not be heard through it.
    private void StartWait()
    {
        EngineLog.Info("Waiting for transition to finish");
        foreach (var source in environmentAudioSources)
            if (source != null) source.volume = 0f;
        waits++;
    }

    private void Restore()
    {
        for (int i = 0; i < environmentAudioSources.Count && i < environmentAudioSourceVolumes.Count; i++)
        {
            float volume = environmentAudioSourceVolumes[i];
            EngineLog.Info("environment audio volume: " + volume.ToString(CultureInfo.InvariantCulture));
            var source = environmentAudioSources[i];
            if (source != null) source.volume = volume;
        }
    }
}

/// <summary>
/// Moves an aurora's two particle systems through the colours of a list of numbers (0 to 100 across three colours),
/// the root object's table after any authored entries, holding each number about 2.3 / <see cref="lerpTime"/> s.
/// </summary>
public sealed class AdjustAuroraColors : SceneBehaviour
{
    public GameObject? auroraGlow;
    public GameObject? auroraPlanes;
    public Color zeroColor = Color.white;
    public Color fiftyColor = Color.white;
    public Color hundredColor = Color.white;
    public float lerpTime = 0.1f;
    public List<int> colorNumberList = new();
    public int colorIndex;
    public float t;
    public int len;

    private ParticleSystem.MainModule? glow;
    private ParticleSystem.MainModule? planes;

    protected override void Start()
    {
        glow = auroraGlow?.GetComponent<ParticleSystem>()?.main;
        planes = auroraPlanes?.GetComponent<ParticleSystem>()?.main;
        if (!Require(glow != null, $"particle system on {nameof(auroraGlow)}") || !Require(planes != null, $"particle system on {nameof(auroraPlanes)}")) return;
        if (Overlord.Instance is { } root) colorNumberList.AddRange(root.northernLightsAuroraGlowColorNumbers);
        len = colorNumberList.Count;
        if (len == 0)
            Logger.Write(Enums.LoggingLevel.Warning, nameof(AdjustAuroraColors), "Start", $"'{gameObject.name}' has no aurora colour numbers; its colours stay as authored.");
    }

    protected override void Update()
    {
        if (Idle || len == 0) return;
        if (colorIndex >= len) colorIndex = 0;
        float factor = Math.Clamp(lerpTime * Time.deltaTime, 0f, 1f);
        var target = ColorOf(colorNumberList[colorIndex]);
        Follow(glow, target, factor);
        Follow(planes, target, factor);
        t += (1f - t) * MathF.Min(1f, factor);
        if (t > 0.9f)
        {
            colorIndex = (colorIndex + 1) % len;
            t = 0f;
        }
    }

    /// <summary>The colour a number stands for: 0, 50 and 100 and above are the three colours, between them a blend.</summary>
    public Color ColorOf(int number) => number switch
    {
        0 => zeroColor,
        > 0 and < 50 => Color.Lerp(zeroColor, fiftyColor, number / 50f),
        50 => fiftyColor,
        > 50 and < 100 => Color.Lerp(fiftyColor, hundredColor, (number - 50) / 50f),
        _ => hundredColor,
    };

    private static void Follow(ParticleSystem.MainModule? main, Color target, float factor)
    {
        if (main == null) return;
        main.startColor = Color.Lerp(main.startColor, target, factor);
        main.startColorMax = null;
    }
}

/// <summary>
/// Sways a hanging lantern or bell to and fro about world yaw 0, turning back just past 5 degrees either way, at
/// the root object's icon speed; without the root object it holds still.
/// </summary>
public sealed class IconRotate : Behaviour
{
    public int rotatingRight = 1;

    protected override void Update()
    {
        if (Overlord.Instance is not { } root) return;
        float yaw = transform.eulerAngles.Y;
        if (yaw > 350 && yaw < 355 && rotatingRight == -1) rotatingRight = 1;
        if (yaw > 5 && yaw < 10 && rotatingRight == 1) rotatingRight = -1;
        transform.Rotate(0, root.iconRotationSpeed * Time.deltaTime * rotatingRight, 0);
    }
}

/// <summary>Keeps a light the colour of a mesh's material, copied every tenth frame.</summary>
public sealed class qvAmbientLighting : Behaviour
{
    public Light? light;
    public MeshRenderer? holder;

    protected override void Update()
    {
        if (light == null || holder?.sharedMaterial == null || Time.frameCount % 10 != 0) return;
        light.color = holder.sharedMaterial.color;
    }
}
