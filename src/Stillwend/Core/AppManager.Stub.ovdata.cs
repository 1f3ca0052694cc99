namespace Stillwend;

// Least stand-ins for members the boot helper builds; the lead deletes this file when merging.
public sealed partial class AppManager
{
    /// <summary>The current session choice.</summary>
    public static Session Session { get; set; } = new();

    /// <summary>Menu buttons accept a new hand pinch.</summary>
    public bool canRegisterNewHandPinch = true;

    /// <summary>False while the cloud-storage folder is being asked for.</summary>
    public bool cloudStorageDirectoryPathCheckCompleted;

    /// <summary>Asks the platform for the cloud-storage folder; the stand-in answers at once with none.</summary>
    public void GetCloudStorageDirectoryPath() => cloudStorageDirectoryPathCheckCompleted = true;

    /// <summary>Puts the menu canvas in front of the user.</summary>
    public void MoveCanvasToInFrontOfUser() { }

}
