namespace SopirNusantara.Game.Settings;

/// <summary>Where the steering comes from, as read from the stored "Setir".</summary>
public enum SteeringMode
{
    /// <summary>The on-screen steering wheel ("Kiri", "Kanan" or nothing stored).</summary>
    Wheel,

    /// <summary>The on-screen left and right buttons ("Tombol").</summary>
    Buttons,

    /// <summary>Tilting the device ("Tilt").</summary>
    Tilt,

    /// <summary>A value outside the domain: panels stay as the scene has them, input steers from the horizontal axis.</summary>
    Unknown,
}
