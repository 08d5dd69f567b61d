using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Builds datagrams by hand, for the tests that feed the transport what a broken or foreign peer might send.</summary>
internal static class Datagrams
{
    public static byte[] Frame(Action<NetworkData> body, int id = TavrinNet.ID, int checksumError = 0)
    {
        var content = new NetworkData(4800);
        body(content);
        var frame = new NetworkData(4800);
        NetworkInt.WriteField(frame, id, 16);
        NetworkInt.WriteField(frame, content.GetCheckSum() + checksumError, 31);
        frame.Write(content, 0);
        return frame.Bytes.AsSpan(0, frame.Size).ToArray();
    }

    public static void Type(NetworkData data, int type) => NetworkInt.WriteField(data, type, 2);

    /// <summary>A data packet with one unreliable message carrying <paramref name="payloadBits"/> bits of ones.</summary>
    public static void Batch(NetworkData data, int tick, int payloadBits = 16, int count = 1, int? sizeField = null)
    {
        Type(data, 3);
        NetworkInt.WriteField(data, count, 6);
        NetworkInt.WriteField(data, sizeField ?? 52 + payloadBits, 12);
        NetworkInt.WriteField(data, 1, 2);
        NetworkInt.WriteField(data, 0, 16);
        NetworkInt.WriteField(data, tick, 31);
        for (int i = 0; i < payloadBits; i++)
            data.Write(true);
    }

    public static byte[] FlipBit(byte[] bytes, int bit)
    {
        var copy = (byte[])bytes.Clone();
        copy[bit >> 3] ^= (byte)(1 << (bit & 7));
        return copy;
    }

    public static string Hex(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));
}
