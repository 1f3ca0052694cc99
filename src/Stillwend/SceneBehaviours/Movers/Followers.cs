using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>Glides after <see cref="ToFollow"/> with critically damped smoothing.</summary>
public sealed class FollowSphere : SceneBehaviour
{
    public Transform? ToFollow;
    public float SmoothTime = 0.3f;
    public Vector3 yVelocity;

    protected override void Start() => Require(ToFollow != null, nameof(ToFollow));

    protected override void Update()
    {
        if (Idle || ToFollow == null) return;
        transform.position = MotionMath.SmoothDamp(transform.position, ToFollow.position, ref yVelocity, SmoothTime, Time.deltaTime);
    }
}

/// <summary>Keeps the offset it had at the start from its target, the main camera when none is set.</summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;
    public bool enable;
    public Vector3 playerOffset;

    protected override void Start()
    {
        if (target == null && Camera.main != null) target = Camera.main.transform;
        if (target == null)
        {
            EngineLog.Info("FollowTarget needs a target to be assigned");
            return;
        }
        enable = true;
        playerOffset = target.position - transform.position;
    }

    protected override void Update()
    {
        if (enable && target != null) transform.position = target.position - playerOffset;
    }
}

/// <summary>Removes its object two seconds after its first frame.</summary>
public sealed class DestroyAfterTime : Behaviour
{
    public const float Seconds = 2f;

    protected override void Start() => Destroy(gameObject, Seconds);
}

/// <summary>Removes its object as soon as it is made, when <see cref="ShouldDelete"/> is set.</summary>
public sealed class DeleteOnAwake : Behaviour
{
    public bool ShouldDelete = true;

    protected override void Awake()
    {
        if (ShouldDelete) Destroy(gameObject);
    }
}

/// <summary>Marks the onboarding meadow's reverb zone; it does nothing of its own.</summary>
public sealed class AssignReverbZoneOnboarding : Behaviour
{
}
