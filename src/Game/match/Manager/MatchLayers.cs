using Ostrelan.Platform;

/// <summary>
/// The game's layer collision matrix: what stands on "BulletOnly" (hedges, tree crowns) stops bullets and
/// sight, whose ray casts name the layer in their masks, but no body collides with it.
/// </summary>
public static class MatchLayers
{
    public const string Level = "Level";
    public const string BulletOnly = "BulletOnly";

    /// <summary>Applies the matrix for the layers the loaded map names; a map without "BulletOnly" changes nothing.</summary>
    public static void Apply()
    {
        int bulletOnly = LayerMask.NameToLayer(BulletOnly);
        if (bulletOnly < 0)
            return;
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(layer, bulletOnly);
    }
}
