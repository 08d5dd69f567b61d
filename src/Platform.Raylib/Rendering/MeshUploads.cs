/*
 * Caches GPU meshes by object identity and decides when to upload, re-skin and free them. Get
 * serves static meshes shared by their users, while GetSkinned keeps one dynamic copy per
 * renderer, because each has its own pose. Both stamp what they return with the current frame
 * number, and EndFrame, to be called once per frame, advances that number and periodically frees
 * what is released, destroyed or long unused. Returned meshes stay owned by this cache and should
 * be fetched anew each frame.
 */
using System.Numerics;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of meshes, uploaded once and again only after a change; freed when the mesh is released or has
/// gone undrawn for a while (its renderers were destroyed). Skinned renderers get copies of their own, skinned
/// on the CPU once per frame. Main thread.
/// </summary>
internal sealed class MeshUploads : IDisposable
{
    private const int IdleFrames = 600;

    private sealed class Skin
    {
        public GpuMesh Gpu = null!;
        public Mesh Source = null!;
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        /// <summary>
        /// Starts at -1 because _frame starts at 0; otherwise a skin made in the first frame would
        /// count as already posed.
        /// </summary>
        public long SkinnedFrame = -1;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, Skin> _skins = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<SkinnedMeshRenderer> _staleSkins = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            gpu.LastUsed = _frame;
            return gpu;
        }

        // Null when the mesh was not cached; otherwise this is the copy of an older version, freed
        // before its entry is overwritten.
        gpu?.Dispose();
        gpu = GpuMesh.Upload(mesh, dynamic: false);
        gpu.LastUsed = _frame;
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>The renderer's skinned copy in its current pose (skinned at most once per frame).</summary>
    public GpuMesh GetSkinned(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.SharedMesh!;
        // A new copy is needed when the renderer is new, has been given another mesh, or its mesh
        // has changed, since the Source tables and buffer sizes fit one version only.
        if (!_skins.TryGetValue(renderer, out var skin) || !ReferenceEquals(skin.Source, mesh) || skin.Gpu.Version != mesh.Version)
        {
            skin?.Gpu.Dispose();
            // Normals stays empty when the mesh has no full set; UpdateVertices then skips them
            // and the copy keeps those computed at upload.
            skin = new Skin
            {
                Gpu = GpuMesh.Upload(mesh, dynamic: true),
                Source = mesh,
                Positions = new Vector3[mesh.VertexCount],
                Normals = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0],
            };
            _skins[renderer] = skin;
        }

        skin.LastUsed = _frame;
        if (skin.SkinnedFrame != _frame)
        {
            skin.SkinnedFrame = _frame;
            Skinning.SkinVertices(mesh, renderer.GetBoneMatrices(), renderer.BonesPerVertex, renderer.Transform.LocalToWorldMatrix,
                skin.Positions, skin.Normals);
            skin.Gpu.UpdateVertices(skin.Positions, skin.Normals);
        }

        return skin.Gpu;
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeps every 60th frame only, so idle copies go a little late: one last used at frame 5
        // survives the sweep at 600 and is freed at 660.
        if (_frame % 60 != 0)
            return;
        _staleMeshes.Clear();
        foreach (var (mesh, gpu) in _meshes)
        {
            if (mesh.IsReleased || _frame - gpu.LastUsed > IdleFrames)
                _staleMeshes.Add(mesh);
        }

        // Removal is a second pass, so the dictionary is not altered while it is being walked.
        foreach (var mesh in _staleMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        _staleSkins.Clear();
        foreach (var (renderer, skin) in _skins)
        {
            if (renderer.IsDestroyed || _frame - skin.LastUsed > IdleFrames)
                _staleSkins.Add(renderer);
        }

        foreach (var renderer in _staleSkins)
        {
            _skins[renderer].Gpu.Dispose();
            _skins.Remove(renderer);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
            gpu.Dispose();
        foreach (var skin in _skins.Values)
            skin.Gpu.Dispose();
        _meshes.Clear();
        _skins.Clear();
    }
}
