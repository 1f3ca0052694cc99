using System.Reflection;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Objects;

/// <summary>
/// One call an authored file binds to an event: a public method without parameters on a component, looked up once
/// when the file is built.
/// </summary>
public sealed class SceneCall
{
    private readonly MethodInfo method;
    private readonly Action invoke;

    private SceneCall(Component target, MethodInfo method)
    {
        Target = target;
        this.method = method;
        invoke = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
    }

    /// <summary>The component whose method is called.</summary>
    public Component Target { get; }

    public string MethodName => method.Name;

    /// <summary>
    /// The call of <paramref name="methodName"/> on <paramref name="target"/>; null, with the reason, when the
    /// component has no public instance method of that name that takes nothing and returns nothing.
    /// </summary>
    public static SceneCall? Bind(Component target, string methodName, out string? error)
    {
        var type = target.GetType();
        var found = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        error = found == null ? $"{type.Name} has no public method {methodName}() without parameters"
            : found.ReturnType != typeof(void) ? $"{type.Name}.{methodName}() returns a value; an event calls only methods that return nothing"
            : found.ContainsGenericParameters ? $"{type.Name}.{methodName}() is generic"
            : null;
        return error == null ? new SceneCall(target, found!) : null;
    }

    internal SceneCall For(ObjectRemap remap)
    {
        var mapped = remap.Map(Target);
        return ReferenceEquals(mapped, Target) ? this : new SceneCall(mapped, method);
    }

    internal void Invoke() => invoke();
}

/// <summary>
/// The calls an authored file binds to one event (a click, the end of an animator state). Calls run in file order;
/// a call whose component is gone is left out, and one that throws is logged while the rest still run. An
/// instantiated copy calls the copies of components inside its own tree.
/// </summary>
public sealed class SceneEvent : IInstanceCopy
{
    private readonly List<SceneCall> calls;

    public SceneEvent() => calls = new();

    public SceneEvent(IEnumerable<SceneCall> calls) => this.calls = new(calls);

    public IReadOnlyList<SceneCall> Calls => calls;

    public int Count => calls.Count;

    /// <summary>
    /// Makes every call; <paramref name="source"/> and <paramref name="detail"/> name the event in a failure's log
    /// line (a call that succeeds writes and allocates nothing).
    /// </summary>
    public void Invoke(string source, string? detail = null)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Target.IsAlive) continue;
            try { call.Invoke(); }
            catch (Exception e)
            {
                EngineLog.Error($"{source}{(detail != null ? " '" + detail + "'" : "")}: {call.Target.GetType().Name}.{call.MethodName}() on '{call.Target.gameObject?.name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>This event's calls pointed at the copies of an instantiated tree.</summary>
    public SceneEvent For(ObjectRemap remap)
    {
        if (calls.Count == 0) return new SceneEvent();
        var copy = new SceneEvent();
        foreach (var call in calls) copy.calls.Add(call.For(remap));
        return copy;
    }

    object IInstanceCopy.CopyForInstance(ObjectRemap remap) => For(remap);
}
