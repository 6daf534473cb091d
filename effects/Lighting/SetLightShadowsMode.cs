using System.Globalization;
using Platform;

/// <summary>Sets the shadow kind of a light: none (0), hard (1) or soft (2).</summary>
public class SetLightShadowsMode : Behaviour
{
    public Light? Light;
    public LightShadows LightShadowsType = LightShadows.Hard;

    public void Apply() => Set(LightShadowsType);

    /// <summary>The shadow kind by its number; a number that is no kind is refused with an error.</summary>
    public void Apply(int typeValue)
    {
        if (typeValue < (int)LightShadows.None || typeValue > (int)LightShadows.Soft)
        {
            Log.Error("SetLightShadowsMode - " + typeValue.ToString(CultureInfo.InvariantCulture) + " is no shadow kind (0 none, 1 hard, 2 soft) on \""
                + SceneObject.Name + "\"; nothing changed", this);
            return;
        }
        Set((LightShadows)typeValue);
    }

    private void Set(LightShadows kind)
    {
        if (Alive(Light)) Light!.Shadows = kind;
    }
}
