/*
 * Records the engine's lifecycle calls so a test can assert which callbacks ran and in what order.
 * Each override goes through Note, which puts the owning object's name before the call and appends
 * to one list that recorders on different objects share.
 */
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Objects;

/// <summary>Writes every lifecycle call into a shared journal as "name:Call".</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a test; clear it after setup and before the step to be measured.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Recorder? other;

    private void Note(string call) => Journal.Add($"{gameObject.name}:{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
