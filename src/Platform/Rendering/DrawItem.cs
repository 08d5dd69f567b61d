using System.Numerics;

namespace Ostrelan.Platform;

public enum DrawKind : byte
{
    Mesh,
    Skinned,
    Line,
    Trail,
}

/// <summary>One draw of a camera pass: a sub-mesh of a renderer with its material and model matrix.</summary>
public struct DrawItem
{
    public Renderer Renderer;

    /// <summary>The mesh (null for lines and trails).</summary>
    public Mesh? Mesh;

    public Material Material;
    public int SubMesh;

    /// <summary>Object to world; identity for skinned draws, whose bone matrices already end in world space.</summary>
    public Matrix4x4 Model;

    /// <summary>Distance from the camera to the renderer's box centre.</summary>
    public float Distance;

    public DrawKind Kind;
}
