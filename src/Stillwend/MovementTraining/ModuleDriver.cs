using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend.MovementTraining;

/// <summary>Which of the module's scenes a <see cref="ModuleDriver"/> runs.</summary>
public enum ModuleScene
{
    Menu = 0,
    Movement = 1,
}

/// <summary>
/// Runs the module's menu and movement scenes, whose own scripts wait to be called. In the menu it pops the entries
/// in and plays the menu track; Start goes to the movement scene. There it plays the song with its beat threshold,
/// lifts the blackout, fades the mask in and keeps offering orbs, one hand at a time, until the song ends and the
/// menu comes back. The kept music object plays both; opened without one, the driver makes it.
/// </summary>
public sealed class ModuleDriver : Behaviour
{
    public const string MovementSceneName = "Movement";
    public const string MenuSceneName = "MainMenu";

    /// <summary>How long a reached orb's outer shell takes to close before the burst.</summary>
    public const float ShrinkSeconds = 0.15f;

    public ModuleScene Scene;

    /// <summary>The music object made when the scene is opened without the kept one (the start scene's).</summary>
    public GameObject? MusicTemplate;

    // The menu scene.
    public List<AnimatingObject?> MenuEntries = new();
    public AudioClip? MenuTrack;
    public float EntryPopSeconds = 0.6f;
    public float EntryStagger = 0.12f;

    // The movement scene.
    public Records.MusicTrack? Song;
    public qvBeatEffectPool? BeatPool;
    public BeatTrigger? BeatTrigger;
    public VideoMask? VideoMask;
    public GameObject? WhiteOrb;
    public GameObject? BlackOrb;
    public float SpawnSeconds = 1.5f;
    public float NearestAhead = 0.35f;
    public float FarthestAhead = 0.6f;
    public float ReachRadius = 0.12f;
    public float UnreachedSeconds = 3f;
    public float DissolveInSeconds = 0.5f;
    public float DissolveOutSeconds = 0.6f;
    /// <summary>Seconds between the mask fading out at the song's end and the menu loading.</summary>
    public float ExitSeconds = 1.5f;

    private readonly List<LiveOrb> orbs = new();
    private SoundPlayer? player;
    private bool songHeard;
    private bool songEnded;
    private float spawnTimer;
    private float exitTimer = -1;

    /// <summary>The music object's clip queue the scene plays through.</summary>
    public SoundPlayer? Player => player;

    /// <summary>Orbs on offer or bursting now.</summary>
    public int LiveOrbs => orbs.Count;

    /// <summary>True once the song has played to its end.</summary>
    public bool SongEnded => songEnded;

    protected override void Start()
    {
        player = FindMusic();
        if (Scene == ModuleScene.Menu) StartMenu();
        else StartMovement();
    }

    private SoundPlayer? FindMusic()
    {
        var kept = FindFirst<MenuMusic>();
        if (kept == null && MusicTemplate != null)
        {
            var made = Instantiate(MusicTemplate);
            made.name = MusicTemplate.name;
            kept = made.GetComponent<MenuMusic>();
        }
        var found = kept?.GetComponent<SoundPlayer>();
        if (found == null) Stillwend.Logger.Write(Stillwend.Enums.LoggingLevel.Warning, $"ModuleDriver on '{gameObject.name}': no music object with a SoundPlayer; the scene runs silent.");
        return found;
    }

    private void StartMenu()
    {
        for (int i = 0; i < MenuEntries.Count; i++) MenuEntries[i]?.AnimateIn(EntryPopSeconds, EntryStagger * i, 0);
        if (player == null) return;
        player.ClearClips();
        if (player.Source != null) player.Source.loop = true;
        if (MenuTrack != null) player.AddClip(MenuTrack);
    }

    private void StartMovement()
    {
        if (player != null)
        {
            player.ClearClips();
            if (player.Source != null) player.Source.loop = false;
            if (Song?.LeftAudio != null) player.AddClip(Song.LeftAudio);
            if (BeatTrigger != null) BeatTrigger.source = player.Source;
        }
        BeatPool?.SetVisualizerThreshold(Song?.VisualizerThreshold ?? Records.MusicTrack.DefaultVisualizerThreshold);
        if (VideoMask != null)
        {
            VideoMask.ToggleBlackout(false);
            VideoMask.FadeIn();
        }
        spawnTimer = SpawnSeconds;
    }

    protected override void Update()
    {
        if (Scene == ModuleScene.Menu)
        {
            if (VrInput.GetDown(VrInput.Button.Start, VrInput.Controller.All)) SceneManager.LoadScene(MovementSceneName);
            return;
        }
        UpdateSong();
        UpdateOrbs(Time.deltaTime);
    }

    private void UpdateSong()
    {
        if (exitTimer >= 0)
        {
            exitTimer -= Time.deltaTime;
            if (exitTimer < 0) SceneManager.LoadScene(MenuSceneName);
            return;
        }
        var source = player?.Source;
        if (source == null || songEnded) return;
        if (source.isPlaying) songHeard = true;
        else if (songHeard && player!.Queued == 0 && !player.IsPaused)
        {
            songEnded = true;
            VideoMask?.FadeOut();
            exitTimer = ExitSeconds;
        }
    }

    private void UpdateOrbs(float dt)
    {
        for (int i = orbs.Count - 1; i >= 0; i--)
        {
            var orb = orbs[i];
            if (!orb.Target.IsAlive || !orb.Target.gameObject.IsAlive)
            {
                orbs.RemoveAt(i);
                continue;
            }
            orb.Age += dt;
            if (orb.State == OrbState.Offered)
            {
                var hand = Hand(orb.Target.Color);
                if (hand != null && Vector3.Distance(hand.position, orb.Target.transform.position) <= ReachRadius)
                {
                    orb.State = OrbState.Bursting;
                    orb.Target.ShrinkOuterOrb(ShrinkSeconds);
                }
                else if (orb.Age >= UnreachedSeconds)
                {
                    orb.State = OrbState.Dissolving;
                    orb.Age = 0;
                    orb.Target.DissolveOut(DissolveOutSeconds);
                }
            }
            else if (orb.State == OrbState.Dissolving && orb.Age >= DissolveOutSeconds)
            {
                Destroy(orb.Target.gameObject);
                orbs.RemoveAt(i);
                continue;
            }
            orbs[i] = orb;
        }

        if (songEnded) return;
        spawnTimer += dt;
        if (spawnTimer < SpawnSeconds) return;
        spawnTimer -= SpawnSeconds;
        Spawn(Rng.value < 0.5f ? Enums.Color.Black : Enums.Color.White);
    }

    /// <summary>Offers an orb for one hand in front of the user, on that hand's side, and dissolves it in.</summary>
    public KestravaTarget? Spawn(Enums.Color color)
    {
        var template = color == Enums.Color.White ? WhiteOrb : BlackOrb;
        var rig = CameraRig.Current;
        if (template == null || rig == null || !rig.centerEyeAnchor.Alive()) return null;
        var head = rig.centerEyeAnchor;
        var forward = head.forward with { Y = 0 };
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        float side = color == Enums.Color.White ? 1f : -1f;
        var at = head.position + forward * Rng.Range(NearestAhead, FarthestAhead)
            + right * (side * Rng.Range(0.12f, 0.32f)) + Vector3.UnitY * Rng.Range(-0.2f, 0.06f);
        var made = Instantiate(template, at, Quaternion.Identity);
        made.name = template.name;
        var target = made.GetComponent<KestravaTarget>();
        if (target == null)
        {
            Destroy(made);
            return null;
        }
        target.DissolveIn(DissolveInSeconds);
        orbs.Add(new LiveOrb { Target = target });
        return target;
    }

    private static Transform? Hand(Enums.Color color)
    {
        var rig = CameraRig.Current;
        if (rig == null) return null;
        var hand = rig.HandAnchor(color == Enums.Color.White ? HandSide.Right : HandSide.Left);
        return hand.Alive() ? hand : null;
    }

    private enum OrbState
    {
        Offered,
        Bursting,
        Dissolving,
    }

    private struct LiveOrb
    {
        public KestravaTarget Target;
        public OrbState State;
        public float Age;
    }
}
