using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>Holds the mesh its object shows. The mesh is shared, only referred to; swapping it is cheap.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            // A new mesh is a new box for the renderer beside it.
            Owner?.NotifyTransformListeners();
        }
    }
}
