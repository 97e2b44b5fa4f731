using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Scenery;

/// <summary>
/// A destination's finish across the road: two poles, the town's banner over the road and the zone tagged
/// "Finish" under it. Built inactive: the gameplay controller shows the one of the chosen destination.
/// </summary>
public static class FinishMarker
{
    /// <summary>The finish markers' object names, one per destination in the menu's order.</summary>
    public static readonly string[] Names = ["FinishSatu", "FinishDua", "FinishTiga", "FinishEmpat", "FinishLima", "FinishEnam", "FinishTujuh"];

    private static readonly Mesh s_pole = MeshBuilder.Box(new Vector3(0.3f, 5f, 0.3f));
    private static readonly Material s_post = new("tiang finis") { Color = new Vector4(0.9f, 0.9f, 0.92f, 1f) };

    /// <summary>The finish of destination index (0..6) at a point, facing along the road, span metres wide.</summary>
    public static SceneObject Build(Scene scene, SceneObject? parent, int index, string town, Vector3 at, Quaternion facing, float span, bool solidPoles)
    {
        SceneObject marker = scene.CreateObject(Names[index], parent);
        marker.Position = at;
        marker.Rotation = facing;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneObject pole = SceneParts.Drawn(marker, "Tiang", s_pole, s_post, new Vector3(side * span / 2f, 2.5f, 0f));
            if (solidPoles) pole.AddComponent<BlockCollider>().Size = new Vector3(0.3f, 5f, 0.3f);
        }
        var banner = new Material("spanduk " + (index + 1), Shader.Unlit) { MainTexture = Painter.FinishBanner(town) };
        SceneParts.Drawn(marker, "Spanduk", MeshBuilder.Box(new Vector3(span, 0.9f, 0.1f)), banner, new Vector3(0f, 5.2f, 0f));
        SceneParts.Zone(marker, "Zona", Tags.Finish, new Vector3(0f, 2f, 0f), new Vector3(span, 4f, 3f));
        marker.SetActive(false);
        return marker;
    }
}
