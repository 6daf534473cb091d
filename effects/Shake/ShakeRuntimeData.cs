using System.Numerics;

/// <summary>One running shake: its preset, how long it has run and the direction drawn at its start.</summary>
public class ShakeRuntimeData
{
    public ShakePresetData Data;
    public float CurrentDuration;
    public Vector3 Vector;

    public ShakeRuntimeData(ShakePresetData data, Vector3 vector)
    {
        Data = data;
        Vector = vector;
    }
}
