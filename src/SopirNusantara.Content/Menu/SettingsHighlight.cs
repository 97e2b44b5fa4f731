using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Menu;

/// <summary>
/// Shows which steering, graphics and traffic option is stored: the chosen option's button is lit, the others
/// dim. Reads the settings store only; refers to the buttons' faces and owns nothing.
/// </summary>
public sealed class SettingsHighlight : Component
{
    public static readonly Vector4 Chosen = new(0.95f, 0.66f, 0.1f, 1f);
    public static readonly Vector4 NotChosen = new(0.2f, 0.27f, 0.38f, 1f);

    /// <summary>Faces of the steering buttons: Tombol, Tilt, Kiri.</summary>
    public UiImage?[] Setir = new UiImage?[3];

    /// <summary>Faces of the graphics buttons: Low, Medium, High.</summary>
    public UiImage?[] Graphic = new UiImage?[3];

    /// <summary>Faces of the traffic buttons: Low, Medium, High.</summary>
    public UiImage?[] Traffic = new UiImage?[3];

    /// <summary>Frame step: light the stored choices (cheap: three reads and nine colour writes).</summary>
    protected override void OnFrame()
    {
        int steering = SettingValues.ReadSteering(Engine.Settings.GetText(SettingKeys.Setir)) switch
        {
            SteeringMode.Buttons => 0,
            SteeringMode.Tilt => 1,
            SteeringMode.Wheel => 2,
            _ => -1,
        };
        Light(Setir, steering);
        Light(Graphic, Level(Engine.Settings.GetText(SettingKeys.Graphic)));
        Light(Traffic, Level(Engine.Settings.GetText(SettingKeys.Traffic)));
    }

    /// <summary>Index 0..2 of a stored Low/Medium/High (empty is Medium), or -1 for anything else.</summary>
    public static int Level(string stored) => stored switch
    {
        SettingValues.Low => 0,
        "" or SettingValues.Medium => 1,
        SettingValues.High => 2,
        _ => -1,
    };

    private static void Light(UiImage?[] faces, int chosen)
    {
        for (int i = 0; i < faces.Length; i++)
        {
            if (faces[i] is { } f) f.Color = i == chosen ? Chosen : NotChosen;
        }
    }
}
