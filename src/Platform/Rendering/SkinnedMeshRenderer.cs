using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>Bones per vertex of one skinned renderer; <see cref="Auto"/> follows <see cref="QualitySettings.SkinWeights"/>.</summary>
public enum SkinQuality
{
    Auto = 0,
    Bone1 = 1,
    Bone2 = 2,
    Bone4 = 4,
}

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four of <see cref="Bones"/> by its bone weights and
/// the mesh's bind poses. Its bounds follow the pose. On the server it only keeps the bones (hit colliders
/// hang on them).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] _bones = [];
    private Mesh? _mesh;
    private Bounds[]? _boneBounds;
    private int _boneBoundsVersion = -1;
    private Matrix4x4[] _boneMatrices = [];
    private int _matricesFrame = -1;
    private int _matricesStamp = -1;
    private Bounds _bounds;
    private int _boundsStamp = -1;
    private int _boundsFrame = -1;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _boneBounds = null;
            _matricesFrame = -1;
        }
    }

    /// <summary>The bones, index for index with the mesh's bind poses and bone weights.</summary>
    public Transform?[] Bones
    {
        get => _bones;
        set
        {
            _bones = value ?? [];
            _boneBounds = null;
            _matricesFrame = -1;
        }
    }

    /// <summary>The bone the local bounds are measured from; the renderer's own transform when null.</summary>
    public Transform? RootBone { get; set; }

    public SkinQuality Quality { get; set; }

    /// <summary>Skin and draw even when out of view (otherwise culled by bounds like any renderer).</summary>
    public bool UpdateWhenOffscreen { get; set; }

    /// <summary>Bones per vertex in use now.</summary>
    public int BonesPerVertex => Quality == SkinQuality.Auto ? (int)QualitySettings.SkinWeights : (int)Quality;

    /// <summary>A box around the mesh in the root bone's space, used when the mesh has no bone weights.</summary>
    public Bounds LocalBounds { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var mesh = _mesh;
            var root = RootBone ?? Transform;
            if (mesh is null)
                return new Bounds(root.Position, default);
            if (mesh.BoneWeights.Length == 0 || _bones.Length == 0)
            {
                var local = LocalBounds.Extents == default ? mesh.Bounds : LocalBounds;
                return BoundsMath.Transform(local, root.LocalToWorldMatrix);
            }

            if (_boneBounds is null || _boneBoundsVersion != mesh.Version || _boneBounds.Length != _bones.Length)
            {
                _boneBounds = Skinning.ComputeBoneBounds(mesh, _bones.Length);
                _boneBoundsVersion = mesh.Version;
                _boundsStamp = -1;
            }

            // Every camera of a frame asks; the pose changes only when some transform does.
            if (_boundsStamp == Transform.ChangeStamp && _boundsFrame == Time.FrameCount)
                return _bounds;

            bool any = false;
            Bounds result = default;
            for (int i = 0; i < _bones.Length; i++)
            {
                var box = _boneBounds[i];
                if (box.Extents.X < 0f)
                    continue;
                var bone = _bones[i];
                var world = bone is null || bone.IsDestroyed ? Transform.LocalToWorldMatrix : bone.LocalToWorldMatrix;
                var posed = BoundsMath.Transform(box, world);
                if (!any)
                {
                    result = posed;
                    any = true;
                }
                else
                {
                    result.Encapsulate(posed);
                }
            }

            _bounds = any ? result : BoundsMath.Transform(mesh.Bounds, Transform.LocalToWorldMatrix);
            _boundsStamp = Transform.ChangeStamp;
            _boundsFrame = Time.FrameCount;
            return _bounds;
        }
    }

    /// <summary>
    /// The bone matrices of the current pose (mesh space to world space), computed at most once per frame and
    /// pose change. The array is reused; read it before the next call.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> GetBoneMatrices()
    {
        if (_boneMatrices.Length != _bones.Length)
        {
            _boneMatrices = new Matrix4x4[_bones.Length];
            _matricesFrame = -1;
        }

        if (_matricesFrame != Time.FrameCount || _matricesStamp != Transform.ChangeStamp)
        {
            var bind = _mesh is null ? ReadOnlySpan<Matrix4x4>.Empty : _mesh.BindPoses;
            Skinning.ComputeBoneMatrices(_bones, bind, Transform.LocalToWorldMatrix, _boneMatrices);
            _matricesFrame = Time.FrameCount;
            _matricesStamp = Transform.ChangeStamp;
        }

        return _boneMatrices;
    }

    /// <summary>Writes the posed mesh, in world space, into <paramref name="into"/> (vertices, normals, and the rest copied).</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var mesh = _mesh;
        if (mesh is null)
        {
            into.Clear();
            return;
        }

        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0];
        Skinning.SkinVertices(mesh, GetBoneMatrices(), BonesPerVertex, Transform.LocalToWorldMatrix, positions, normals);
        into.Vertices = positions;
        into.Normals = normals;
        into.Uv = mesh.Uv;
        into.Colors = mesh.Colors;
        var lists = new int[mesh.SubMeshCount][];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = mesh.GetTriangles(i);
        into.SetSubMeshes(lists);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _boundsStamp = -1;
        _boneMatrices = [];
        _matricesFrame = -1;
    }
}
