using System.Numerics;

namespace Ostrelan.Platform;

public sealed partial class Mesh
{
    private int _validatedVersion = -1;
    private string? _problem;

    public int SubMeshCount => _subMeshes.Length;

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>The triangles of one sub-mesh as a new array.</summary>
    public int[] GetTriangles(int subMesh)
    {
        var range = _subMeshes[subMesh];
        return _triangles.AsSpan(range.IndexStart, range.IndexCount).ToArray();
    }

    /// <summary>Replaces the triangles of one sub-mesh, adding empty sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        int count = Math.Max(_subMeshes.Length, subMesh + 1);
        var lists = new int[count][];
        for (int i = 0; i < count; i++)
            lists[i] = i == subMesh ? triangles : i < _subMeshes.Length ? GetTriangles(i) : [];
        SetSubMeshes(lists);
    }

    /// <summary>Sets every sub-mesh at once, one triangle list per material.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> subMeshes)
    {
        ArgumentNullException.ThrowIfNull(subMeshes);
        int total = 0;
        foreach (var list in subMeshes)
            total += list.Length;
        var all = new int[total];
        var ranges = new SubMesh[subMeshes.Count];
        int at = 0;
        for (int i = 0; i < subMeshes.Count; i++)
        {
            subMeshes[i].CopyTo(all, at);
            ranges[i] = new SubMesh(at, subMeshes[i].Length);
            at += subMeshes[i].Length;
        }

        _triangles = all;
        _subMeshes = ranges;
        MarkModified();
    }

    /// <summary>
    /// Whether the mesh can be drawn: finite positions, whole triangles with indices inside the vertex array,
    /// and per-vertex arrays either empty or one entry per vertex. <paramref name="problem"/> says what is wrong.
    /// The answer is kept until the mesh changes.
    /// </summary>
    public bool Validate(out string? problem)
    {
        if (_validatedVersion != Version)
        {
            _problem = FindProblem();
            _validatedVersion = Version;
        }

        problem = _problem;
        return problem is null;
    }

    private string? FindProblem()
    {
        int n = _vertices.Length;
        foreach (var v in _vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                return "a vertex position is not a finite number";
        }

        if (_triangles.Length % 3 != 0)
            return $"the triangle list holds {_triangles.Length} indices, not a multiple of 3";
        foreach (var range in _subMeshes)
        {
            if (range.IndexStart < 0 || range.IndexCount < 0 || range.IndexStart + range.IndexCount > _triangles.Length || range.IndexCount % 3 != 0)
                return "a sub-mesh lies outside the triangle list";
        }

        foreach (int index in _triangles)
        {
            if ((uint)index >= (uint)n)
                return $"the index {index} is out of range for {n} vertices";
        }

        if (!SizeFits(_normals.Length, n) || !SizeFits(_uv.Length, n) || !SizeFits(_uv2.Length, n) || !SizeFits(_colors.Length, n) || !SizeFits(_boneWeights.Length, n))
            return "a per-vertex array does not hold one entry per vertex";
        foreach (var w in _boneWeights)
        {
            if (w.BoneIndex0 < 0 || w.BoneIndex1 < 0 || w.BoneIndex2 < 0 || w.BoneIndex3 < 0)
                return "a bone index is negative";
        }

        return null;
    }

    private static bool SizeFits(int length, int vertices) => length == 0 || length == vertices;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _boneWeights = [];
        _triangles = [];
        _subMeshes = [];
        MarkModified();
    }

    /// <summary>A copy with arrays of its own (bind poses included).</summary>
    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _uv2 = (Vector2[])_uv2.Clone(),
        _colors = (Color[])_colors.Clone(),
        _boneWeights = (BoneWeight[])_boneWeights.Clone(),
        _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _subMeshes = (SubMesh[])_subMeshes.Clone(),
        _bounds = _bounds,
        _boundsSet = _boundsSet,
    };
}
