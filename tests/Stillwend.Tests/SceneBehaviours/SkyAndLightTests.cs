/*
 * Checks behaviours that change the look of a scene over time: a turning sky, a thunderstorm,
 * shader inputs for a planet and a reflective box, a flickering light, a swaying boat, view
 * distances and a turning globe. Tests set fields, step a simulated world and read back the
 * materials, lights, sounds or transforms that the behaviours wrote. The step length is chosen per
 * test, so expected values follow from frames times step. The seeded random state keeps the storm
 * and the flicker repeatable.
 */
using System.Numerics;
using RotateLight;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class SkyAndLightTests : IDisposable
{
    private readonly TestWorld t = new();

    public SkyAndLightTests() => t.World.Random.InitState(5);

    public void Dispose() => t.Dispose();

    [Fact]
    public void TheSkyTurnsTwoDegreesASecondWrappingAt360()
    {
        var go = new GameObject("sky");
        go.AddComponent<Skybox>().material = new Material("Skybox");
        var turn = go.AddComponent<RotateSkybox>();
        // 2000 frames of 0.1 seconds are 200 seconds, or 400 degrees at two a second; less one
        // full turn that leaves 40.
        t.Frames(200 * 10, 0.1);
        Assert.Equal(40f, turn.rot, 0.5f);
        Assert.Equal(turn.rot, turn.sky!.material!.GetFloat(Skybox.RotationProperty));
    }

    [Fact]
    public void TheStormFlashesWithinItsTimesAndEachFlashPlaysOneThunderAfterItsDelay()
    {
        var storm = new GameObject("storm");
        var bolt = new GameObject("bolt");
        bolt.SetActive(false);
        var clip = AudioClip.Create("thunder", 1, 8000, new float[80000]);
        var sources = Enumerable.Range(0, 4).Select(i =>
        {
            var s = new GameObject("thunder " + i).AddComponent<AudioSource>();
            s.clip = clip;
            return s;
        }).ToArray();
        var lightning = storm.AddComponent<Lightning>();
        (lightning.ThunderAudioA, lightning.ThunderAudioB, lightning.ThunderAudioC, lightning.ThunderAudioD) = (sources[0], sources[1], sources[2], sources[3]);
        lightning.LightningBolt = bolt;

        const double dt = 0.05;
        double now = 0, changedAt = 0, flashAt = 0;
        bool wasLit = false;
        var dark = new List<double>();
        var lit = new List<double>();
        var thunderDelays = new List<(double Delay, float Volume)>();
        float flashVolume = 0;
        bool[] playing = new bool[4];
        for (int f = 0; f < (int)(20 * 60 / dt); f++)
        {
            t.Frame(dt);
            now += dt;
            // A change of state ends an interval, so its length goes to the list of the state just
            // left, before wasLit is updated. The first dark interval runs from the start of the
            // test.
            if (bolt.activeSelf != wasLit)
            {
                (wasLit ? lit : dark).Add(now - changedAt);
                changedAt = now;
                wasLit = bolt.activeSelf;
                if (wasLit) (flashAt, flashVolume) = (now, lightning.ThunderVol);
            }
            for (int k = 0; k < 4; k++)
            {
                bool isPlaying = sources[k].isPlaying;
                // Only the step from silent to playing counts, so a clip that sounds over many
                // frames is recorded as one thunder.
                if (isPlaying && !playing[k]) thunderDelays.Add((now - flashAt, sources[k].volume));
                playing[k] = isPlaying;
            }
        }

        // Even with the longest times, 60 seconds dark and 2 lit, 1200 seconds hold 19 flashes, so
        // 15 is a lenient floor.
        Assert.True(dark.Count >= 15, $"{dark.Count} flashes in 20 minutes");
        // Changes are seen only at frame ends, so a measured length can be off by one step either
        // way.
        Assert.All(dark, d => Assert.InRange(d, 10 - dt, 60 + dt));
        Assert.All(lit, d => Assert.InRange(d, 0.25 - dt, 2 + dt));
        // The last flash may come too close to the end for its thunder to be heard, hence one
        // fewer is allowed.
        Assert.InRange(thunderDelays.Count, dark.Count - 1, dark.Count);
        Assert.All(thunderDelays, th =>
        {
            Assert.InRange(th.Volume, 0.05f, 0.2f);
            // Louder thunder comes sooner: volume 0.2 gives 5.2 seconds and 0.05 gives 6.55. Both
            // are shorter than the 10 seconds of darkness between flashes, so flashAt still
            // belongs to the right flash when its thunder starts.
            Assert.Equal(7 - 9 * th.Volume, th.Delay, 0.11);
        });
    }

    [Fact]
    public void APlanetScaledTenGetsItsRadiiAndScalesInBothMaterials()
    {
        var sun = new GameObject("sun") { tag = "Sun" };
        // The tilt gives the sun's forward vector a Y part, so the light check below does not
        // merely compare zeros. The planet is never handed the sun and has to find it.
        sun.transform.eulerAngles = new Vector3(30, 0, 0);
        var planet = new GameObject("planet");
        planet.transform.localScale = new Vector3(10, 10, 10);
        var atmo = planet.AddComponent<Atmo>();
        atmo.m_groundMaterial = new Material("Ground");
        atmo.m_skyMaterial = new Material("Sky");
        t.Frame();
        foreach (var m in new[] { atmo.m_groundMaterial, atmo.m_skyMaterial })
        {
            Assert.Equal(10f, m.GetFloat("fInnerRadius"), 4);
            // The outer radius is 1.025 times the inner one. The scale is 1 over the gap between
            // them: 1 / 0.25 is 4, and the last value is four times that.
            Assert.Equal(10.25f, m.GetFloat("fOuterRadius"), 4);
            Assert.Equal(4f, m.GetFloat("fScale"), 3);
            Assert.Equal(16f, m.GetFloat("fScaleOverScaleDepth"), 2);
            var light = m.GetVector("v3LightPos");
            Assert.Equal(-sun.transform.forward.Y, light.Y, 4);
        }
    }

    [Fact]
    public void TheReflectionFeedSwitchesItsKeywordsAndCullingFromItsFields()
    {
        var box = new GameObject("box");
        box.transform.position = new Vector3(1, 2, 3);
        var material = new Material("Reflective");
        box.AddComponent<MeshRenderer>().sharedMaterial = material;
        var fri = box.AddComponent<FRI>();
        fri.twoSide = true;
        fri.bumpTexture = new Texture2D(2, 2);
        fri.bumpOrder = FRI.BumpOrder.XYZ;
        fri.center = new Vector3(0, 1, 0);
        t.Frame();
        Assert.Equal(0f, material.GetFloat("_Cull"));
        Assert.True(material.IsKeywordEnabled("_FRI_BUMP_ORDER_XYZ"));
        Assert.False(material.IsKeywordEnabled("_FRI_BUMP_ORDER_XZY"));
        Assert.True(material.IsKeywordEnabled("_FRI_BUMP") && material.IsKeywordEnabled("_FRI_LOCAL"));
        Assert.False(material.IsKeywordEnabled("_FRI_BUMP2"));
        // In world space the centre is the box's position plus its own offset: (1, 2, 3) and (0,
        // 1, 0) make (1, 3, 3). In object space, further down, the offset is passed on alone.
        Assert.Equal(new Vector4(1, 3, 3, 0), material.GetVector("_FriCenter"));
        Assert.Equal(new Vector4(0, 1, 0, 0), material.GetVector("_FriForwardAxis"));

        fri.twoSide = false;
        fri.bumpTexture = null;
        fri.isObjectSpace = true;
        // The same material is fed again, so keywords switched on by the earlier frame must be
        // actively switched off, not just left unset.
        t.Frame();
        Assert.Equal(2f, material.GetFloat("_Cull"));
        Assert.False(material.IsKeywordEnabled("_FRI_BUMP"));
        Assert.True(material.IsKeywordEnabled("_FRI_OBJECT_SPACE"));
        Assert.Equal(new Vector4(0, 1, 0, 0), material.GetVector("_FriCenter"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlickeringLightStaysBelowItsIntensityAndAStillOneIsLeftAsAuthored(bool flicker)
    {
        var fire = new GameObject("fire");
        var light = fire.AddComponent<Light>();
        light.intensity = 2f;
        var flickerer = fire.AddComponent<LightFlicker>();
        flickerer.flicker = flicker;
        var seen = new HashSet<float>();
        for (int f = 0; f < 200; f++)
        {
            t.Frame();
            Assert.InRange(light.intensity, 1.5f, 2f);
            seen.Add(light.intensity);
        }
        // Both cases in one check: a flickering light must show more than 20 different values, a
        // still one must not.
        Assert.Equal(flicker, seen.Count > 20);
        if (!flicker) Assert.Equal(2f, light.intensity);
    }

    [Fact]
    public void ASwaySwingsFifteenDegreesAboutTheVerticalWithAPeriodOfTwoPi()
    {
        var boat = new GameObject("boat").AddComponent<SinRotationOffset>();
        float widest = 0;
        // 720 steps of 0.01 are 7.2 seconds, longer than one period of about 6.28, so the widest
        // swing is certain to be passed.
        for (int f = 0; f < 720; f++)
        {
            t.Frame(0.01);
            widest = MathF.Max(widest, MotionMath.Angle(Quaternion.Identity, boat.transform.localRotation));
        }
        Assert.Equal(15f, widest, 0.2f);
        // On the sine of time: 15 |sin t| degrees away from where it started.
        Assert.Equal(15f * MathF.Abs(MathF.Sin((float)t.World.GameTime)), MotionMath.Angle(Quaternion.Identity, boat.transform.localRotation), 0.3f);
    }

    [Fact]
    public void TheMarkerLayersGetTheirViewDistancesAndTheGlobeTurnsOnPhysicsSteps()
    {
        var eye = new GameObject("eye").AddComponent<Camera>();
        eye.farClipPlane = 1000;
        eye.gameObject.AddComponent<LayerCullDistance>();
        var globe = new GameObject("globe").AddComponent<EarthMovments>();
        globe.rotationSpeed = 10f;
        globe.linkedObject = new GameObject("moon");
        t.Frames(72);
        Assert.Equal([50f, 100f, 150f, 200f], new[] { 13, 14, 15, 16 }.Select(eye.CullDistance));
        Assert.Equal(1000f, eye.CullDistance(3));
        // One second at 10 degrees a second. The globe moves in whole physics steps, so it may lag
        // slightly behind the frames, and the range reaches further below 10 than above.
        Assert.InRange(globe.transform.localEulerAngles.Z, 9.7f, 10.1f);
        Assert.Equal(globe.transform.localEulerAngles.Z, globe.linkedObject.transform.localEulerAngles.Z, 3);
    }
}
