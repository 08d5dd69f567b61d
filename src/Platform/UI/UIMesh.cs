using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// Triangles of a graphic in its rectangle's space (pivot at the origin), with texture coordinates whose
/// origin is the texture's bottom-left corner. The renderer maps them to the screen.
/// </summary>
public sealed class UIMesh
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv)
    {
        Positions.Add(position);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds a rectangle mapped to a texture rectangle.</summary>
    public void AddQuad(Rect position, Rect uv)
    {
        if (position.Width <= 0f || position.Height <= 0f)
            return;
        int a = AddVertex(position.Min, uv.Min);
        int b = AddVertex(new Vector2(position.XMin, position.YMax), new Vector2(uv.XMin, uv.YMax));
        int c = AddVertex(position.Max, uv.Max);
        int d = AddVertex(new Vector2(position.XMax, position.YMin), new Vector2(uv.XMax, uv.YMin));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The area the triangles cover; for tests and bounds.</summary>
    public float Area()
    {
        float area = 0f;
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            var a = Positions[Indices[i]];
            var b = Positions[Indices[i + 1]];
            var c = Positions[Indices[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }

        return area;
    }
}
