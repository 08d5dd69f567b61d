namespace Tavrin.SceneMaterial;

/// <summary>A tile position or count of a material grid along x and z.</summary>
public struct Vector2Int
{
    public int X;
    public int Z;

    public Vector2Int(int x, int z)
    {
        X = x;
        Z = z;
    }
}
