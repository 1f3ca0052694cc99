using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>Grows its object from nothing at its first frame, by the shared spawn-animation settings.</summary>
public sealed class Scale : Behaviour
{
    /// <summary>Time, ease and target scale of the growth; missing means the object stays at scale 0.</summary>
    public SpawnAnimationSettings? spawnSettings;

    /// <summary>The object grown: its own, set at the first frame.</summary>
    public GameObject? objectToScale;

    private int _scaleTweenId = -1;

    /// <inheritdoc/>
    protected override void Start()
    {
        objectToScale = gameObject;
        ScaleUp();
    }

    /// <summary>Sets the object to scale 0 and tweens it to the settings' scale.</summary>
    public void ScaleUp()
    {
        var target = objectToScale ?? gameObject;
        Tween.Cancel(_scaleTweenId);
        target.transform.localScale = Vector3.Zero;
        if (spawnSettings != null)
            _scaleTweenId = Tween.Scale(target, spawnSettings.scale, spawnSettings.timeOfAnimation).SetEase(spawnSettings.easeType);
        else
            EngineLog.Error($"Scale on '{target.name}': its spawn settings are missing, so it stays at scale 0.");
    }

    /// <summary>Does nothing.</summary>
    public void ScaleDown() { }
}
