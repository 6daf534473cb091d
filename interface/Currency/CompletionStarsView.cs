using Platform;

/// <summary>Shows the first N star images of its list for a star count of N and hides the rest.</summary>
public class CompletionStarsView : Behaviour
{
    /// <summary>Star 1 first.</summary>
    public List<Image> StarImageList = new();

    private CompletionStarsController? _controller;

    protected override void Awake()
    {
        var controller = FindObjectOfType<CompletionStarsController>();
        if (controller == null)
        {
            Enabled = false;
            return;
        }
        _controller = controller;
        controller.OnStarCountChanged.AddListener(OnStarCountChanged);
    }

    protected override void OnDestroy()
    {
        if (Alive(_controller)) _controller!.OnStarCountChanged.RemoveListener(OnStarCountChanged);
        _controller = null;
    }

    public void OnStarCountChanged(int count)
    {
        for (int i = StarImageList.Count - 1; i >= 0; i--)
            if (Alive(StarImageList[i])) StarImageList[i].Enabled = i < count;
    }
}
