/*
 * Codes four independent components as consecutive NetworkFloat fields. Unlike the smallest-three
 * rotation coding, no component is dropped and rebuilt, so nothing here assumes unit length.
 * Reader and writer must use the same form, and for the quantised one the same min, max and step,
 * since none of these travel.
 */
using System.Numerics;

namespace Tavrin.Network.Types;

/// <summary>x, y, z, w, each a raw or a quantised float.</summary>
internal static class NetworkVector4
{
    public static void Write(NetworkData data, Vector4 value)
    {
        // A refused write returns before room is requested, so no component is added.
        if (data.RefuseWrite())
            return;
        data.EnsureRoom(128);
        NetworkFloat.Write(data, value.X);
        NetworkFloat.Write(data, value.Y);
        NetworkFloat.Write(data, value.Z);
        NetworkFloat.Write(data, value.W);
    }

    public static Vector4 Read(NetworkData data)
    {
        float x = NetworkFloat.Read(data);
        float y = NetworkFloat.Read(data);
        float z = NetworkFloat.Read(data);
        // W is last in the data, so it is read after the three locals are filled.
        return new Vector4(x, y, z, NetworkFloat.Read(data));
    }

    public static void Write(NetworkData data, Vector4 value, float min, float max, float step)
    {
        if (data.RefuseWrite())
            return;
        data.EnsureRoom(4 * NetworkFloat.BitCount(min, max, step));
        NetworkFloat.Write(data, value.X, min, max, step);
        NetworkFloat.Write(data, value.Y, min, max, step);
        NetworkFloat.Write(data, value.Z, min, max, step);
        NetworkFloat.Write(data, value.W, min, max, step);
    }

    public static Vector4 Read(NetworkData data, float min, float max, float step)
    {
        float x = NetworkFloat.Read(data, min, max, step);
        float y = NetworkFloat.Read(data, min, max, step);
        float z = NetworkFloat.Read(data, min, max, step);
        return new Vector4(x, y, z, NetworkFloat.Read(data, min, max, step));
    }
}
