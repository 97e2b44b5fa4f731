using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// Lights the towns' windows and lamp heads as the sky darkens: one shared material for all of them, so dusk costs
/// one colour change, not one per house. Refers to the material; the world's props own it.
/// </summary>
public sealed class TownLights : Component
{
    public Material? Glow;

    private float _shown = -1f;

    /// <summary>Frame step: follows the sky's darkness (in steps of a few per cent, so the colour rarely changes).</summary>
    protected override void OnFrame()
    {
        if (Glow == null) return;
        float dark = TimeOfDaySky.Live(Engine)?.Darkness ?? 0f;
        dark = MathF.Round(dark * 20f) / 20f;
        if (dark == _shown) return;
        _shown = dark;
        Glow.Color = Vector4.Lerp(WorldProps.DayGlass, WorldProps.NightGlow, dark);
    }
}
