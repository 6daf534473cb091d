using System.Numerics;
using Platform;

/// <summary>Shows its three values on a three-part bar every frame, made positive first.</summary>
public class TestTripleValueUIBar : Behaviour
{
    public TripleValueUIBar? TripleValueUIBar;
    public Vector3 TestValues = new(1f, 1f, 1f);
    /// <summary>Kept with the content; nothing runs while a scene is edited here.</summary>
    public bool CanExecuteInEditMode;

    protected override void Update()
    {
        TestValues = Vector3.Abs(TestValues);
        if (EngineObject.Alive(TripleValueUIBar)) TripleValueUIBar!.SetValues(TestValues.X, TestValues.Y, TestValues.Z);
    }
}
