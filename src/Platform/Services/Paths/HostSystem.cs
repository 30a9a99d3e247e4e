namespace HazardSprint.Platform.Services.Paths;

/// <summary>The desktop system the game runs on, as far as file locations and handlers differ.</summary>
internal enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
