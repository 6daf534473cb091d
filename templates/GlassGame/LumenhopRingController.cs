using System.Numerics;
using Platform;

/// <summary>Turns the ring stack about its vertical axis by the change of the drag input's value after every
/// frame: one degree per unit of input.</summary>
public class LumenhopRingController : Behaviour
{
    public HorizontalPositionInput? Input;
    public float LastValue;
    /// <summary>The ring centre.</summary>
    public Transform? TransformToRotate;

    protected override void LateUpdate()
    {
        if (!Alive(Input) || !Alive(TransformToRotate)) return;
        float value = Input!.CurrentValue;
        if (value == LastValue) return;
        TransformToRotate!.Rotation *= Rotations.AngleAxis(value - LastValue, Vector3.UnitY);
        LastValue = value;
    }
}
