namespace Platform;

/// <summary>Up to four bones moving one vertex of a skinned mesh: bone indices into the renderer's bone
/// list and the share of each. Shares need not add up to 1; they are scaled to do so when skinned, and a
/// vertex whose shares are all 0 stays where the mesh puts it.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>The whole vertex on one bone.</summary>
    public static BoneWeight One(int bone) => new() { BoneIndex0 = bone, Weight0 = 1f };

    /// <summary>The vertex shared by two bones: <paramref name="share"/> of <paramref name="b"/>, the rest of <paramref name="a"/>.</summary>
    public static BoneWeight Two(int a, int b, float share) => new() { BoneIndex0 = a, Weight0 = 1f - share, BoneIndex1 = b, Weight1 = share };

    public readonly bool Equals(BoneWeight o) =>
        BoneIndex0 == o.BoneIndex0 && BoneIndex1 == o.BoneIndex1 && BoneIndex2 == o.BoneIndex2 && BoneIndex3 == o.BoneIndex3 &&
        Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    public override readonly int GetHashCode() =>
        HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3, Weight0, Weight1, Weight2, Weight3);
}
