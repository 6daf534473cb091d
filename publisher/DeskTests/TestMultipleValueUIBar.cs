using Platform;

/// <summary>Shows its values on a segmented bar every frame, made positive first.</summary>
public class TestMultipleValueUIBar : Behaviour
{
    public MultipleValueUIBar? MultipleValueUIBar;
    public List<float> ValueList = new();
    /// <summary>Kept with the content; nothing runs while a scene is edited here.</summary>
    public bool CanExecuteInEditMode;

    protected override void Update()
    {
        for (int i = 0; i < ValueList.Count; i++) ValueList[i] = MathF.Abs(ValueList[i]);
        if (EngineObject.Alive(MultipleValueUIBar)) MultipleValueUIBar!.SetValues(ValueList);
    }
}
