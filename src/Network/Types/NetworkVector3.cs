/*
 * Codes three components as consecutive NetworkFloat fields and rebuilds them in the same order.
 * The data carries no marker of form or range, so both ends must agree on the overload and its
 * arguments.
 */
using System.Numerics;

namespace Tavrin.Network.Types;

/// <summary>x, y, z, each a raw or a quantised float.</summary>
internal static class NetworkVector3
{
    public static void Write(NetworkData data, Vector3 value)
    {
        if (data.RefuseWrite())
            return;
        // Three raw floats of 32 bits each, requested before the first is written.
        data.EnsureRoom(96);
        NetworkFloat.Write(data, value.X);
        NetworkFloat.Write(data, value.Y);
        NetworkFloat.Write(data, value.Z);
    }

    public static Vector3 Read(NetworkData data)
    {
        float x = NetworkFloat.Read(data);
        float y = NetworkFloat.Read(data);
        return new Vector3(x, y, NetworkFloat.Read(data));
    }

    public static void Write(NetworkData data, Vector3 value, float min, float max, float step)
    {
        if (data.RefuseWrite())
            return;
        // With a range of -0.707107 to 0.707107 and a step of 0.001 a component takes 12 bits, so
        // this asks for 36.
        data.EnsureRoom(3 * NetworkFloat.BitCount(min, max, step));
        NetworkFloat.Write(data, value.X, min, max, step);
        NetworkFloat.Write(data, value.Y, min, max, step);
        NetworkFloat.Write(data, value.Z, min, max, step);
    }

    public static Vector3 Read(NetworkData data, float min, float max, float step)
    {
        float x = NetworkFloat.Read(data, min, max, step);
        float y = NetworkFloat.Read(data, min, max, step);
        return new Vector3(x, y, NetworkFloat.Read(data, min, max, step));
    }
}
