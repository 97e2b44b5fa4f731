using System.Numerics;
using SopirNusantara.Content.Scenery;

namespace SopirNusantara.Content.TestWorld;

/// <summary>The test loop's street lamps.</summary>
public static class TestRoadLamps
{
    /// <summary>Lamps on both shoulders of the first straight, staggered, their arms over the road.</summary>
    public static SceneObject Line(Scene scene, float from = 0f, float to = 300f, float spacing = 30f)
    {
        SceneObject group = scene.CreateObject("LampuJalan");
        float offset = TrackLayout.RoadWidth / 2f + 1.2f;
        for (float s = from; s <= to; s += spacing)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float at = side < 0f ? s : s + spacing / 2f;
                var (p, heading) = TrackLayout.Sample(at);
                Vector3 right = TrackLayout.RightOf(heading);
                StreetLampBuilder.Place(group, p + right * side * offset, -right * side);
            }
        }
        return group;
    }
}
