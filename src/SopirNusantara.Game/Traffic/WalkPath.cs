using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// A lane path: an ordered row of marker points along a road, from which it builds parallel lanes, each with its own
/// direction of travel. It owns its lane arrays and rebuilds them whole; it only refers to its markers.
/// </summary>
public class WalkPath : Component
{
    public int numberOfWays = 2;
    public float lineSpacing = 4f;
    public EnumDir direction = EnumDir.JalurKiri;

    /// <summary>One entry per marker; only its length is used (it sizes the lanes).</summary>
    public List<Vector3> pathPoint = [];

    /// <summary>The road's marker points in order.</summary>
    public List<SceneObject> pathPointTransform = [];

    public int[] pointLength = new int[2];
    public bool[]? _forward;
    public Vector3[,]? points;

    /// <summary>Creation step: builds the lanes.</summary>
    protected override void OnCreate() => DrawCurved(false);

    /// <summary>Whether lane m travels towards higher point indices under a direction rule.</summary>
    public static bool LaneForward(EnumDir rule, int m) => rule switch
    {
        EnumDir.JalurKiri => m % 2 == 0,
        EnumDir.JalurKanan => m % 2 == 1,
        EnumDir.Maju => true,
        _ => false,
    };

    /// <summary>Builds the lanes; withDraw only asks for them to be shown, which the running game does not.</summary>
    public void DrawCurved(bool withDraw)
    {
        if (numberOfWays < 1) numberOfWays = 1;
        if (lineSpacing < 0.6f) lineSpacing = 0.6f;
        _forward = new bool[numberOfWays];
        for (int m = 0; m < numberOfWays; m++) _forward[m] = LaneForward(direction, m);
        if (pathPoint.Count < 2) return;

        int length = pathPoint.Count + 2;
        points = new Vector3[numberOfWays, length];
        pointLength[0] = length;
        int n = pathPointTransform.Count;
        for (int k = 0; k < n; k++)
        {
            Vector3 p = pathPointTransform[k].Position;
            Vector3 d = Vector3.Zero;
            if (k > 0) d += pathPointTransform[k - 1].Position - p;
            if (k < n - 1) d += p - pathPointTransform[k + 1].Position;
            // Turned a quarter about the vertical: points to the left of the way of rising indices.
            var side = new Vector3(d.Z, d.Y, -d.X);
            float len = side.Length();
            side = len > 0f ? side / len : Vector3.Zero;
            Vector3 lane0 = numberOfWays % 2 == 1 ? p : p + side * (lineSpacing / 2f);
            points[0, k + 1] = lane0;
            for (int m = 1; m < numberOfWays; m++)
            {
                float sign = m % 2 == 0 ? 1f : -1f;
                points[m, k + 1] = lane0 + side * (lineSpacing * sign * ((m + 1) / 2));
            }
        }
        for (int m = 0; m < numberOfWays; m++)
        {
            points[m, 0] = points[m, 1];
            points[m, length - 1] = points[m, length - 2];
        }
    }

    public Vector3 getNextPoint(int w, int index) => points![w, index];

    public Vector3 getStartPoint(int w) => points![w, 1];

    public int getPointsTotal(int w) => pointLength[w];
}
