using Platform;

/// <summary>Reaches the haptics table from editor events: a named haptic or a preset kind.</summary>
public class VibrationEmitInvoker : Behaviour
{
    public string ID = "ID";
    public bool UseID = true;
    public HapticType HapticType = HapticType.LightImpact;

    public void Vibrate(string id) => VibrationEmitController.Vibrate(id);

    public void Vibrate(HapticType hapticType) => VibrationEmitController.Vibrate(hapticType);

    public void Vibrate()
    {
        if (UseID) VibrationEmitController.Vibrate(ID);
        else VibrationEmitController.Vibrate(HapticType);
    }
}
