namespace SopirNusantara.Engine;

/// <summary>Holds the mesh its object shows. The mesh is shared, only referred to; swapping it is cheap.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
}
