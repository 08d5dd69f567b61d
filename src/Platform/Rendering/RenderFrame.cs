using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// The CPU side of drawing a frame, headless: for each enabled camera in depth order, the renderers it sees
/// (by layer, bounds against its view volume and level of detail), sorted to cut shader, material and mesh
/// changes, with their matrices and the bone matrices of skinned renderers. Bad content (a mesh that fails its
/// checks, a transform that is not finite) is logged once and left out. Allocates nothing once its buffers
/// have grown to the scene. Main thread only.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<CameraPass> _passes = new();
    private readonly List<Camera> _cameras = new();
    private readonly HashSet<int> _reported = new();
    private static int _passStamp;

    // Every enabled renderer with its box and layer bit, taken once per frame for all passes to walk.
    private struct Entry
    {
        public Renderer Renderer;
        public Bounds Bounds;
        public int LayerBit;
        public bool Always;
        public bool Caster;
    }

    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private int _snapshotFrame = -1;
    private int _snapshotStamp = -1;

    /// <summary>Drawn where a renderer has no material for a sub-mesh.</summary>
    public Material DefaultMaterial { get; } = new(Primitives.DefaultShader) { Name = "Default-Material", Color = new Color(0.8f, 0.8f, 0.8f) };

    /// <summary>Drawn for lines and trails without a material: unlit vertex colours, blended.</summary>
    public Material DefaultLineMaterial { get; } = new("Unlit") { Name = "Default-Line", RenderQueue = Material.TransparentQueue };

    public int PassCount { get; private set; }

    public CameraPass GetPass(int index) => (uint)index < (uint)PassCount ? _passes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Builds the passes of every enabled camera with a non-empty rectangle.</summary>
    public void Prepare()
    {
        TakeSnapshot();
        for (int i = 0; i < PassCount; i++)
            _passes[i].ClearItems();
        PassCount = 0;
        Camera.GetAllCameras(_cameras);
        foreach (var camera in _cameras)
        {
            var rect = camera.PixelRect;
            if (rect.Width < 1f || rect.Height < 1f)
                continue;
            if (PassCount == _passes.Count)
                _passes.Add(new CameraPass());
            var pass = _passes[PassCount++];
            Build(pass, camera);
        }

        _cameras.Clear();
    }

    /// <summary>
    /// The shadow casters of the sun for <paramref name="viewer"/>: a square orthographic view along
    /// <paramref name="lightDirection"/> covering <paramref name="distance"/> metres in front of the viewer, its
    /// centre snapped to whole texels of a <paramref name="resolution"/>-pixel map so shadows hold still as the
    /// viewer moves. Opaque mesh and skinned renderers that cast shadows, at the viewer's levels of detail.
    /// Null when there is no viewer.
    /// </summary>
    public CameraPass? PrepareShadows(Camera? viewer, Vector3 lightDirection, float distance, int resolution)
    {
        var pass = _shadowPass;
        pass.ClearItems();
        if (viewer is null || !(distance > 0f) || lightDirection.LengthSquared() < 1e-8f)
            return null;
        var t = viewer.Transform;
        float half = distance * 0.5f;
        var centre = t.Position + t.Forward * half;
        var rotation = Rotations.LookRotation(Vector3.Normalize(lightDirection), MathF.Abs(lightDirection.Y) > 0.99f * lightDirection.Length() ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Inverse(rotation);
        // Snap in light space: the map's texels stay put on the ground while the viewer walks.
        float texel = 2f * half / Math.Max(resolution, 1);
        var local = Vector3.Transform(centre, inverse);
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rotation);
        const float reach = 150f;
        var eye = centre - Vector3.Transform(Vector3.UnitZ, rotation) * reach;
        pass.Camera = viewer;
        pass.Target = null;
        pass.PixelRect = new UI.Rect(0, 0, resolution, resolution);
        pass.View = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);
        float n = 0.5f, f = reach * 2f;
        pass.Projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        pass.ViewProjection = pass.View * pass.Projection;
        pass.Frustum = Frustum.FromMatrix(pass.ViewProjection);
        pass.Position = eye;
        if (_snapshotFrame != Time.FrameCount || _snapshotStamp != Transform.ChangeStamp)
            TakeSnapshot();
        Collect(pass, viewer, -1, casters: true);
        return pass;
    }

    private readonly CameraPass _shadowPass = new();

    private void Build(CameraPass pass, Camera camera)
    {
        pass.Camera = camera;
        pass.Target = camera.TargetTexture;
        pass.PixelRect = camera.PixelRect;
        pass.View = camera.WorldToCameraMatrix;
        pass.Projection = camera.ProjectionMatrix;
        pass.ViewProjection = pass.View * pass.Projection;
        pass.Frustum = Frustum.FromMatrix(pass.ViewProjection);
        pass.Position = camera.Transform.Position;
        Collect(pass, camera, camera.CullingMask, casters: false);
        pass.DrawnRect = ClearsWholeTarget(camera, pass.PixelRect) ? DrawnRect(pass) : null;
    }

    private static bool ClearsWholeTarget(Camera camera, UI.Rect rect) =>
        camera.TargetTexture is { } target && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
        && rect.X <= 0f && rect.Y <= 0f && rect.XMax >= target.Width && rect.YMax >= target.Height;

    // Meshes up to this size are bounded by their vertices, larger ones by their box: the projection costs a
    // matrix product a vertex.
    private const int MaxProjectedVertices = 8192;

    // Leaf cards and waving foliage are moved in the vertex shader, past their vertices.
    private static readonly int ShaderMovedVerticesId = Shader.PropertyToID("_ScaleLeafs");

    // Lines and trails reach past their points by their width: a pass with one is taken as drawing everywhere.
    private static UI.Rect? DrawnRect(CameraPass pass)
    {
        var whole = new UI.Rect(0f, 0f, pass.Target!.Width, pass.Target.Height);
        var drawn = new UI.Rect(0f, 0f, 0f, 0f);
        Renderer? last = null;
        bool lastByBox = false;
        foreach (ref readonly var item in pass.Items)
        {
            if (item.Kind is DrawKind.Line or DrawKind.Trail)
                return null;
            bool byVertices = item is { Kind: DrawKind.Mesh, Mesh: { HasBoundsSetByHand: false, VertexCount: > 0 and <= MaxProjectedVertices } }
                && !item.Material.HasProperty(ShaderMovedVerticesId);
            // A renderer's sub-meshes share its mesh: one projection covers them all, unless one is moved by its shader.
            if (ReferenceEquals(item.Renderer, last) && (lastByBox || byVertices))
                continue;
            last = item.Renderer;
            lastByBox = !byVertices;
            UI.Rect pixels;
            bool projected = byVertices
                ? ProjectedBounds.TryProject(item.Mesh!.Vertices, item.Model * pass.ViewProjection, pass.PixelRect, out pixels)
                : ProjectedBounds.TryProject(item.Renderer.Bounds, pass.ViewProjection, pass.PixelRect, out pixels);
            if (!projected)
                return null;
            drawn = ProjectedBounds.Union(drawn, pixels);
        }

        return ProjectedBounds.Snap(drawn, whole);
    }

    private void TakeSnapshot()
    {
        var renderers = RenderRegistry.Current.Renderers;
        if (_entries.Length < renderers.Count)
            _entries = new Entry[Math.Max(renderers.Count, _entries.Length * 2)];
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var bounds = r.Bounds;
            if (!IsFinite(bounds.Center) || !IsFinite(bounds.Extents))
            {
                ReportOnce(r.InstanceId, $"'{r.Name}' is left out of drawing: its transform is not a finite number.");
                continue;
            }

            ref var e = ref _entries[n++];
            e.Renderer = r;
            e.Bounds = bounds;
            e.LayerBit = 1 << (r.SceneObject.Layer & 31);
            e.Always = r is SkinnedMeshRenderer { UpdateWhenOffscreen: true };
            e.Caster = r.CastShadows && r is not (LineRenderer or TrailRenderer);
        }

        for (int i = n; i < _entryCount; i++)
            _entries[i] = default;
        _entryCount = n;
        _snapshotFrame = Time.FrameCount;
        _snapshotStamp = Transform.ChangeStamp;
    }

    private void Collect(CameraPass pass, Camera lodCamera, int mask, bool casters)
    {
        int stamp = ++_passStamp;
        var frustum = pass.Frustum;
        int culled = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly var e = ref _entries[i];
            var r = e.Renderer;
            if ((mask & e.LayerBit) == 0 || (casters && !e.Caster) || (!e.Always && !frustum.Intersects(e.Bounds)) || !LevelDrawn(r, lodCamera, stamp))
            {
                culled++;
                continue;
            }

            var bounds = e.Bounds;
            float distance = Vector3.Distance(pass.Position, bounds.Center);
            int before = pass.Count;
            switch (r)
            {
                case MeshRenderer mr:
                    AddMesh(pass, mr, mr.Mesh, mr.Transform.LocalToWorldMatrix, distance, DrawKind.Mesh);
                    break;
                case SkinnedMeshRenderer sr:
                    if (sr.SharedMesh is not null && CheckMesh(sr, sr.SharedMesh))
                    {
                        sr.GetBoneMatrices();
                        AddMesh(pass, sr, sr.SharedMesh, Matrix4x4.Identity, distance, DrawKind.Skinned);
                    }

                    break;
                case LineRenderer or TrailRenderer:
                    AddLine(pass, r, distance);
                    break;
            }

            if (casters)
                pass.DropTransparentFrom(before);
        }

        pass.Culled = culled;
        pass.Sort();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool LevelDrawn(Renderer r, Camera camera, int stamp)
    {
        var group = r.LodGroup;
        if (group is null || group.IsDestroyed || !group.IsActiveAndEnabled)
            return true;
        if (group.CachedPass != stamp)
        {
            group.CachedLevel = group.SelectLevel(camera);
            group.CachedPass = stamp;
        }

        int level = group.CachedLevel;
        return level >= 0 && (r.LodLevelMask & (1u << level)) != 0;
    }

    private void AddMesh(CameraPass pass, Renderer r, Mesh? mesh, in Matrix4x4 model, float distance, DrawKind kind)
    {
        if (mesh is null || mesh.IsReleased || mesh.VertexCount == 0)
            return;
        if (kind == DrawKind.Mesh && !CheckMesh(r, mesh))
            return;
        if (!BoundsMath.IsFinite(model))
        {
            ReportOnce(r.InstanceId, $"'{r.Name}' is left out of drawing: its transform is not a finite number.");
            return;
        }

        r.LastDrawnFrame = Time.FrameCount;
        int subMeshes = mesh.SubMeshCount;
        for (int s = 0; s < subMeshes; s++)
        {
            if (mesh.GetSubMesh(s).IndexCount == 0)
                continue;
            // Sub-meshes beyond the materials reuse the last material, as artists expect.
            var material = r.DrawnMaterial(Math.Min(s, r.MaterialCount - 1)) ?? DefaultMaterial;
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Material = material,
                SubMesh = s,
                Model = model,
                Distance = distance,
                Kind = kind,
            };
            pass.Add(item, SortKey(material, mesh, distance));
        }
    }

    private void AddLine(CameraPass pass, Renderer r, float distance)
    {
        int points = r is LineRenderer line ? line.PositionCount : ((TrailRenderer)r).PositionCount;
        if (points < 2)
            return;
        r.LastDrawnFrame = Time.FrameCount;
        var material = r.DrawnMaterial(0) ?? DefaultLineMaterial;
        var item = new DrawItem
        {
            Renderer = r,
            Material = material,
            Model = Matrix4x4.Identity,
            Distance = distance,
            Kind = r is LineRenderer ? DrawKind.Line : DrawKind.Trail,
        };
        // Lines are blended: they draw after the opaque scene whatever their material says.
        pass.Add(item, TransparentKey(Math.Max(material.RenderQueue, Material.TransparentQueue), distance));
    }

    private bool CheckMesh(Renderer r, Mesh mesh)
    {
        if (mesh.Validate(out var problem))
            return true;
        ReportOnce(mesh.Id ^ int.MinValue, $"The mesh '{mesh.Name}' of '{r.Name}' is left out of drawing: {problem}.");
        return false;
    }

    private void ReportOnce(int key, string message)
    {
        if (_reported.Add(key))
            PlatformLog.LogError(message);
    }

    private static ulong SortKey(Material material, Mesh mesh, float distance)
    {
        if (material.IsTransparent)
            return TransparentKey(material.RenderQueue, distance);
        ulong queue = (ulong)Math.Clamp(material.RenderQueue >> 4, 0, 255);
        return (queue << 56) | ((ulong)(material.Shader.Id & 0xFFF) << 44) | ((ulong)(material.Id & 0xFFFFF) << 24) | (uint)(mesh.Id & 0xFFFFFF);
    }

    private static ulong TransparentKey(int renderQueue, float distance)
    {
        ulong queue = (ulong)Math.Clamp(renderQueue >> 4, 0, 255);
        // Far first: a larger distance gives a smaller key (positive floats order like their bits).
        uint bits = BitConverter.SingleToUInt32Bits(float.IsFinite(distance) ? MathF.Max(distance, 0f) : float.MaxValue);
        return (queue << 56) | (uint.MaxValue - bits);
    }
}
