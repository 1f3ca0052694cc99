namespace Stillwend.Engine.Vr;

/// <summary>The kind of headset the runtime reports; the numbers are those the runtime reports.</summary>
public enum SystemHeadsetType
{
    None = 0,
    /// <summary>A phone in a headset shell.</summary>
    MobileShell = 1,
    /// <summary>The first-generation standalone headset (the Go).</summary>
    Go = 7,
    /// <summary>The first-generation Quest.</summary>
    Quest = 8,
    /// <summary>The second-generation Quest (Quest 2).</summary>
    Quest2 = 9,
    /// <summary>A desktop window standing in for a headset.</summary>
    Desktop = 4096,
}

/// <summary>Tiled multi-resolution (fixed foveated rendering) levels, under the names of the tiled setting.</summary>
public enum TiledMultiResLevel
{
    Off = 0,
    LMSLow = 1,
    LMSMedium = 2,
    LMSHigh = 3,
    LMSHighTop = 4,
}

/// <summary>The same foveation levels under the names of the fixed-foveation setting.</summary>
public enum FixedFoveatedRenderingLevel
{
    Off = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    HighTop = 4,
}

/// <summary>The headset battery's charging state.</summary>
public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}
