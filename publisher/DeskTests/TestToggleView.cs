using Platform;

/// <summary>Flips a toggle from a bound button.</summary>
public class TestToggleView : Behaviour
{
    public Toggle? Toggle;

    // Takes the toggle on its own object when none is set.
    protected override void Awake()
    {
        if (!EngineObject.Alive(Toggle)) Toggle = GetComponent<Toggle>();
    }

    public void Switch()
    {
        if (EngineObject.Alive(Toggle)) Toggle!.Switch();
    }
}
