using Platform;

/// <summary>
/// Sets a light's colour from a list by index and announces the colour. The agency game's lighting choice
/// refills <see cref="ColorList"/> with its options. Without a <see cref="Light"/>, the first light of the
/// scene is found once and kept.
/// </summary>
public class LightColorChangeController : Behaviour
{
    public Light? Light;
    public List<Color> ColorList = new();
    public EngineEventColor OnColorChanged = new();

    public void SetColorAtIndex(int index)
    {
        if (!ListIndexCheck.InRange(ColorList, index, this, nameof(ColorList))) return;
        if (!Alive(Light)) Light = FindObjectOfType<Light>();
        if (!Alive(Light))
        {
            Log.Error("LightColorChangeController - no light in the scene for \"" + SceneObject.Name + "\"; nothing changed", this);
            return;
        }
        var color = ColorList[index];
        Light!.Color = color;
        OnColorChanged.Invoke(color);
    }
}
