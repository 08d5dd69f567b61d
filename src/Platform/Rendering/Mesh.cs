using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// Triangle geometry: vertex positions, optional normals and first texture coordinates, and a triangle list
/// of vertex indices (three per triangle, clockwise seen from the front, the side a normal points to).
/// Setting an array takes it as is; after changing an array in place call <see cref="MarkModified"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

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

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            MarkModified();
        }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    public void MarkModified()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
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

        var mesh = new Mesh(name) { _vertices = vertices, _uv = uv, _triangles = triangles };
        mesh.RecalculateNormals();
        mesh.MarkModified();
        return mesh;
    }
}
