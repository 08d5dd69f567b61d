/*
 * Checks JSON nodes and converts them to numbers, vectors, rotations and colours without throwing
 * on a misfit: the Try methods return false instead. TryNumber is the base, TryFloats applies it
 * to arrays of an exact length, and the vector, rotation and colour readers build on that.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform.Scenes;

/// <summary>Reading of the value forms scene files share: numbers, vectors, rotations and colours.</summary>
internal static class SceneValues
{
    public static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        // The kind test keeps out numbers written as text, such as "5", and the finite test keeps
        // out literals too large for a double.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d))
        {
            value = d;
            return true;
        }

        return false;
    }

    public static bool TryFloats(JsonNode? node, int count, out float[] values)
    {
        // A failure leaves this empty array, so callers must look at the result before indexing.
        values = Array.Empty<float>();
        if (node is not JsonArray array || array.Count != count)
            return false;
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A number can be finite as a double and still overflow a float, as 1e39 does.
            if (!TryNumber(array[i], out double d) || !float.IsFinite((float)d))
                return false;
            result[i] = (float)d;
        }

        values = result;
        return true;
    }

    public static bool TryVector2(JsonNode? node, out Vector2 value)
    {
        bool ok = TryFloats(node, 2, out var f);
        value = ok ? new Vector2(f[0], f[1]) : default;
        return ok;
    }

    public static bool TryVector3(JsonNode? node, out Vector3 value)
    {
        bool ok = TryFloats(node, 3, out var f);
        value = ok ? new Vector3(f[0], f[1], f[2]) : default;
        return ok;
    }

    public static bool TryVector4(JsonNode? node, out Vector4 value)
    {
        bool ok = TryFloats(node, 4, out var f);
        value = ok ? new Vector4(f[0], f[1], f[2], f[3]) : default;
        return ok;
    }

    /// <summary>Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w), normalised.</summary>
    public static bool TryRotation(JsonNode? node, out Quaternion value)
    {
        value = Quaternion.Identity;
        // The exact length tells the two forms apart: four numbers fail here and go on to the
        // quaternion branch.
        if (TryVector3(node, out var euler))
        {
            value = Rotations.Euler(euler);
            return true;
        }

        // A quaternion shorter than about 1e-6 has no usable direction, and normalising a zero one
        // would divide by zero.
        if (!TryVector4(node, out var q) || q.LengthSquared() < 1e-12f)
            return false;
        value = Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
        return true;
    }

    /// <summary>"#rrggbb", "#rrggbbaa", or three or four numbers from 0 to 1.</summary>
    public static bool TryColor(JsonNode? node, out Color value)
    {
        value = default;
        if (node is JsonValue v && v.TryGetValue(out string? text))
        {
            // The lengths count the '#', and the hex style allows no sign or spaces.
            if (text is null || text.Length is not (7 or 9) || text[0] != '#'
                || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
                return false;
            // Six digits lack an alpha byte, so an opaque one is appended: "#ff8000" becomes
            // 0xFF8000FF, read below as 255, 128, 0, 255.
            if (text.Length == 7)
                rgba = (rgba << 8) | 0xFF;
            value = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            return true;
        }

        if (node is JsonArray { Count: 3 or 4 } array && TryFloats(node, array.Count, out var f))
        {
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }

        return false;
    }

    /// <summary>
    /// JSON null arrives as a null node, so it is spelled out; text keeps its quotes, which tells
    /// "5" from 5 in messages.
    /// </summary>
    public static string Describe(JsonNode? node) => node is null ? "null" : node.ToJsonString();
}
