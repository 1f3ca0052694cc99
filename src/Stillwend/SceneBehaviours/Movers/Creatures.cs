using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// A creature that wanders in a box: it walks to a random point over a random time, facing its way by mirroring x,
/// rests a random time, and goes again. Shown again after being hidden, it sets off anew from where it stands.
/// </summary>
public sealed class AlienMove : SceneBehaviour
{
    public const string WalkingFlag = "IsWalking";

    public Vector3 m_TopLeftBound;
    public Vector3 m_BottomRightBound;
    public float m_MinMoveTime = 2f;
    public float m_MaxMoveTime = 5f;
    public float m_MinWaitTime;
    public float m_MaxWaitTime = 2f;
    public Animator? m_Animator;

    private Transform m_Transform = null!;
    private Vector3 m_Position;
    private bool started;
    private bool moving;
    private Vector3 moveFrom;
    private float elapsed;
    private float moveTime;
    private float waitTime;
    private float waited;

    /// <summary>The point the creature is walking to, or last walked to.</summary>
    public Vector3 Target => m_Position;

    /// <summary>Whether it is walking (else resting).</summary>
    public bool Moving => moving;

    protected override void Awake() => m_Transform = transform;

    protected override void Start()
    {
        if (!Require(m_Animator != null, nameof(m_Animator))) return;
        started = true;
        SetOff();
    }

    // The walk is a state kept across frames, so hiding the creature pauses it and showing it again restarts it here.
    protected override void OnEnable()
    {
        if (started && !Idle) SetOff();
    }

    protected override void Update()
    {
        if (!started || Idle) return;
        float dt = Time.deltaTime;
        if (moving)
        {
            if (elapsed < moveTime)
            {
                m_Transform.position = Vector3.Lerp(moveFrom, m_Position, elapsed / moveTime);
                elapsed += dt;
                return;
            }
            moving = false;
            m_Animator!.SetBool(WalkingFlag, false);
            waited = 0;
        }
        waited += dt;
        if (waited >= waitTime) NextMove();
    }

    private void SetOff()
    {
        m_Position = m_Transform.position;
        NextMove();
    }

    private void NextMove()
    {
        var target = new Vector3(
            Between(m_TopLeftBound.X, m_BottomRightBound.X),
            Between(m_TopLeftBound.Y, m_BottomRightBound.Y),
            Between(m_TopLeftBound.Z, m_BottomRightBound.Z));
        m_Transform.localScale = target.X < m_Position.X ? new Vector3(-1, 1, 1) : Vector3.One;
        m_Position = target;
        moveTime = Rng.Range(m_MinMoveTime, m_MaxMoveTime);
        waitTime = Rng.Range(m_MinWaitTime, m_MaxWaitTime);
        moveFrom = m_Transform.position;
        elapsed = 0;
        moving = true;
        m_Animator!.SetBool(WalkingFlag, true);
        m_Transform.position = moveFrom;
        elapsed += Time.deltaTime;
    }

    private static float Between(float a, float b) => Rng.Range(MathF.Min(a, b), MathF.Max(a, b));
}

/// <summary>Shows one of three animals, or none, each time a scene event calls <see cref="ActivatePanda"/>.</summary>
public sealed class ActivateRandomPanda : SceneBehaviour
{
    public List<GameObject?> Panda = new();
    public int PandaCurrent;

    protected override void Start() => Require(Panda.Count >= 3, $"{nameof(Panda)} list of three");

    public void ActivatePanda()
    {
        if (Idle || Panda.Count < 3) return;
        Panda[PandaCurrent]?.SetActive(false);
        int pick = Rng.Range(0, 4);
        if (pick == 3) return;
        Panda[pick]?.SetActive(true);
        PandaCurrent = pick;
    }
}

/// <summary>
/// A floating lantern: it turns the world's gravity into a gentle lift and caps its body's spin. When it goes, the
/// gravity goes back to the default if it is still the one a lantern set, so later scenes fall as they should.
/// </summary>
public sealed class Sky_Lantern : SceneBehaviour
{
    public Rigidbody? lanternRigidBody;
    public float lanternFloatSpeed = 0.04f;
    public float lanternFloatTopSpeed = 0.3f;

    private PhysicsScene? physics;

    protected override void Start()
    {
        if (!Require(lanternRigidBody != null, nameof(lanternRigidBody))) return;
        physics = gameObject.World?.Service<PhysicsScene>();
        if (physics != null)
        {
            physics.Gravity = new Vector3(0, lanternFloatSpeed, 0);
            physics.GravityOwner = this;
        }
        lanternRigidBody!.maxAngularVelocity = lanternFloatTopSpeed;
    }

    protected override void Update()
    {
        if (!Idle && lanternRigidBody != null) lanternFloatSpeed = lanternRigidBody.velocity.Length();
    }

    protected override void OnDestroy()
    {
        if (physics == null || !ReferenceEquals(physics.GravityOwner, this)) return;
        physics.Gravity = PhysicsScene.DefaultGravity;
        physics.GravityOwner = null;
    }
}

/// <summary>
/// Flies its route of world points at 10 units a second, turning toward a further 90 degrees of yaw at each point
/// reached, at most 100 degrees a second.
/// </summary>
public sealed class Movement : SceneBehaviour
{
    public const float Speed = 10f;
    public const float TurnSpeed = 100f;

    public List<Vector3> points = new();
    public Vector3 orient = new(0, 90, 0);
    public int i;

    protected override void Start() => Require(points.Count > 0, nameof(points));

    protected override void Update()
    {
        if (Idle || points.Count == 0) return;
        int n = points.Count;
        if (MotionMath.SamePoint(transform.position, points[i % n])) i++;
        float dt = Time.deltaTime;
        transform.position = MotionMath.MoveTowards(transform.position, points[i % n], Speed * dt);
        transform.rotation = MotionMath.RotateTowards(transform.rotation, EulerMath.FromEuler(orient * (i % n)), TurnSpeed * dt);
    }
}

/// <summary>
/// Keeps its particles' look when the head rolls: after each frame, turns up to 100 live particles by the change of the
/// main camera's roll.
/// </summary>
public sealed class ParticleCameraRollFix : SceneBehaviour
{
    public const int BufferSize = 100;

    private const string MainCameraTag = "MainCamera";

    public float lastRotation;

    private readonly Particle[] buffer = new Particle[BufferSize];
    private ParticleSystem? system;

    // The main camera is looked up (a search of the tagged objects) only when the one followed stops being it.
    private Camera? head;

    protected override void Start()
    {
        system = GetComponent<ParticleSystem>();
        Require(system != null, "particle system");
    }

    protected override void LateUpdate()
    {
        if (Idle || system == null) return;
        if (head == null || !head.isActiveAndEnabled || !head.gameObject.CompareTag(MainCameraTag)) head = Camera.main;
        if (head == null) return;
        float roll = head.transform.eulerAngles.Z;
        if (roll == lastRotation) return;
        int n = system.GetParticles(buffer);
        float change = roll - lastRotation;
        for (int k = 0; k < n; k++) buffer[k].rotation += change;
        system.SetParticles(buffer, n);
        lastRotation = roll;
    }
}
