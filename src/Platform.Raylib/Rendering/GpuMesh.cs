/*
 * Turns an engine mesh into raylib meshes and keeps the tables needed to rewrite them later.
 * Upload walks each sub-mesh's triangles, renumbers the vertices it meets from zero and closes a
 * piece when the 16-bit index range would run out; MakePiece then copies the attributes into
 * native buffers and sends them to the GPU. UpdateVertices uses each piece's Source table to
 * spread fresh positions and normals over the same buffers, so its input must be in the source
 * mesh's vertex order. Dispose frees the native and GPU memory, after which the object must not be
 * drawn or updated.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// A mesh on the GPU: per sub-mesh one or more raylib meshes (raylib indexes with 16 bits, so a sub-mesh of more
/// than 65,535 vertices is cut into pieces), each remembering which source vertex each of its vertices is, so a
/// skinned copy can be refreshed in place. Triangles are turned round on upload: the engine's clockwise front
/// faces become the counter-clockwise ones the GPU culls by.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxPieceVertices = 65535;

    internal sealed class Piece
    {
        public Raylib_cs.Mesh Mesh;
        /// <summary>
        /// Source[i] is the engine vertex behind piece vertex i. A vertex used by several pieces
        /// appears in each of their tables.
        /// </summary>
        public int[] Source = [];
    }

    private GpuMesh(Piece[][] subMeshes, int version)
    {
        SubMeshes = subMeshes;
        Version = version;
    }

    public Piece[][] SubMeshes { get; }

    /// <summary>
    /// The mesh's version at upload; MeshUploads compares it with the current one to see whether
    /// this copy is out of date.
    /// </summary>
    public int Version { get; }

    /// <summary>
    /// Frame number written by MeshUploads for meshes it shares; skinned copies are timed by their
    /// Skin entry instead.
    /// </summary>
    public long LastUsed { get; set; }

    public static GpuMesh Upload(Mesh mesh, bool dynamic)
    {
        var vertices = mesh.Vertices;
        // An attribute array whose length differs from the vertex count is treated as absent:
        // normals are computed, texture coordinates become zero, and the second set and the
        // colours are left out.
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : SmoothNormals(mesh);
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : null;
        var uv2 = mesh.Uv2.Length == vertices.Length ? mesh.Uv2 : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var triangles = mesh.Triangles;
        var local = new int[vertices.Length];
        // local[v] is valid only while stamp[v] equals currentStamp. Raising the stamp thus
        // forgets the whole mapping without clearing the arrays, and as it is raised before first
        // use, the initial zeros never match.
        var stamp = new int[vertices.Length];
        int currentStamp = 0;
        var result = new Piece[mesh.SubMeshCount][];
        var pieceIndices = new List<int>();
        var pieceSource = new List<int>();
        for (int s = 0; s < result.Length; s++)
        {
            var range = mesh.GetSubMesh(s);
            var pieces = new List<Piece>();
            currentStamp++;
            pieceIndices.Clear();
            pieceSource.Clear();
            // The bound drops an incomplete last triangle: 7 indices give t = 0 and 3, and the
            // seventh is ignored.
            for (int t = range.IndexStart; t + 2 < range.IndexStart + range.IndexCount; t += 3)
            {
                // Reserves room for three new vertices even if the triangle reuses some, so a
                // triangle is never split between pieces. A piece holding 65,532 vertices still
                // accepts one; at 65,533 it is closed.
                if (pieceSource.Count + 3 > MaxPieceVertices)
                {
                    pieces.Add(MakePiece(pieceSource, pieceIndices, vertices, normals, uv, uv2, colors, dynamic));
                    pieceIndices.Clear();
                    pieceSource.Clear();
                    currentStamp++;
                }

                // Turned round: a, c, b.
                Emit(triangles[t]);
                Emit(triangles[t + 2]);
                Emit(triangles[t + 1]);
            }

            if (pieceIndices.Count > 0)
                pieces.Add(MakePiece(pieceSource, pieceIndices, vertices, normals, uv, uv2, colors, dynamic));
            result[s] = pieces.ToArray();
        }

        return new GpuMesh(result, mesh.Version);

        // Gives a vertex its piece number on first sight and reuses it afterwards. Triangles 0 1 2
        // and 2 1 3 are emitted as 0 2 1 and 2 3 1, which makes the source list 0, 2, 1, 3 and the
        // indices 0 1 2 1 3 2.
        void Emit(int vertex)
        {
            if (stamp[vertex] != currentStamp)
            {
                stamp[vertex] = currentStamp;
                local[vertex] = pieceSource.Count;
                pieceSource.Add(vertex);
            }

            pieceIndices.Add(local[vertex]);
        }
    }

    private static Piece MakePiece(List<int> source, List<int> indices, Vector3[] vertices, Vector3[] normals, Vector2[]? uv,
        Vector2[]? uv2, Color[]? colors, bool dynamic)
    {
        int n = source.Count;
        var mesh = new Raylib_cs.Mesh(n, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (uv2 is not null)
            mesh.AllocTexCoords2();
        if (colors is not null)
            mesh.AllocColors();
        mesh.AllocIndices();
        for (int i = 0; i < n; i++)
        {
            int v = source[i];
            var p = vertices[v];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            var nrm = normals[v];
            mesh.Normals[i * 3] = nrm.X;
            mesh.Normals[i * 3 + 1] = nrm.Y;
            mesh.Normals[i * 3 + 2] = nrm.Z;
            var t = uv is null ? Vector2.Zero : uv[v];
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
            if (uv2 is not null)
            {
                mesh.TexCoords2[i * 2] = uv2[v].X;
                mesh.TexCoords2[i * 2 + 1] = uv2[v].Y;
            }
            if (colors is not null)
            {
                var c = colors[v];
                mesh.Colors[i * 4] = c.R8;
                mesh.Colors[i * 4 + 1] = c.G8;
                mesh.Colors[i * 4 + 2] = c.B8;
                mesh.Colors[i * 4 + 3] = c.A8;
            }
        }

        // The cast cannot lose bits, since a piece has at most 65,535 vertices and its highest
        // index is therefore 65,534.
        for (int i = 0; i < indices.Count; i++)
            mesh.Indices[i] = (ushort)indices[i];
        // Fills in the buffer ids in the struct, so the struct is stored only afterwards. The
        // source list is copied because Upload clears and reuses it.
        RL.UploadMesh(ref mesh, dynamic);
        return new Piece { Mesh = mesh, Source = source.ToArray() };
    }

    /// <summary>Writes skinned positions and normals into every piece and sends them to the GPU.</summary>
    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        foreach (var pieces in SubMeshes)
        {
            foreach (var piece in pieces)
            {
                // Copies the struct, but its pointers still lead to the piece's own native
                // buffers, so the writes below reach them.
                var mesh = piece.Mesh;
                var source = piece.Source;
                for (int i = 0; i < source.Length; i++)
                {
                    var p = positions[source[i]];
                    mesh.Vertices[i * 3] = p.X;
                    mesh.Vertices[i * 3 + 1] = p.Y;
                    mesh.Vertices[i * 3 + 2] = p.Z;
                    // An empty span leaves the normals from the upload in place, both in memory
                    // and on the GPU.
                    if (normals.Length > 0)
                    {
                        var n = normals[source[i]];
                        mesh.Normals[i * 3] = n.X;
                        mesh.Normals[i * 3 + 1] = n.Y;
                        mesh.Normals[i * 3 + 2] = n.Z;
                    }
                }

                // Raylib's buffer 0 holds positions and buffer 2 normals. A vertex takes three
                // floats of 4 bytes, so 100 vertices send 1,200 bytes.
                RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, source.Length * 12, 0);
                if (normals.Length > 0)
                    RL.UpdateMeshBuffer(mesh, 2, mesh.Normals, source.Length * 12, 0);
            }
        }
    }

    public void Dispose()
    {
        foreach (var pieces in SubMeshes)
        {
            foreach (var piece in pieces)
                RL.UnloadMesh(piece.Mesh);
        }
    }

    private static Vector3[] SmoothNormals(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var t = mesh.Triangles;
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // Left unnormalised on purpose of the sum: its length is twice the triangle's area, so
            // larger triangles weigh more in the shared vertex normal.
            var n = Vector3.Cross(vertices[t[i + 1]] - vertices[t[i]], vertices[t[i + 2]] - vertices[t[i]]);
            normals[t[i]] += n;
            normals[t[i + 1]] += n;
            normals[t[i + 2]] += n;
        }

        // A vertex used by no triangle, or whose sum cancels out, gets straight up, because
        // normalising a zero vector would give NaN.
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
