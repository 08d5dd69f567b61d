using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// Triangle geometry: vertex positions, optional normals, first texture coordinates, colours and bone weights,
/// and a triangle list of vertex indices (three per triangle, clockwise seen from the front, the side a normal
/// points to) split into sub-meshes, each drawn with its own material. Setting an array takes it as is; after
/// changing an array in place call <see cref="MarkModified"/>. Main thread only.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];
    private int[] _triangles = [];
    private SubMesh[] _subMeshes = [];
    private bool _boundsSet;

    private static int _nextId;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Dense number of the mesh; the renderer sorts draws by it.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Set by <see cref="Release"/>: the renderer frees its GPU copy and draws nothing of it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the renderer's copy of the mesh; it draws nothing afterwards.</summary>
    public void Release() => IsReleased = true;

    public string Name { get; set; }

    /// <summary>Grows with every change, so users of the mesh (colliders, renderers) know to rebuild.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One normal per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkModified();
        }
    }

    /// <summary>
    /// A second texture coordinate per vertex, or empty: foliage keeps each leaf corner's offset from the leaf's
    /// centre here, which its shader spreads towards the camera.
    /// </summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set
        {
            _uv2 = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One colour per vertex (multiplied into the material colour), or empty.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One set of up to four bone influences per vertex for skinning, or empty.</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set
        {
            _boneWeights = value ?? [];
            MarkModified();
        }
    }

    /// <summary>
    /// Per bone, the inverse of the bone's pose relative to the mesh when it was bound: it takes a mesh point
    /// into the bone's space.
    /// </summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set
        {
            _bindPoses = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Every triangle of every sub-mesh, in order. Setting it makes one sub-mesh of them all.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            _subMeshes = [new SubMesh(0, _triangles.Length)];
            MarkModified();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The local-space box around the vertices; recomputed on each change unless set by hand.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            _boundsSet = true;
        }
    }

    private Bounds _bounds;

    /// <summary>Whether <see cref="Bounds"/> was set by hand, so it may reach past the vertices (a shader moving them).</summary>
    internal bool HasBoundsSetByHand => _boundsSet;

    public void MarkModified()
    {
        Version++;
        if (_subMeshes.Length == 0 && _triangles.Length > 0)
            _subMeshes = [new SubMesh(0, _triangles.Length)];
        _validatedVersion = -1;
        if (!_boundsSet)
            ComputeBounds();
    }

    /// <summary>Sets <see cref="Bounds"/> from the vertices again (also after it was set by hand).</summary>
    public void RecalculateBounds()
    {
        _boundsSet = false;
        ComputeBounds();
    }

    private void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Normals as the area-weighted average of the adjacent triangles' front normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= normals.Length || (uint)b >= normals.Length || (uint)c >= normals.Length)
                continue;
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    /// <summary>
    /// A terrain as a mesh: a grid over <paramref name="size"/>.X by <paramref name="size"/>.Z metres starting at
    /// the local origin, with heights[x, z] (0..1) times <paramref name="size"/>.Y, facing up, and texture
    /// coordinates running 0..1 across it (u along X, v along Z), as splat maps expect.
    /// </summary>
    public static Mesh CreateTerrain(float[,] heights, Vector3 size, string name = "Terrain")
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2)
            throw new ArgumentException("A terrain needs at least 2 by 2 height samples.", nameof(heights));
        var vertices = new Vector3[nx * nz];
        var uv = new Vector2[nx * nz];
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                float u = x / (float)(nx - 1), v = z / (float)(nz - 1);
                float h = heights[x, z];
                vertices[z * nx + x] = new Vector3(u * size.X, float.IsFinite(h) ? h * size.Y : 0f, v * size.Z);
                uv[z * nx + x] = new Vector2(u, v);
            }
        }

        var triangles = new int[(nx - 1) * (nz - 1) * 6];
        int i = 0;
        for (int z = 0; z < nz - 1; z++)
        {
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // Clockwise from above: (a, c, b) and (b, c, d).
                triangles[i++] = a;
                triangles[i++] = c;
                triangles[i++] = b;
                triangles[i++] = b;
                triangles[i++] = c;
                triangles[i++] = d;
            }
        }

        var mesh = new Mesh(name) { _vertices = vertices, _uv = uv, _triangles = triangles, _subMeshes = [new SubMesh(0, triangles.Length)] };
        mesh.RecalculateNormals();
        mesh.MarkModified();
        return mesh;
    }
}
