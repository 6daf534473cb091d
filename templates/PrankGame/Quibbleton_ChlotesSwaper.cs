using Platform;

/// <summary>The player's outfits, one shown at a time: every clear of the wanted level (the cabin) puts on the next
/// one, back to the first after the last.</summary>
public class Quibbleton_ChlotesSwaper : Behaviour
{
    public List<SceneObject> Chlotes = new();

    private Quibbleton_PrankController? _controller;

    protected override void Start()
    {
        _controller = Quibbleton_PrankController.Instance;
        _controller?.OnResetWantedLevel.AddListener(SwapChlotes);
    }

    protected override void OnDestroy()
    {
        if (Alive(_controller)) _controller!.OnResetWantedLevel.RemoveListener(SwapChlotes);
        _controller = null;
    }

    /// <summary>Hides the first outfit shown and shows the one after it; nothing while none is shown.</summary>
    public void SwapChlotes()
    {
        var list = Chlotes;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Alive(list[i]) || !list[i].ActiveInHierarchy) continue;
            list[i].SetActive(false);
            var next = list[(i + 1) % list.Count];
            if (Alive(next)) next.SetActive(true);
            return;
        }
    }
}
