using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>Makes its light flicker irregularly below its authored intensity, by up to <see cref="flickerIntensity"/>.</summary>
public sealed class LightFlicker : SceneBehaviour
{
    public bool flicker = true;
    public float flickerIntensity = 0.5f;
    public float baseIntensity;

    private Light? lightComp;

    protected override void Awake()
    {
        lightComp = GetComponent<Light>();
        if (lightComp != null) baseIntensity = lightComp.intensity;
    }

    protected override void Start() => Require(lightComp != null, "light");

    protected override void Update()
    {
        if (Idle || !flicker || lightComp == null) return;
        // A fresh x every frame makes the flicker irregular rather than a smooth wave.
        float n = Math.Clamp(MotionMath.PerlinNoise(Rng.Range(0f, 1000f), Time.time), 0f, 1f);
        lightComp.intensity = baseIntensity - flickerIntensity + flickerIntensity * n;
    }
}

/// <summary>
/// A far storm: dark for 10 to 60 s, then the bolt shows, turned at random, for 0.25 to 2 s; its thunder follows
/// from one of four sources, the louder the sooner. Enabled again, the storm starts from the dark wait.
/// </summary>
public sealed class Lightning : SceneBehaviour
{
    public const float onMin = 0.25f;
    public const float onMax = 2f;

    public float offMin = 10f;
    public float offMax = 60f;
    public AudioSource? ThunderAudioA;
    public AudioSource? ThunderAudioB;
    public AudioSource? ThunderAudioC;
    public AudioSource? ThunderAudioD;
    public GameObject? LightningBolt;
    public int ThunderRND = 1;
    public float ThunderVol;
    public float ThunderWait;

    private const int MaxPendingThunder = 4;
    private readonly float[] thunderDue = new float[MaxPendingThunder];
    private int pendingThunder;
    private bool lit;
    private float waitLeft;

    /// <summary>Whether the bolt is showing.</summary>
    public bool Lit => lit;

    protected override void Start() => Require(LightningBolt != null, nameof(LightningBolt));

    protected override void OnEnable()
    {
        lit = false;
        pendingThunder = 0;
        waitLeft = Rng.Range(offMin, offMax);
    }

    protected override void Update()
    {
        if (Idle || LightningBolt == null) return;
        float dt = Time.deltaTime;
        for (int k = pendingThunder - 1; k >= 0; k--)
        {
            thunderDue[k] -= dt;
            if (thunderDue[k] > 0) continue;
            Thunder();
            thunderDue[k] = thunderDue[--pendingThunder];
        }

        waitLeft -= dt;
        if (waitLeft > 0) return;
        if (!lit)
        {
            LightningBolt.SetActive(true);
            LightningBolt.transform.Rotate(0, Rng.Range(1, 360), 0);
            StartThunder();
            lit = true;
            waitLeft = Rng.Range(onMin, onMax);
        }
        else
        {
            LightningBolt.SetActive(false);
            lit = false;
            waitLeft = Rng.Range(offMin, offMax);
        }
    }

    private void StartThunder()
    {
        ThunderRND = Rng.Range(1, 5);
        ThunderVol = Rng.Range(0.05f, 0.2f);
        ThunderWait = 7f - 9f * ThunderVol;
        if (pendingThunder < MaxPendingThunder) thunderDue[pendingThunder++] = ThunderWait;
    }

    private void Thunder()
    {
        var source = ThunderRND switch
        {
            1 => ThunderAudioA,
            2 => ThunderAudioB,
            3 => ThunderAudioC,
            4 => ThunderAudioD,
            _ => null,
        };
        ThunderRND = 0;
        if (source == null) return;
        source.volume = ThunderVol;
        source.time = 0;
        source.Play();
    }
}

/// <summary>Gives its camera far view distances for the marker layers 13 to 16 and the far plane for the rest.</summary>
public sealed class LayerCullDistance : SceneBehaviour
{
    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (!Require(camera != null, "camera")) return;
        var distances = new float[32];
        distances[13] = 50;
        distances[14] = 100;
        distances[15] = 150;
        distances[16] = 200;
        camera!.layerCullDistances = distances;
    }
}
