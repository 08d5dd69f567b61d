namespace Ostrelan.Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Bounds _bounds;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    /// <summary>The mesh drawn, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = SceneObject.GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            var t = Transform;
            if (mesh is null)
                return new Bounds(t.Position, default);
            if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion || t.Version != _boundsTransformVersion)
            {
                _bounds = BoundsMath.Transform(mesh.Bounds, t.LocalToWorldMatrix);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsTransformVersion = t.Version;
            }

            return _bounds;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _filter = null;
        _boundsMesh = null;
        _boundsTransformVersion = -1;
    }
}
