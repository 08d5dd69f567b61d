/*
 * Codes a two-component vector as two NetworkFloat fields back to back, with nothing in the data
 * to say which form was used. A reader must therefore call the overload that matches the writer,
 * with the same min, max and step.
 */
using System.Numerics;

namespace Tavrin.Network.Types;

/// <summary>x then y, each a raw or a quantised float.</summary>
internal static class NetworkVector2
{
    public static void Write(NetworkData data, Vector2 value)
    {
        if (data.RefuseWrite())
            return;
        data.EnsureRoom(64);
        NetworkFloat.Write(data, value.X);
        NetworkFloat.Write(data, value.Y);
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as written.
    /// </summary>
    public static Vector2 Read(NetworkData data) => new(NetworkFloat.Read(data), NetworkFloat.Read(data));

    public static void Write(NetworkData data, Vector2 value, float min, float max, float step)
    {
        if (data.RefuseWrite())
            return;
        data.EnsureRoom(2 * NetworkFloat.BitCount(min, max, step));
        NetworkFloat.Write(data, value.X, min, max, step);
        NetworkFloat.Write(data, value.Y, min, max, step);
    }

    public static Vector2 Read(NetworkData data, float min, float max, float step)
    {
        float x = NetworkFloat.Read(data, min, max, step);
        return new Vector2(x, NetworkFloat.Read(data, min, max, step));
    }
}
