using System.Numerics;

namespace Tavrin.Network.Types;

/// <summary>A colour as its channels r, g, b, a (in a vector's x, y, z, w), each a quantised float.</summary>
public static class NetworkColor
{
    public const float DefaultMin = 0f;
    public const float DefaultMax = 1f;

    /// <summary>10,000 steps: 15 bits per channel, 60 per colour.</summary>
    public const float DefaultStep = 0.0001f;

    public static void Write(NetworkData data, Vector4 rgba, float min, float max, float step) =>
        NetworkVector4.Write(data, rgba, min, max, step);

    public static Vector4 Read(NetworkData data, float min, float max, float step) =>
        NetworkVector4.Read(data, min, max, step);
}
