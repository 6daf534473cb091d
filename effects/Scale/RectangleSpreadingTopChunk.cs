using System.Numerics;
using Platform;

/// <summary>One side of a spreading rectangle's rim: placed at its edge, its strips stretched along the side
/// and its corner piece put at the end of the side.</summary>
public class RectangleSpreadingTopChunk : Behaviour
{
    /// <summary>True when the side runs along z (the rectangle's x size is across it).</summary>
    public bool IsSideAlongZAxis = true;
    public Transform? MainTransform;
    public Transform? OuterTransform;
    public Transform? CenterTransform;
    public Transform? InnerTransform;
    public Transform? CornerTransform;

    /// <summary>Fits the side to a rectangle centred at <paramref name="center"/> of size (scale.x, scale.z).</summary>
    public void Apply(Vector3 center, Vector3 scale)
    {
        float across = IsSideAlongZAxis ? scale.X : scale.Z;
        float along = IsSideAlongZAxis ? scale.Z : scale.X;
        float half = across * 0.5f;
        if (Alive(MainTransform))
        {
            var position = center + MainTransform!.Right * (half - 0.5f);
            position.Y = MainTransform.Position.Y;
            MainTransform.Position = position;
        }
        if (Alive(InnerTransform)) InnerTransform!.LocalScale = WithZ(InnerTransform.LocalScale, along - 0.6f);
        if (Alive(CenterTransform)) CenterTransform!.LocalScale = WithZ(CenterTransform.LocalScale, along - 0.2f);
        if (Alive(OuterTransform))
        {
            var c = Alive(CenterTransform) ? CenterTransform!.LocalScale : OuterTransform!.LocalScale;
            OuterTransform!.LocalScale = new Vector3(c.X, c.Y, along - 0.2f);
        }
        if (Alive(CornerTransform) && Alive(MainTransform))
        {
            var position = center + MainTransform!.Forward * (along * 0.5f) + MainTransform.Right * half;
            position.Y = CornerTransform!.Position.Y;
            CornerTransform.Position = position;
        }
    }

    private static Vector3 WithZ(Vector3 v, float z) => new(v.X, v.Y, z);
}
