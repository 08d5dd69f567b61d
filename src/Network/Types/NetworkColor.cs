using System.Numerics;
using Ostrelan.Platform;

namespace Tavrin.Network.Types;

/// <summary>A colour as its channels r, g, b, a, each a quantised float.</summary>
internal static class NetworkColor
{
    public const float DefaultMin = 0f;
    public const float DefaultMax = 1f;

    /// <summary>10,000 steps: 15 bits per channel, 60 per colour.</summary>
    public const float DefaultStep = 0.0001f;

    public static void Write(NetworkData data, Color value, float min, float max, float step) =>
        NetworkVector4.Write(data, new Vector4(value.R, value.G, value.B, value.A), min, max, step);

    public static Color Read(NetworkData data, float min, float max, float step)
    {
        Vector4 rgba = NetworkVector4.Read(data, min, max, step);
        return new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
    }
}
