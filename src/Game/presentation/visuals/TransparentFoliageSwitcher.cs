using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// A transparent tree or bush with copies of its leaves whose triangles were sorted far to near for one horizontal
/// viewing direction each; it shows the copy for the camera's sector. Four copies (north, east, south, west) are
/// told apart by two diagonal planes through the mesh's bounds. The test runs every <see cref="checkPeriodInFrames"/>
/// frames, each object on its own offset. The static operations prepare the copies (<see cref="SortTris"/>) and
/// the bounds of leaf cards (<see cref="FixBounds"/>) in the content tool.
/// </summary>
public sealed class TransparentFoliageSwitcher : StandardBehaviour
{
    public enum TreeType
    {
        fourDirections = 0,
        singleBillboard = 1,
    }

    /// <summary>The copies' names, in index order; the sector of copy i is centred on the forward axis turned by i × 90 degrees.</summary>
    public static readonly IReadOnlyList<string> dirs = ["_North", "_East", "_South", "_West"];

    public TreeType billboardType = TreeType.fourDirections;
    public Vector3 objectSpaceUp = new(0f, 0f, 1f);
    public Vector3 objectSpaceForward = new(0f, 1f, 0f);
    public SceneObject[]? ms;
    public int checkPeriodInFrames = 5;

    private MeshRenderer? _meshRenderer;
    private Camera? _camera;
    private int _nextCameraLook;
    private Plane p1, p2;
    private int dirIdx = -1;
    private int randomPeriodOffset;

    /// <summary>The copy shown, -1 before the first choice.</summary>
    public int DirectionIndex => dirIdx;

    /// <summary>Whether set-up found the renderer and the right number of copies.</summary>
    public bool IsSetUp => _meshRenderer is not null;

    protected override void Awake()
    {
        _meshRenderer = FindRenderer();
        var center = _meshRenderer?.Mesh?.Bounds.Center ?? Vector3.Zero;
        p1 = PlaneThrough(center, Turn(objectSpaceForward, objectSpaceUp, 135f));
        p2 = PlaneThrough(center, Turn(objectSpaceForward, objectSpaceUp, 225f));
        _camera = FoliageCamera.Choose();
        int wanted = billboardType == TreeType.fourDirections ? 4 : 1;
        if (ms is null || ms.Length != wanted || ms.Any(m => m is null) || _meshRenderer is null)
        {
            PlatformLog.LogError("TransparentFoliageSwitcher is not setup", SceneObject);
            _meshRenderer = null;
        }

        randomPeriodOffset = Random.Shared.Next(Math.Max(1, checkPeriodInFrames));
        // A dedicated server draws nothing, and its camera search over the whole map each test cost more
        // than its match's soldiers: the copies stay as the map left them.
        if (billboardType == TreeType.singleBillboard || Config.SERVER)
            Enabled = false;
    }

    public override void UpdateStandard() => ChooseMesh();

    /// <summary>The per-frame test (the same as <see cref="ChooseMesh"/>).</summary>
    public void Test() => ChooseMesh();

    public void ChooseMesh()
    {
        if (billboardType == TreeType.singleBillboard || _meshRenderer is null || _meshRenderer.IsDestroyed)
            return;
        int period = Math.Max(1, checkPeriodInFrames);
        if ((Time.FrameCount + randomPeriodOffset) % period != 0)
            return;
        _camera = FoliageCamera.Refresh(_camera, ref _nextCameraLook);
        if (_camera is null)
            return;
        var v = _camera.Transform.Position - Transform.Position;
        v.Y = 0f;
        int index = SectorOf(_meshRenderer.Transform.InverseTransformDirection(v));
        if (index == dirIdx)
            return;
        dirIdx = index;
        PlatformLog.Log($"Foliage '{SceneObject.Name}' shows its {dirs[index]} copy");
        for (int i = 0; i < ms!.Length; i++)
        {
            if (ms[i] is { IsDestroyed: false } copy)
                copy.SetActive(i == index);
        }
    }

    /// <summary>The copy for a horizontal direction from the object to the camera, in the mesh's own space.</summary>
    internal int SectorOf(Vector3 localDirection)
    {
        bool s1 = Plane.DotCoordinate(p1, localDirection) > 0f;
        bool s2 = Plane.DotCoordinate(p2, localDirection) > 0f;
        return (s1, s2) switch
        {
            (false, false) => 0,
            (true, false) => 1,
            (true, true) => 2,
            _ => 3,
        };
    }

    /// <summary>The direction towards the camera whose copy is <paramref name="index"/>: forward turned by index × 90 degrees about up.</summary>
    public static Vector3 DirectionOf(int index, Vector3 forward, Vector3 up) => Turn(forward, up, index * 90f);

    // The renderer on this object; a model keeps its mesh on a node under the object, so else the first renderer
    // found below it outside the copies.
    private MeshRenderer? FindRenderer() => GetComponent<MeshRenderer>() ?? FindBelow(Transform);

    private MeshRenderer? FindBelow(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (ms is not null && ms.Any(m => m is not null && ReferenceEquals(m, child.SceneObject)))
                continue;
            if ((child.SceneObject.GetComponent<MeshRenderer>() ?? FindBelow(child)) is { } renderer)
                return renderer;
        }

        return null;
    }

    private static Vector3 Turn(Vector3 v, Vector3 axis, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f));

    private static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>A triangle of a list to sort: its centre turned so the view direction is +z, and where its three indices start.</summary>
    public readonly record struct Tri(Vector3 center, int idxStart);

    /// <summary>
    /// Orders triangles by their turned centre's depth, smallest first; equal depths order by their place in the
    /// list, so the order is total and the same on every run (a comparison calling two equal depths each greater
    /// than the other lets the sort throw or pick either).
    /// </summary>
    public sealed class TriComparer : IComparer<Tri>
    {
        public int Compare(Tri a, Tri b)
        {
            int byDepth = a.center.Z.CompareTo(b.center.Z);
            return byDepth != 0 ? byDepth : a.idxStart.CompareTo(b.idxStart);
        }
    }

    /// <summary>
    /// The triangle list reordered by each triangle's depth along <paramref name="viewDirection"/>, smallest
    /// first. Given the direction from the object towards the camera, the farthest triangles come first, as
    /// blending wants. Ties keep their order. A list whose length is no multiple of three, or whose indices leave
    /// the vertices, is refused.
    /// </summary>
    public static int[] SortTris(int[] triangles, Vector3[] vertices, Vector3 viewDirection)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(vertices);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list holds three indices a triangle, not {triangles.Length}.", nameof(triangles));
        if (viewDirection.LengthSquared() < 1e-12f)
            throw new ArgumentException("The view direction has no length.", nameof(viewDirection));
        var r = FromToRotation(Vector3.Normalize(viewDirection), Vector3.UnitZ);
        var tris = new Tri[triangles.Length / 3];
        for (int t = 0; t < tris.Length; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
                throw new ArgumentException($"Triangle {t} names a vertex outside the {vertices.Length}.", nameof(triangles));
            var center = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            tris[t] = new Tri(Vector3.Transform(center, r), t * 3);
        }

        Array.Sort(tris, new TriComparer());
        var sorted = new int[triangles.Length];
        for (int t = 0; t < tris.Length; t++)
            Array.Copy(triangles, tris[t].idxStart, sorted, t * 3, 3);
        return sorted;
    }

    /// <summary>The rotation turning unit vector <paramref name="from"/> into unit vector <paramref name="to"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis square to both.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    /// <summary>
    /// Sets the bounds of a leaf mesh so they hold every leaf card spread to its full size: each vertex in world
    /// space less "_ScaleLeafs" × (second coordinate x, y, x), brought back into the renderer's space. A renderer
    /// without a mesh, vertices or one second coordinate a vertex is logged and left as it is.
    /// </summary>
    public static void FixBounds(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var mesh = renderer.Mesh;
        if (mesh is null || mesh.VertexCount == 0)
        {
            PlatformLog.LogError($"FixBounds: '{renderer.SceneObject.Name}' has no mesh with vertices.", renderer.SceneObject);
            return;
        }

        var uv2 = mesh.Uv2;
        if (uv2.Length != mesh.VertexCount)
        {
            PlatformLog.LogError($"FixBounds: the mesh '{mesh.Name}' has no second texture coordinates.", renderer.SceneObject);
            return;
        }

        float scale = renderer.SharedMaterial?.GetFloat("_ScaleLeafs") ?? 0f;
        var t = renderer.Transform;
        var vertices = mesh.Vertices;
        var box = new Bounds(t.TransformPoint(vertices[0]), Vector3.Zero);
        for (int i = 0; i < vertices.Length; i++)
            box.Encapsulate(t.TransformPoint(vertices[i]) - scale * new Vector3(uv2[i].X, uv2[i].Y, uv2[i].X));
        mesh.Bounds = new Bounds(t.InverseTransformPoint(box.Center), Vector3.Abs(Vector3.TransformNormal(box.Size, t.WorldToLocalMatrix)));
        mesh.MarkModified();
    }

    /// <summary>Logs the turn for <paramref name="direction"/> ("q=" with its Euler angles) and each triangle centre's depth ("z=").</summary>
    public static void printTriCenters(int[] triangles, Vector3[] vertices, Vector3 direction)
    {
        var r = FromToRotation(Vector3.Normalize(direction), Vector3.UnitZ);
        PlatformLog.Log("q=" + Rotations.ToEuler(r).ToString(null, CultureInfo.InvariantCulture));
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var center = (vertices[triangles[t]] + vertices[triangles[t + 1]] + vertices[triangles[t + 2]]) / 3f;
            PlatformLog.Log("z=" + Vector3.Transform(center, r).Z.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static void printArray(int[] values) => PlatformLog.Log(string.Join(",", values));

    /// <summary>Nothing at run time: the content tool prepares the copies.</summary>
    public void CreateDirectionOrderedMeshes()
    {
    }

    /// <summary>Nothing at run time: the content tool prepares the copies.</summary>
    public void CreateMeshes()
    {
    }
}
