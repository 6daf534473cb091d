using Platform;

/// <summary>One node of the level strip: its background shows the current level, its fill the levels done.</summary>
public class LevelAreaNode : Behaviour
{
    public Image? BGImage;
    public Image? FillImage;
    public Color BGSelectedColor = Color.White;
    public Color BGDeselectedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color FillActiveColor = new(0f, 1f, 0f, 1f);
    public Color FillInactiveColor = new(0.5f, 0.5f, 0.5f, 1f);

    public void SetBGSelected(bool isSelected)
    {
        if (EngineObject.Alive(BGImage)) BGImage!.Color = isSelected ? BGSelectedColor : BGDeselectedColor;
    }

    public void SetFillActive(bool isActive)
    {
        if (EngineObject.Alive(FillImage)) FillImage!.Color = isActive ? FillActiveColor : FillInactiveColor;
    }
}
