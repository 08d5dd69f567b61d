namespace Ostrelan.Platform;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private bool _ownsMesh;

    /// <summary>The mesh, possibly shared with other objects.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This object's own mesh: a copy of the shared one the first time it is asked for.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!_ownsMesh && SharedMesh is not null)
            {
                SharedMesh = SharedMesh.Clone(SharedMesh.Name + " (Instance)");
                _ownsMesh = true;
            }

            return SharedMesh;
        }
        set
        {
            SharedMesh = value;
            _ownsMesh = value is not null;
        }
    }

    protected internal override void OnCloned() => _ownsMesh = false;
}
