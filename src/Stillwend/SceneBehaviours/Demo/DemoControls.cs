/*
 * Runs four independent demo behaviours: an exhibit switcher, a one-axis tilt, a swaying camera
 * and a mouse-driven orbit camera. They share no state with one another; each prepares or checks
 * its fields in Start and then works frame by frame. The tilt logic lives in an abstract base, and
 * its sealed subclasses supply only the index of the Euler component to change. Both cameras write
 * their own transform from that of a target object and skip the frame when no target is set.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Physics;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>Steps through a set of exhibits on button One: hides the one shown and shows the next.</summary>
public sealed class CycleThroughMRElements : SceneBehaviour
{
    public List<GameObject?> mrElementsToCycleThrough = new();
    /// <summary>
    /// Must point at the exhibit visible at the start, since the first press hides only this entry.
    /// </summary>
    public int indexInList;

    protected override void Start() => Require(mrElementsToCycleThrough.Count > 0, nameof(mrElementsToCycleThrough));

    protected override void Update()
    {
        // The count test also protects the indexing and the modulo below, which would fail on an
        // empty list.
        if (Idle || mrElementsToCycleThrough.Count == 0 || !VrInput.GetDown(VrInput.Button.One)) return;
        mrElementsToCycleThrough[indexInList]?.SetActive(false);
        // Wraps at the end: with three entries, index 2 goes to 0. A null entry still takes its
        // turn, showing nothing.
        indexInList = (indexInList + 1) % mrElementsToCycleThrough.Count;
        mrElementsToCycleThrough[indexInList]?.SetActive(true);
    }
}

/// <summary>Tilts its object about one axis with the horizontal input axis, within limits either side of its start.</summary>
public abstract class RotateAngle : Behaviour
{
    /// <summary>
    /// Degrees allowed below the start angle; MinTiltAngle is the allowance above it.
    /// </summary>
    public float MaxTiltAngle = 20f;
    public float MinTiltAngle = 20f;
    public float tiltSpeed = 30f;
    public bool invertMovement;

    public Vector3 curRot;
    private float lower, upper;

    /// <summary>The Euler axis tilted: 0 for x, 1 for y, 2 for z.</summary>
    protected abstract int Axis { get; }

    protected override void Start()
    {
        curRot = transform.localEulerAngles;
        float start = curRot[Axis];
        // Maps the angle to a signed one so the limits run continuously through zero: 350 becomes
        // -10, giving -30 to 10 with the defaults.
        if (start > 180) start -= 360;
        curRot[Axis] = start;
        (lower, upper) = (start - MaxTiltAngle, start + MinTiltAngle);
    }

    protected override void Update()
    {
        float change = Input.GetAxis("Horizontal") * Time.deltaTime * tiltSpeed;
        // Clamps the stored angle, not one read back from the transform, so it stays in the signed
        // range set up in Start.
        curRot[Axis] = Math.Clamp(curRot[Axis] + (invertMovement ? change : -change), lower, upper);
        transform.localEulerAngles = curRot;
    }
}

public sealed class RotateAngleX : RotateAngle
{
    protected override int Axis => 0;
}

public sealed class RotateAngleY : RotateAngle
{
    protected override int Axis => 1;
}

public sealed class RotateAngleZ : RotateAngle
{
    protected override int Axis => 2;
}

/// <summary>A fly-over camera that sways slowly above and beside the object it looks at.</summary>
public sealed class CameraMovement : SceneBehaviour
{
    public GameObject? go;
    public float t;

    protected override void Start() => Require(go != null, nameof(go));

    protected override void Update()
    {
        if (Idle || go == null) return;
        float dt = Time.deltaTime;
        // Swings between -1 and 1, one cycle taking about 25 seconds (2π / 0.25).
        t = MathF.Sin(0.25f * Time.realtimeSinceStartup);
        var target = go.transform.position;
        // Height stays around 20 in world units, whatever the target's Y. At dt 0.02 the camera
        // covers a tenth of the remaining gap.
        transform.position = Vector3.Lerp(transform.position, new Vector3(target.X - 10, t + 20, target.Z + 15), Math.Clamp(5 * dt, 0, 1));
        transform.rotation = Quaternion.Slerp(transform.rotation, EulerMath.FromEuler(30 + 3 * t, 155, 3 * t), Math.Clamp(dt, 0, 1));
    }
}

/// <summary>
/// Orbits a camera round its target with the mouse, the wheel for distance; it keeps in front of anything between
/// the target and itself.
/// </summary>
public sealed class CameraOrbit : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;

    protected override void Start()
    {
        var angles = transform.eulerAngles;
        rotationYAxis = angles.Y;
        rotationXAxis = angles.X;
        if (GetComponent<Rigidbody>() is { } body) body.freezeRotation = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (Input.GetMouseButton(0))
        {
            velocityX += xSpeed * Input.GetAxis("Mouse X") * distance * 0.02f;
            velocityY += ySpeed * Input.GetAxis("Mouse Y") * 0.02f;
        }
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        // Wraps before clamping, so 365 counts as 5 and not as the upper limit.
        if (rotationXAxis < -360) rotationXAxis += 360;
        if (rotationXAxis > 360) rotationXAxis -= 360;
        rotationXAxis = Math.Clamp(rotationXAxis, yMinLimit, yMaxLimit);
        var rotation = EulerMath.FromEuler(rotationXAxis, rotationYAxis, 0);
        distance = Math.Clamp(distance - 5 * Input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
        if (Physics.Linecast(target.position, transform.position, out var hit)) distance -= hit.distance;
        transform.rotation = rotation;
        // Backing off along the rotated Z axis leaves the camera facing the target.
        transform.position = target.position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        float dt = Time.deltaTime;
        // Velocity outlives the drag and decays: at dt 0.02 and smoothTime 2 it loses 4% a frame,
        // so a larger smoothTime stops the orbit sooner.
        velocityX += (0 - velocityX) * Math.Clamp(dt * smoothTime, 0, 1);
        velocityY += (0 - velocityY) * Math.Clamp(dt * smoothTime, 0, 1);
    }
}
