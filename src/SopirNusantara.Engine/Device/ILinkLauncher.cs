namespace SopirNusantara.Engine.Device;

/// <summary>Hands a checked link to whatever opens links on this desktop. Tests put a recorder in its place.</summary>
public interface ILinkLauncher
{
    /// <summary>Starts the opener; false with a reason when it could not be started.</summary>
    bool Launch(string link, out string? problem);
}
