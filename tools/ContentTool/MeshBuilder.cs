using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>
/// Collects boxes into triangle lists per material, each vertex bound to one bone. Built in the engine's frame with
/// triangles clockwise seen from their front (the side their normal faces).
/// </summary>
internal sealed class MeshBuilder
{
    private readonly Dictionary<string, Part> _parts = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public sealed class Part
    {
        public Vector4 Color;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<int> Joints = new();
        public readonly List<int> Indices = new();
    }

    public IEnumerable<(string Material, Part Part)> Parts => _order.Select(m => (m, _parts[m]));

    public bool IsEmpty => _order.Count == 0;

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/> turned by <paramref name="rotation"/>, bound to a joint.</summary>
    public void Box(string material, Vector4 color, int joint, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        if (!_parts.TryGetValue(material, out var part))
        {
            _parts[material] = part = new Part { Color = color };
            _order.Add(material);
        }

        var r = rotation ?? Quaternion.Identity;
        var h = size / 2f;
        Face(part, joint, center, r, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.X, h.Y, h.Z);
        Face(part, joint, center, r, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(part, joint, center, r, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Y, h.Z, h.X);
        Face(part, joint, center, r, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(part, joint, center, r, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(part, joint, center, r, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Z, h.Y, h.X);
    }

    /// <summary>One face with normal <paramref name="n"/>; (u, v) chosen with u × v = n, so a→b→c runs clockwise seen from the front.</summary>
    private static void Face(Part part, int joint, Vector3 center, Quaternion r, Vector3 n, Vector3 u, Vector3 v, float hn, float hu, float hv)
    {
        if (Vector3.Dot(Vector3.Cross(u, v), n) < 0f)
            (u, v, hu, hv) = (v, u, hv, hu);
        int start = part.Positions.Count;
        var c = n * hn;
        Vector3[] corners = [c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv];
        var normal = Vector3.Transform(n, r);
        foreach (var corner in corners)
        {
            part.Positions.Add(center + Vector3.Transform(corner, r));
            part.Normals.Add(normal);
            part.Joints.Add(joint);
        }

        part.Indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }
}
