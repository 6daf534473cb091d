using Platform;

/// <summary>A scene-wide editor event with a string argument, raised by ID.</summary>
public class GenericEventController : Behaviour
{
    private static GenericEventController? _instance;

    static GenericEventController()
    {
        Runtime.RegisterStaticReset(() => _instance = null);
    }

    public EngineEventString StringEvent = new();

    /// <summary>The scene's controller, found on first use; never created.</summary>
    public static GenericEventController? Instance
    {
        get
        {
            if (!EngineObject.Alive(_instance)) _instance = EngineObject.FindObjectOfType<GenericEventController>();
            return _instance;
        }
    }

    public void Invoke(string id) => StringEvent.Invoke(id);
}

/// <summary>Raises the scene's generic event with its <see cref="ID"/>.</summary>
public class GenericEventInvoker : Behaviour
{
    public string ID = "";

    public void Invoke()
    {
        var controller = GenericEventController.Instance;
        if (controller == null)
        {
            Log.Error("GenericEventInvoker - no GenericEventController in the scene", this);
            return;
        }
        controller.Invoke(ID);
    }
}
