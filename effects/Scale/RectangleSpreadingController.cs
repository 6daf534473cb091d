using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// A rectangle on the ground that grows toward the points it is given (a spill, a lawn being mown), never past
/// its limits around its own centre: a centre piece is placed and scaled to it, the rim chunks follow its sides,
/// a side root flattens as the covered share grows, and <see cref="OnLimitsReached"/> is raised at every update
/// once the whole area is covered.
/// </summary>
public class RectangleSpreadingController : Behaviour
{
    /// <summary>Placed at the rectangle's centre and scaled to its size.</summary>
    public Transform? CenterTransformToScalePosition;
    /// <summary>Squashed in height as the rectangle grows.</summary>
    public Transform? SideRootScaleYTransform;
    public List<RectangleSpreadingTopChunk> TopChunkList = new();
    /// <summary>Half-extents of the largest rectangle along x and z.</summary>
    public Vector2 SizeLimits = new(2f, 2f);
    /// <summary>Half-size of the area one point covers.</summary>
    public Vector3 ReachOffset = new(0.5f, 0f, 0.5f);
    public float MinScale = 0.001f;
    public Vector3 CenterPosition;
    public float FinalSurface;
    /// <summary>The smallest and largest world x the rectangle may reach.</summary>
    public Vector2 SizeLimitsRuntimeX;
    /// <summary>The smallest and largest world z the rectangle may reach.</summary>
    public Vector2 SizeLimitsRuntimeZ;
    public readonly SafeEvent OnLimitsReached = new();
    /// <summary>The world corners reached so far (only x and z are used).</summary>
    public Vector3 MinReachedSizeLeftBottom = Vector3.Zero;
    public Vector3 MaxReachedSizeRightTop = Vector3.Zero;

    protected override void Awake()
    {
        CenterPosition = Transform.Position;
        FinalSurface = 4f * SizeLimits.X * SizeLimits.Y;
        SizeLimitsRuntimeX = new Vector2(CenterPosition.X - SizeLimits.X, CenterPosition.X + SizeLimits.X);
        SizeLimitsRuntimeZ = new Vector2(CenterPosition.Z - SizeLimits.Y, CenterPosition.Z + SizeLimits.Y);
        // The reached corners start at the rectangle's own centre, so a rectangle away from the origin is not
        // stretched toward it.
        MinReachedSizeLeftBottom.X = MaxReachedSizeRightTop.X = CenterPosition.X;
        MinReachedSizeLeftBottom.Z = MaxReachedSizeRightTop.Z = CenterPosition.Z;
        if (!(FinalSurface > 0f))
            Log.Error("RectangleSpreadingController - SizeLimits " + SizeLimits.X.ToString("0.###", CultureInfo.InvariantCulture) + " x "
                + SizeLimits.Y.ToString("0.###", CultureInfo.InvariantCulture) + " on \"" + SceneObject.Name
                + "\" give no area; the side root keeps its height", this);
    }

    /// <summary>Covers the area around a world point.</summary>
    public void UpdateSpreading(Vector3 position) => UpdateSpreadingReached(position - ReachOffset, position + ReachOffset);

    /// <summary>Pushes the whole rectangle by a screen-space drag (x across, y forward) times
    /// <paramref name="speed"/> and the frame time, after widening it to at least one point's area.</summary>
    public void UpdateSpreadingDirection(Vector3 screenSpaceDeltaRaw, float speed)
    {
        var step = new Vector3(screenSpaceDeltaRaw.X, 0f, screenSpaceDeltaRaw.Y) * speed * Time.DeltaTime;
        var c = CenterPosition;
        MinReachedSizeLeftBottom.X = MathF.Min(MinReachedSizeLeftBottom.X, c.X - ReachOffset.X);
        MinReachedSizeLeftBottom.Z = MathF.Min(MinReachedSizeLeftBottom.Z, c.Z - ReachOffset.Z);
        MaxReachedSizeRightTop.X = MathF.Max(MaxReachedSizeRightTop.X, c.X + ReachOffset.X);
        MaxReachedSizeRightTop.Z = MathF.Max(MaxReachedSizeRightTop.Z, c.Z + ReachOffset.Z);
        UpdateSpreadingReached(MinReachedSizeLeftBottom + step, MaxReachedSizeRightTop + step);
    }

    public void UpdateSpreadingReached(Vector3 minCurrentReach, Vector3 maxCurrentReach)
    {
        var min = MinReachedSizeLeftBottom;
        var max = MaxReachedSizeRightTop;
        min.X = MathF.Max(MathF.Min(min.X, minCurrentReach.X), SizeLimitsRuntimeX.X);
        min.Z = MathF.Max(MathF.Min(min.Z, minCurrentReach.Z), SizeLimitsRuntimeZ.X);
        max.X = MathF.Min(MathF.Max(max.X, maxCurrentReach.X), SizeLimitsRuntimeX.Y);
        max.Z = MathF.Min(MathF.Max(max.Z, maxCurrentReach.Z), SizeLimitsRuntimeZ.Y);
        MinReachedSizeLeftBottom = min;
        MaxReachedSizeRightTop = max;

        var center = new Vector3(0f, CenterPosition.Y, 0f) + (max + min) * 0.5f;
        var size = max - min;
        var scale = new Vector3(size.X, 1f, size.Z);
        if (Alive(CenterTransformToScalePosition))
        {
            CenterTransformToScalePosition!.Position = center;
            CenterTransformToScalePosition.LocalScale = scale;
        }
        var chunks = TopChunkList;
        for (int i = 0; i < chunks.Count; i++)
            if (Alive(chunks[i])) chunks[i].Apply(center, scale);

        float surface = size.X * size.Z;
        if (Alive(SideRootScaleYTransform) && FinalSurface > 0f)
        {
            var side = SideRootScaleYTransform!.LocalScale;
            side.Y = MathF.Max(1f - surface / FinalSurface, MinScale);
            SideRootScaleYTransform.LocalScale = side;
        }
        if (surface >= FinalSurface) OnLimitsReached.Invoke();
    }
}
