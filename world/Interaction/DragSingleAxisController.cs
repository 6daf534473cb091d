using System.Numerics;
using Platform;

/// <summary>
/// Turns drag steps into one value: each step's pixels, weighted per component by <see cref="DragAxis"/> and
/// scaled by <see cref="DragFactor"/>, move <see cref="CurrentValue"/> inside <see cref="ValueLimitRange"/>.
/// It follows the scene's drag input manager while it is enabled.
/// </summary>
public class DragSingleAxisController : Behaviour
{
    public float CurrentValue = 0.5f;
    public Vector2 ValueLimitRange = new(0f, 1f);
    /// <summary>Value units per pixel.</summary>
    public float DragFactor = 1f;
    public Vector3 DragAxis = new(1f, 0f, 0f);
    internal GameplayBehaviourInputManagerDraggable? _input;
    /// <summary>Raised with the value after every step, also when the step did not change it.</summary>
    public EngineEventFloat OnCurrentValueChanged = new();

    private readonly Action<Vector3> _onDelta;

    public DragSingleAxisController() => _onDelta = OnDragDelta;

    protected override void OnEnable()
    {
        _input = FindObjectOfType<GameplayBehaviourInputManagerDraggable>();
        if (_input == null)
        {
            Log.Warning("DragSingleAxisController - no GameplayBehaviourInputManagerDraggable in the scene: the value does not follow drags", this);
            return;
        }
        _input.OnDragChangedDeltaFromLastMove.AddListener(_onDelta);
    }

    protected override void OnDisable()
    {
        var input = _input;
        _input = null;
        if (EngineObject.Alive(input)) input!.OnDragChangedDeltaFromLastMove.RemoveListener(_onDelta);
    }

    private void OnDragDelta(Vector3 delta)
    {
        float step = (delta.X * DragAxis.X + delta.Y * DragAxis.Y + delta.Z * DragAxis.Z) * DragFactor;
        CurrentValue = Mathx.Clamp(CurrentValue + step, ValueLimitRange.X, ValueLimitRange.Y);
        OnCurrentValueChanged.Invoke(CurrentValue);
    }
}
