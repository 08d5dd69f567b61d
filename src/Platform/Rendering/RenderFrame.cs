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

    /// <summary>Drawn where a renderer has no material for a sub-mesh.</summary>
    public Material DefaultMaterial { get; } = new(Primitives.DefaultShader) { Name = "Default-Material", Color = new Color(0.8f, 0.8f, 0.8f) };

    /// <summary>Drawn for lines and trails without a material: unlit vertex colours, blended.</summary>
    public Material DefaultLineMaterial { get; } = new("Unlit") { Name = "Default-Line", RenderQueue = Material.TransparentQueue };

    public int PassCount { get; private set; }

    public CameraPass GetPass(int index) => (uint)index < (uint)PassCount ? _passes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Builds the passes of every enabled camera with a non-empty rectangle.</summary>
    public void Prepare()
    {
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
        int stamp = ++_passStamp;
        int mask = camera.CullingMask;
        var frustum = pass.Frustum;
        var renderers = RenderRegistry.Current.Renderers;
        int culled = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0 || !LevelDrawn(r, camera, stamp))
            {
                culled++;
                continue;
            }

            var bounds = r.Bounds;
            if (!IsFinite(bounds.Center) || !IsFinite(bounds.Extents))
            {
                ReportOnce(r.InstanceId, $"'{r.Name}' is left out of drawing: its transform is not a finite number.");
                culled++;
                continue;
            }

            bool always = r is SkinnedMeshRenderer { UpdateWhenOffscreen: true };
            if (!always && !frustum.Intersects(bounds))
            {
                culled++;
                continue;
            }

            float distance = Vector3.Distance(pass.Position, bounds.Center);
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
