using Platform;

/// <summary>
/// One facial expression: the weights (0-100) of the face's fourteen blend shapes, by index in the order of the
/// fields, and how long a change to it takes.
/// </summary>
public class SimulationFacialExpressionDataSO : DataAsset
{
    /// <summary>The number of blend shapes an expression drives.</summary>
    public const int BlendShapeCount = 14;

    public float TransitionDuration = 0.2f;
    public float EyeClosedR;
    public float EyeClosedL;
    public float EyesClosed;
    public float Smirk;
    public float SmileOpenMouth;
    public float Happy;
    public float SmileTeeth;
    public float SadMouthOpen;
    public float SadMouthClosed;
    public float Serious;
    public float Growl;
    public float SeriousAngry;
    public float AngryMouthClosed;
    public float AngryMouthOpen;

    /// <summary>The weight of the blend shape at <paramref name="index"/> (0 outside 0..13).</summary>
    public float GetWeight(int index) => index switch
    {
        0 => EyeClosedR,
        1 => EyeClosedL,
        2 => EyesClosed,
        3 => Smirk,
        4 => SmileOpenMouth,
        5 => Happy,
        6 => SmileTeeth,
        7 => SadMouthOpen,
        8 => SadMouthClosed,
        9 => Serious,
        10 => Growl,
        11 => SeriousAngry,
        12 => AngryMouthClosed,
        13 => AngryMouthOpen,
        _ => 0f,
    };
}
