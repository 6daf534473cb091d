using Platform;

/// <summary>
/// The chat panel of a job: the client's messages on one side, the agency's on the other, added and cleared by
/// sequence steps of the content. Each new bubble scrolls the panel to the bottom.
/// </summary>
public class ZembrookMessageLogController : Behaviour
{
    private static ZembrookMessageLogController? s_instance;

    static ZembrookMessageLogController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    [ContentField] internal ScrollRect? _scrollRect;
    [ContentField] internal Transform? _transformToParent;
    [ContentField] internal Transform? _leftMessageTemplate;
    [ContentField] internal Transform? _rightMessageTemplate;
    internal List<Transform> _messageInstanceList = new();

    /// <summary>The bubbles shown, oldest first.</summary>
    public IReadOnlyList<Transform> MessageInstanceList => _messageInstanceList;

    /// <summary>The cached log, or the scene's first one while none is cached.</summary>
    public static ZembrookMessageLogController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ZembrookMessageLogController>();
            return s_instance;
        }
    }

    /// <summary>Adds a bubble on the left (the client) or on the right (the agency) and scrolls to it.</summary>
    public void AddMessage(string message, bool isMessageLeft)
    {
        var template = isMessageLeft ? _leftMessageTemplate : _rightMessageTemplate;
        if (!Alive(template) || !Alive(_transformToParent))
        {
            Log.Error("ZembrookMessageLogController - the " + (isMessageLeft ? "left" : "right") + " bubble template or the bubbles' parent is missing on \""
                + SceneObject.Name + "\"; message not shown", this);
            return;
        }
        var bubble = Instantiate(template!, _transformToParent);
        _messageInstanceList.Add(bubble);
        var view = bubble.GetComponent<ZembrookMessageLogMessageView>();
        if (view != null) view.SetText(message);
        else Log.Error("ZembrookMessageLogController - the bubble template \"" + template!.SceneObject.Name + "\" has no ZembrookMessageLogMessageView", this);
        // The layout first, so the new bubble counts in the content's height when the panel scrolls to the bottom.
        Canvas.ForceUpdateCanvases();
        if (Alive(_scrollRect)) _scrollRect!.VerticalNormalizedPosition = 0f;
    }

    /// <summary>Removes every bubble.</summary>
    public void Clear()
    {
        for (int i = 0; i < _messageInstanceList.Count; i++)
            if (Alive(_messageInstanceList[i])) Destroy(_messageInstanceList[i].SceneObject);
        _messageInstanceList.Clear();
    }
}
