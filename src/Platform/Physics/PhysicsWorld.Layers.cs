namespace Ostrelan.Platform;

internal sealed partial class PhysicsWorld
{
    // Bit a * 32 + b set: layers a and b pass through each other.
    private readonly ulong[] _ignoredLayerPairs = new ulong[LayerMask.LayerCount * LayerMask.LayerCount / 64];

    // Bit a set: layer a collides with no layer, so what stands on it only answers queries.
    private uint _queryOnlyLayers;

    public void SetIgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbered 0 to 31.");
        SetBit(a, b, ignore);
        SetBit(b, a, ignore);
        UpdateQueryOnly(a);
        UpdateQueryOnly(b);
        // Pairs already found keep their arbiters; rebuilding the bodies' shapes drops them.
        foreach (var rb in Bodies)
        {
            foreach (var c in rb.Colliders)
                c.GeometryDirty = true;
        }

        _dirty = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
            return false;
        int bit = a * LayerMask.LayerCount + b;
        return (_ignoredLayerPairs[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    /// <summary>
    /// Whether the collider's layer collides with no layer: it takes part in no contact and no trigger pair, so the
    /// step needs nothing of it and its tree boxes need no pairs (queries still meet it).
    /// </summary>
    internal bool QueryOnly(Collider c)
    {
        int layer = c.SceneObject.Layer;
        return (uint)layer < LayerMask.LayerCount && (_queryOnlyLayers & (1u << layer)) != 0;
    }

    private void UpdateQueryOnly(int layer)
    {
        bool none = true;
        for (int other = 0; other < LayerMask.LayerCount && none; other++)
            none = GetIgnoreLayerCollision(layer, other);
        if (none)
            _queryOnlyLayers |= 1u << layer;
        else
            _queryOnlyLayers &= ~(1u << layer);
    }

    internal bool LayersCollide(Collider a, Collider b)
    {
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        return !GetIgnoreLayerCollision(la, lb);
    }

    private void SetBit(int a, int b, bool on)
    {
        int bit = a * LayerMask.LayerCount + b;
        if (on)
            _ignoredLayerPairs[bit >> 6] |= 1UL << (bit & 63);
        else
            _ignoredLayerPairs[bit >> 6] &= ~(1UL << (bit & 63));
    }
}
