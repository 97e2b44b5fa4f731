using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// Lights the faces of the accessory buttons while their accessory is on, works the bus's luggage hatch, and lets
/// the game pad's shoulder buttons work the indicators. Refers to the controller, the buttons and the hatch; owns
/// nothing. The faces are written only when a state changes.
/// </summary>
public sealed class AccessoryPanel : Component
{
    public static readonly Vector4 FaceOff = UiBuilder.Rgba(36, 84, 150, 230);
    public static readonly Vector4 FaceOn = UiBuilder.Rgba(240, 160, 30, 240);

    public GameManager? Game;

    /// <summary>Lights, high beam, left, right, hazard, strobe, wiper, hatch, in this order.</summary>
    public UiButton[] Faces = [];

    private readonly bool[] _shown = new bool[8];
    private UiImage?[] _images = [];
    private OpenDoor? _hatch;
    private bool _padLeft, _padRight;

    /// <summary>The bus's luggage hatch stands open (its swing is off zero).</summary>
    public bool HatchOpen => _hatch != null && (int)_hatch.Owner.LocalEulerAngles.Y != 0;

    protected override void OnStart()
    {
        _images = new UiImage?[Faces.Length];
        for (int i = 0; i < Faces.Length; i++)
        {
            _images[i] = Faces[i].GetComponent<UiImage>();
            _shown[i] = false;
        }
    }

    /// <summary>Bound to the hatch button: opens the hatch when it is shut, else closes it.</summary>
    public void TombolBagasi()
    {
        OpenDoor? hatch = FindHatch();
        if (hatch == null) return;
        if (HatchOpen) hatch.NoKiri();
        else hatch.KeKiri();
    }

    private OpenDoor? FindHatch()
    {
        if (_hatch != null && !_hatch.IsRemoved) return _hatch;
        _hatch = Game?.Player?.GetComponentInChildren<OpenDoor>(includeInactive: true);
        return _hatch;
    }

    /// <summary>Frame step: the shoulder buttons' presses, then the faces.</summary>
    protected override void OnFrame()
    {
        if (Game == null) return;
        bool padLeft = Engine.Input.GetGamepadButton(GamepadButton.LeftShoulder);
        bool padRight = Engine.Input.GetGamepadButton(GamepadButton.RightShoulder);
        if (padLeft && !_padLeft) Game.TombolLampuKiri();
        if (padRight && !_padRight) Game.TombolLampuKanan();
        (_padLeft, _padRight) = (padLeft, padRight);

        FindHatch();
        Show(0, Game.MainLightsOn);
        Show(1, Game.HighBeamOn);
        Show(2, Game.LeftIndicatorLit || Game.HazardOn);
        Show(3, Game.RightIndicatorLit || Game.HazardOn);
        Show(4, Game.HazardOn);
        Show(5, Game.StrobeOn);
        Show(6, Game.WiperOn);
        Show(7, HatchOpen);
    }

    private void Show(int i, bool on)
    {
        if (i >= _images.Length || _shown[i] == on) return;
        _shown[i] = on;
        if (_images[i] is { } image) image.Color = on ? FaceOn : FaceOff;
    }
}
