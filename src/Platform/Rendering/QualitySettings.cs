namespace Ostrelan.Platform;

/// <summary>How many bones may move one vertex.</summary>
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
}

/// <summary>Renderer quality switches of the world (the graphics settings write them); dropped with the world.</summary>
public static class QualitySettings
{
    private sealed class State
    {
        public float LodBias = 1f;
        public int MaximumLODLevel;
        public SkinWeights SkinWeights = SkinWeights.FourBones;
        public int GlobalTextureMipmapLimit;
        public int ShadowResolution = 2048;
    }

    private static State Current => Engine.State<State>();

    /// <summary>Multiplies every object's screen height before levels of detail are chosen: above 1 keeps detail longer.</summary>
    public static float LodBias
    {
        get => Current.LodBias;
        set => Current.LodBias = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>The best level of detail any group may use (0 = all levels).</summary>
    public static int MaximumLODLevel
    {
        get => Current.MaximumLODLevel;
        set => Current.MaximumLODLevel = Math.Max(0, value);
    }

    /// <summary>Bones per vertex for skinned renderers whose own quality is automatic.</summary>
    public static SkinWeights SkinWeights
    {
        get => Current.SkinWeights;
        set => Current.SkinWeights = value;
    }

    /// <summary>
    /// Pixels along each side of the sun's shadow map: 0 draws without shadows; otherwise a power of two from
    /// 256 to 8192 (other sizes round down to one).
    /// </summary>
    public static int ShadowResolution
    {
        get => Current.ShadowResolution;
        set => Current.ShadowResolution = value <= 0 ? 0 : 1 << (int)Math.Log2(Math.Clamp(value, 256, 8192));
    }

    /// <summary>Mip levels dropped from every texture (0 = full size, 1 = half size).</summary>
    public static int GlobalTextureMipmapLimit
    {
        get => Current.GlobalTextureMipmapLimit;
        set => Current.GlobalTextureMipmapLimit = Math.Max(0, value);
    }
}
