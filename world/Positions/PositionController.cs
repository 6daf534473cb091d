using System.Numerics;
using Platform;

/// <summary>A source of world positions by slot index, for spawners and layouts.</summary>
public abstract class PositionController : Behaviour
{
    /// <summary>The world position for slot <paramref name="index"/>.</summary>
    public abstract Vector3 GetPositionForIndex(int index);
}
