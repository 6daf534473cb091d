/*
 * Builds a row of dots from a template and lights the one at an index provider's current index.
 * Start looks for the provider and runs Setup at once if the provider is ready, or else when its
 * setup event is raised, so either may start first. Setup rebuilds the dots and subscribes to
 * index changes, and OnIndexChangedEventListener repaints the row. A dot's place in
 * _dotInstanceList is the option index it stands for.
 */
using Platform;

/// <summary>
/// A row of page dots that shows an <see cref="IIndexProvider"/>'s current index: one dot per option,
/// the current one in its active colour.
/// </summary>
public class IosDotsIndexView : Behaviour
{
    private IIndexProvider? _indexProvider;
    [ContentField] internal SceneObject? _indexProviderChildObject;
    [ContentField] internal RectTransform? _dotParent;
    [ContentField] internal IosDotsIndexElementView? _dotTemplate;
    [ContentField] internal List<IosDotsIndexElementView> _dotInstanceList = new();

    /// <summary>
    /// Remembers the event object that was subscribed to, so that Setup and OnDestroy remove the
    /// listener from that one without asking the provider again.
    /// </summary>
    private EngineEventInt? _subscribedEvent;

    protected override void Start()
    {
        var holder = EngineObject.Alive(_indexProviderChildObject) ? _indexProviderChildObject! : SceneObject;
        _indexProvider = holder.GetComponentInParent<IIndexProvider>();
        if (_indexProvider == null)
        {
            Log.Error("IosDotsIndexView - no IIndexProvider on " + holder.Name + " or above it; no dots are shown", this);
            return;
        }
        if (_indexProvider.DidSetup()) Setup();
        else _indexProvider.GetSetupEvent().AddListener(Setup);
    }

    protected override void OnDestroy()
    {
        _subscribedEvent?.RemoveListener(OnIndexChangedEventListener);
        _subscribedEvent = null;
    }

    /// <summary>Builds one dot per option and shows the current index. A repeated setup replaces the dots.</summary>
    public void Setup()
    {
        if (_indexProvider == null) return;
        for (int i = 0; i < _dotInstanceList.Count; i++)
        {
            var old = _dotInstanceList[i];
            if (!EngineObject.Alive(old)) continue;
            // Hidden first, so an old dot does not show beside its replacements while its
            // destruction is pending.
            old.SceneObject.SetActive(false);
            Destroy(old.SceneObject);
        }
        _dotInstanceList.Clear();

        if (!EngineObject.Alive(_dotTemplate))
            Log.Error("IosDotsIndexView - " + Name + " has no dot template; no dots are shown", this);
        else
        {
            int count = _indexProvider.GetOptionCount();
            for (int i = 0; i < count; i++)
            {
                // Without a _dotParent the dots go under this view's own transform.
                var dot = Instantiate(_dotTemplate!, _dotParent ?? Transform);
                dot.SceneObject.Name = _dotTemplate!.SceneObject.Name + " " + i;
                // Lets the template itself be kept inactive in the scene, since each copy is
                // switched on here.
                dot.SceneObject.SetActive(true);
                _dotInstanceList.Add(dot);
            }
        }

        var changed = _indexProvider.GetIndexChangedEvent();
        // Dropping the earlier subscription first keeps a repeated Setup from repainting twice per
        // change.
        _subscribedEvent?.RemoveListener(OnIndexChangedEventListener);
        changed.AddListener(OnIndexChangedEventListener);
        _subscribedEvent = changed;
        // The event reports only later changes, so the starting index has to be painted directly.
        OnIndexChangedEventListener(_indexProvider.GetCurrentIndex());
    }

    /// <summary>Shows index <paramref name="index"/>: that dot active, the others inactive (-1: none).</summary>
    public void OnIndexChangedEventListener(int index)
    {
        // Repaints the whole row, so the previous dot needs no tracking: with 3 dots, index 1
        // gives inactive, active, inactive, and -1 matches none.
        for (int i = 0; i < _dotInstanceList.Count; i++)
            if (EngineObject.Alive(_dotInstanceList[i])) _dotInstanceList[i].SetActive(i == index);
    }
}
