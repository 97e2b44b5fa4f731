using System.Numerics;

namespace SopirNusantara.Engine.Physics;

/// <summary>Simple triangle meshes for ground colliders: flat grids and ramps, wound to face up.</summary>
public static class GroundMesh
{
    /// <summary>A flat square grid of cells × cells quads, size metres across, centred on the origin at height 0.</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(float size, int cells) =>
        HeightField(size, size, cells, cells, static (_, _) => 0f);

    /// <summary>A grid of width × length metres centred on the origin, with heights from height(x, z).</summary>
    public static (Vector3[] Vertices, int[] Indices) HeightField(float width, float length, int cellsX, int cellsZ, Func<float, float, float> height)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var v = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                float x = -width * 0.5f + width * i / cellsX;
                float z = -length * 0.5f + length * j / cellsZ;
                v[j * (cellsX + 1) + i] = new Vector3(x, height(x, z), z);
            }
        }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * (cellsX + 1) + i, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // (b − a) × (c − a) points up for a → c → b.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return (v, idx);
    }
}
