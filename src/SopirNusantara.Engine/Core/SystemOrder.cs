namespace SopirNusantara.Engine.Core;

/// <summary>
/// Where each engine system runs within every phase of the frame: ascending, and systems of the same value in the
/// order they joined the engine. All the values are here, so the platform's order of work reads in one place.
/// </summary>
public static class SystemOrder
{
    /// <summary>Input: the devices are polled and the axes move before any other system hears the frame's input.</summary>
    public const int Input = -1000;

    /// <summary>Replays: a recording starts and ends before the other systems hear of a scene's coming and going.</summary>
    public const int Replays = -100;

    /// <summary>Physics: its step comes before any other system's part of the physics step.</summary>
    public const int Physics = -100;

    /// <summary>A system that gives none.</summary>
    public const int Default = 0;

    /// <summary>Animation: after the frame steps, the clips pose their objects.</summary>
    public const int Animation = 100;

    /// <summary>The 3D picture: cameras draw here; what draws over the picture comes later.</summary>
    public const int Rendering = 100;

    /// <summary>Particles: after animation has moved what they are emitted from.</summary>
    public const int Particles = 110;

    /// <summary>Sound: after the frame's motion, so voices follow where their sources ended up.</summary>
    public const int Audio = 900;

    /// <summary>House adverts: a full-screen advert handles the input before the UI does.</summary>
    public const int Adverts = 950;

    /// <summary>UI: last in the input phase, and it draws over the cameras' picture.</summary>
    public const int Ui = 1000;

    /// <summary>Settings: written out last at the end of a frame, after everything that frame changed them.</summary>
    public const int Settings = 2000;
}
