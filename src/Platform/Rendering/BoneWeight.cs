namespace Ostrelan.Platform;

/// <summary>Up to four bones moving one vertex, with their weights (summing to 1, strongest first).</summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f,
    int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    public static BoneWeight Single(int bone) => new(bone, 1f);
}
