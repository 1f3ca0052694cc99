/*
 * Provides the components and resolvers that the scene tests load through JSON files. SceneProbe
 * appends its lifecycle calls to one static journal, so tests can check the order of calls across
 * objects and scenes, and its reference fields show what a file's refs were bound to. ValueBox
 * offers one target per kind of value, with Mood, Parts, Waypoint and Span2 as its enum, flags,
 * class and struct cases. The two resolvers turn asset and record names into fakes that compare by
 * value, so an expected result can simply be built anew.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

/// <summary>Writes its lifecycle calls as "name:Call" and holds the reference fields the fixture scenes fill.</summary>
public sealed class SceneProbe : Behaviour
{
    /// <summary>
    /// Shared by all probes and not emptied here; a test that counts on positions or absence clears
    /// it first.
    /// </summary>
    public static readonly List<string> Journal = new();

    public SceneProbe? other;
    public GameObject? target;
    public Transform? anchor;
    public GameObject? lamp;

    protected internal override void Awake() => Journal.Add(gameObject.name + ":Awake");
    protected internal override void OnEnable() => Journal.Add(gameObject.name + ":OnEnable");
    protected internal override void Start() => Journal.Add(gameObject.name + ":Start");
    protected internal override void OnDestroy() => Journal.Add(gameObject.name + ":OnDestroy");
}

public enum Mood { Calm, Bright, Deep }

[Flags]
public enum Parts { None = 0, Head = 1, Hands = 2 }

public sealed record Waypoint
{
    public string label = "";
    public Vector3 at;
    public float pause { get; set; }
}

public record struct Span2
{
    public float min;
    public float max;
}

/// <summary>What an asset resolver of the tests hands out.</summary>
public sealed record FakeAsset(string Pack, string Entry);

/// <summary>What a record resolver of the tests hands out.</summary>
public sealed record FakeRecord(string Id);

/// <summary>One field of every kind a file can set.</summary>
public sealed class ValueBox : Behaviour
{
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double weight;
    public bool loud;
    /// <summary>
    /// Starts non-null, so a null read from a file differs from a field left alone.
    /// </summary>
    public string? title = "untitled";
    public Mood mood;
    public Parts parts;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 tint4;
    public Quaternion turn;
    public Color colour;
    public Color? maybe;
    public List<int> numbers = new();
    public float[] weights = [];
    public List<Color> palette = new();
    public Waypoint? first;
    public List<Waypoint> route = new();
    public Span2 range;
    public Dictionary<string, float> levels = new();
    public FakeAsset? clip;
    public FakeRecord? series;
    /// <summary>
    /// Private and reachable from a file through Bind; -1 tells an unset field from a loaded one.
    /// </summary>
    [Bind] private int hidden = -1;
    public Mood Mode { get; set; }
    public int ReadOnly { get; private set; }

    public int Hidden => hidden;
}

public sealed class AssetsForTests : IAssetResolver
{
    /// <summary>
    /// Entries starting with "none" stand for a missing asset and give null.
    /// </summary>
    public object? Resolve(Type wantedType, string pack, string entry)
        => entry.StartsWith("none", StringComparison.Ordinal) ? null : new FakeAsset(pack, entry);
}

public sealed class RecordsForTests : IRecordResolver
{
    public object? Resolve(Type wantedType, string id) => id.StartsWith("series.", StringComparison.Ordinal) ? new FakeRecord(id) : null;
}
