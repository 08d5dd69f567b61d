namespace Ostrelan.Platform;

/// <summary>
/// A set of layers (bit i is layer i, 0..31), as taken by the physics queries. Layer names are per world:
/// the first six are built in, the game names the others with <see cref="SetLayerName"/> when it starts.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static readonly LayerMask Everything = new(-1);

    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        var names = Names;
        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    /// <summary>The name of the layer, or an empty string when it has none or is out of range.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Names a layer (or clears its name with null). Layers 0 to 31.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    private static string?[] Names => Engine.State<LayerNames>().Names;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";

    private sealed class LayerNames
    {
        public readonly string?[] Names = new string?[LayerCount];

        public LayerNames()
        {
            Names[0] = "Default";
            Names[1] = "TransparentFX";
            Names[2] = "Ignore Raycast";
            Names[4] = "Water";
            Names[5] = "UI";
        }
    }
}
