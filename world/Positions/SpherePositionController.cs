using System.Numerics;
using Platform;

/// <summary>Random points inside a sphere around a centre; the slot index is ignored.</summary>
public class SpherePositionController : PositionController
{
    [ContentField] internal Transform? _transform;
    [ContentField] internal float _radius;

    public override Vector3 GetPositionForIndex(int index)
    {
        var center = Alive(_transform) ? _transform!.Position : Vector3.Zero;
        return center + _radius * Rng.InsideUnitSphere;
    }
}
