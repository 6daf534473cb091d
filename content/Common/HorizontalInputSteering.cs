using Platform;

namespace Content;

/// <summary>Turns a <see cref="HorizontalPositionInput"/> into steering deltas: after every frame it passes the
/// value gathered since the last one (times <see cref="Gain"/>) to <see cref="OnSteer"/> and sets the input back to
/// 0, so the input's clamp and wrap never come into play. Content binds the event to a mover's steering.</summary>
public sealed class HorizontalInputSteering : Behaviour
{
    public HorizontalPositionInput? Input;
    public float Gain = 1f;
    public EngineEventFloat OnSteer = new();

    protected override void LateUpdate()
    {
        if (!Alive(Input)) return;
        float value = Input!.CurrentValue;
        if (value == 0f) return;
        Input.CurrentValue = 0f;
        OnSteer.Invoke(value * Gain);
    }

    /// <summary>Steering on or off; off also drops what was gathered.</summary>
    public void SetActive(bool active)
    {
        if (!Alive(Input)) return;
        Input!.CanUseInput = active;
        Input.CurrentValue = 0f;
    }
}
