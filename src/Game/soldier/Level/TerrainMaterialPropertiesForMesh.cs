using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Level;

/// <summary>A shader whose splat map a mesh terrain may carry, and the property that holds it.</summary>
public sealed class TerrainMaterialPropertiesShaderData
{
    public TerrainMaterialPropertiesShaderData(string shaderName, string splatmapProperty)
    {
        ShaderName = shaderName;
        SplatmapProperty = splatmapProperty;
    }

    public string ShaderName { get; }

    public string SplatmapProperty { get; }
}

/// <summary>
/// A terrain turned into a mesh: the material of the dominant splat channel at the hit's texture coordinate, and
/// an optional speed texture. The splat map is reduced once to a readable 512 x 512 copy, so a lookup is one sample.
/// </summary>
public sealed class TerrainMaterialPropertiesForMesh : MaterialPropertiesAbstract
{
    public const int LowResSplatmapDimension = 512;

    public MaterialType Layer1R;
    public MaterialType Layer2G;
    public MaterialType Layer3B;
    public MaterialType Layer4A;

    /// <summary>A readable splat map to use in place of the material's.</summary>
    public Texture2D? SplatMapOverride;

    /// <summary>Where its alpha is above 0.5, walking speed is 4 x its red.</summary>
    public Texture2D? SpeedMultiplierOverride;

    public TerrainMaterialPropertiesShaderData[] AllowedMaterialShaders = [new("Mobile/Osk/Terrain", "_V_T2M_Control")];

    private Texture2D? _lowResSplatmap;
    private bool _lowResSplatmapIsTemporaryTexture;

    /// <summary>The splat map in use, or none.</summary>
    public Texture2D? LowResSplatmap => _lowResSplatmap;

    protected override void Awake() => PrepareSplatmap();

    protected override void OnDestroy()
    {
        if (_lowResSplatmapIsTemporaryTexture)
            _lowResSplatmap?.Release();
        _lowResSplatmap = null;
    }

    public override bool TryGetMaterial(RaycastHit hit, out MaterialType material)
    {
        if (_lowResSplatmap is null)
        {
            material = MaterialType.Dirt;
            return false;
        }
        material = DominantChannel(hit.TextureCoord) switch
        {
            0 => Layer1R,
            1 => Layer2G,
            2 => Layer3B,
            _ => Layer4A,
        };
        return true;
    }

    public override bool TryGetSpeedMultiplierOverride(RaycastHit hit, out float multiplier)
    {
        multiplier = 1f;
        if (SpeedMultiplierOverride is null)
            return false;
        Color sample = SpeedMultiplierOverride.GetPixelBilinear(hit.TextureCoord.X, hit.TextureCoord.Y);
        if (sample.A <= 0.5f)
            return false;
        multiplier = 4f * sample.R;
        return true;
    }

    /// <summary>The dominant channel at uv; the fourth weight is what red, green and blue leave of 1.</summary>
    public int DominantChannel(Vector2 uv)
    {
        Color c = _lowResSplatmap!.GetPixelBilinear(uv.X, uv.Y);
        ReadOnlySpan<float> weights = [c.R, c.G, c.B, 1f - (c.R + c.G + c.B)];
        return DominantIndex(weights);
    }

    /// <summary>Takes the override or the material's splat map; drops textures that cannot be read, with an error.</summary>
    public void PrepareSplatmap()
    {
        Material? material = GetComponent<MeshRenderer>()?.SharedMaterial;
        if (SpeedMultiplierOverride is not null && !IsReadable(SpeedMultiplierOverride))
        {
            PlatformLog.LogError("The SpeedMultiplierOverride texture was not readable. This should be  validated when building the bundle.");
            SpeedMultiplierOverride = null;
        }
        _lowResSplatmapIsTemporaryTexture = false;
        if (SplatMapOverride is not null)
        {
            if (!IsReadable(SplatMapOverride))
            {
                PlatformLog.LogError("The SplatMapOverride was texture not readable. This should be  validated when building the bundle.");
                SplatMapOverride = null;
                return;
            }
            _lowResSplatmap = SplatMapOverride;
            return;
        }
        if (material is null)
            return;
        PlatformLog.Log("Found shader was " + material.Shader.Name);
        TerrainMaterialPropertiesShaderData? match = null;
        foreach (TerrainMaterialPropertiesShaderData entry in AllowedMaterialShaders)
        {
            if (entry.ShaderName == material.Shader.Name && material.HasProperty(entry.SplatmapProperty))
                match = entry;
        }
        if (match is null || material.GetTexture(match.SplatmapProperty) is not { } splat)
            return;
        _lowResSplatmap = ReadableCopy(splat);
        _lowResSplatmapIsTemporaryTexture = true;
    }

    private static Texture2D ReadableCopy(Texture source)
    {
        const int size = LowResSplatmapDimension;
        var copy = new Texture2D(size, size, TextureFormat.RGBA32, false) { Name = source.Name + " (splat)" };
        // A texture still in memory is resampled here: the dedicated server has no device to draw with.
        if (source is Texture2D texture && IsReadable(texture))
        {
            var pixels = new Color[size * size];
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                    pixels[y * size + x] = texture.GetPixelBilinear((x + 0.5f) / size, (y + 0.5f) / size);
            }
            copy.SetPixels(pixels);
            copy.Apply();
            return copy;
        }
        var target = new RenderTexture(size, size, 0, RenderTextureFormat.ARGB32);
        target.Create();
        Graphics.Blit(source, target, Vector2.One, Vector2.Zero);
        target.ReadPixels(copy);
        target.Release();
        return copy;
    }

    private static bool IsReadable(Texture2D texture)
    {
        if (!texture.IsReadable)
            return false;
        try
        {
            texture.GetPixel(0, 0);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
