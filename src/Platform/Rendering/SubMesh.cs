namespace Ostrelan.Platform;

/// <summary>A run of a mesh's triangle list drawn with one material: indices [IndexStart, IndexStart + IndexCount).</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
