using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// The forward/reverse indicator of the control panel: each press of its button flips the picture and swaps which of
/// two objects is shown. It does not touch the bus. It refers to its pictures, image and objects and owns only the flag.
/// </summary>
public sealed class CarInput : Component
{
    /// <summary>Picture for driving forward.</summary>
    public Texture? ReverseSprite_D;

    /// <summary>Picture for reversing.</summary>
    public Texture? ReverseSprite_R;

    /// <summary>The indicator showing one of the two pictures.</summary>
    public UiImage? ReverseTarget;

    private bool ReverseGear;

    /// <summary>Shown while forward is selected.</summary>
    public SceneObject? Maju;

    /// <summary>Shown while reverse is selected.</summary>
    public SceneObject? Mundur;

    /// <summary>True while reverse is selected.</summary>
    public bool IsReverse => ReverseGear;

    /// <summary>Bound to the indicator's button: switches between forward and reverse.</summary>
    public void ToggleReverse()
    {
        ReverseGear = !ReverseGear;
        if (ReverseGear)
        {
            ReverseTarget!.Sprite = ReverseSprite_R;
            Maju!.SetActive(false);
            Mundur!.SetActive(true);
        }
        else
        {
            ReverseTarget!.Sprite = ReverseSprite_D;
            Maju!.SetActive(true);
            Mundur!.SetActive(false);
        }
    }
}
