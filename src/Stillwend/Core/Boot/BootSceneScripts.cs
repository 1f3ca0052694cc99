using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>Scene script that creates the root object from its template before its first frame.</summary>
public sealed class SpawnOverlord : Behaviour
{
    /// <summary>The root object's template.</summary>
    public GameObject? OverlordToSpawn;

    /// <inheritdoc/>
    protected override void Start()
    {
        EngineLog.Info("Spawning new Overlord");
        if (OverlordToSpawn == null) return;
        var root = Instantiate(OverlordToSpawn);
        root.name = "Overlord";
    }
}

/// <summary>Scene script that shows its loading icon and loads build scene 1 after 0.2 s.</summary>
public sealed class LoadScene : Behaviour
{
    /// <summary>The icon shown while scene 1 loads.</summary>
    public GameObject? LoadingIcon;

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        if (LoadingIcon != null) LoadingIcon.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        SceneManager.LoadSceneAsync(1);
    }
}

/// <summary>Scene script that sets the application's target frame rate when created.</summary>
public sealed class TargetFrameRate : Behaviour
{
    /// <summary>The frame rate to aim for.</summary>
    public int FrameRate = 60;

    /// <inheritdoc/>
    protected override void Awake() => Application.targetFrameRate = FrameRate;
}

/// <summary>Marks content of one edition (and optionally one device type); elsewhere it is destroyed at once.</summary>
public sealed class AppSpecificElement : Behaviour
{
    /// <summary>The edition the content belongs to.</summary>
    public Enums.StillwendVersion AppVersion;

    /// <summary>Whether the device type must match too.</summary>
    public bool DoesDeviceTypeMatter;

    /// <summary>The device type the content belongs to, when it matters.</summary>
    public Enums.DeviceType DeviceType;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var config = Overlord.Instance?.SelectedConfig;
        if (config == null) return;
        bool keep = config.AppInformation.StillwendVersion == AppVersion
                    && (!DoesDeviceTypeMatter || config.DeviceInformation.DeviceType == DeviceType);
        if (!keep) DestroyImmediate(gameObject);
    }
}
