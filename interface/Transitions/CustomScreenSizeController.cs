using Platform;

/// <summary>Reports the aspect ratio of a screen rectangle (the safe area or the game's frame).</summary>
public class CustomScreenSizeController : Behaviour
{
    private static CustomScreenSizeController? s_instance;

    static CustomScreenSizeController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    [ContentField] internal RectTransform? _rectTransform;

    public static CustomScreenSizeController? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<CustomScreenSizeController>();
            return s_instance;
        }
    }

    /// <summary>Width over height of the rectangle (0, with a logged error, without one).</summary>
    public float AspectRatio
    {
        get
        {
            if (!EngineObject.Alive(_rectTransform))
            {
                Log.Error("CustomScreenSizeController - " + Name + " has no rectangle to measure", this);
                return 0f;
            }
            var r = _rectTransform!.Rect;
            return r.Width / r.Height;
        }
    }
}
