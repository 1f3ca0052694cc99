namespace Stillwend;

/// <summary>Name and version text of the application.</summary>
public static class AppInfo
{
    public const string ProductName = "Stillwend";
}
