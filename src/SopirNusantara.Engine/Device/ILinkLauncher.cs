namespace SopirNusantara.Engine.Device;

/// <summary>Hands a checked link to whatever opens links on this desktop. Tests put a recorder in its place.</summary>
public interface ILinkLauncher
{
    /// <summary>Starts the opener; false with a reason when it could not be started.</summary>
    bool Launch(string link, out string? problem);

    /// <summary>Whether this desktop has something that opens such a link; a screen shows its link buttons only then.</summary>
    bool CanOpen(string link) => true;
}
