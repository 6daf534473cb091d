using System.Collections;
using Platform;

/// <summary>
/// A choice panel found by its ID: a row of buttons with texts and images that <see cref="SetupCanvasEffect"/>
/// fills and shows. Clicking button i hides the panel and runs the action of choice i. Showing and hiding are
/// chains of proxy steps, each followed by a pause; clicks are refused while either chain runs unless the
/// panel allows them.
/// </summary>
public class SetupCanvasController : Behaviour
{
    private const string ShowRoutine = "ShowCRT";
    private const string HideRoutine = "HideCRT";

    [ContentField] internal string _id = "";
    [ContentField] internal float _showHideWaitTime = 1f;
    [ContentField] internal bool _canBeClickedWhileInShowHide;
    [ContentField] internal List<Button> _buttonList = new();
    [ContentField] internal List<RichText> _richTextList = new();
    [ContentField] internal List<Image> _imageList = new();
    [ContentField] internal List<ProxyIDEffect> _showProxyList = new();
    [ContentField] internal List<ProxyIDEffect> _hideProxyList = new();
    [ContentField] internal List<Image> _coloredUIImageList = new();
    [ContentField] internal Sprite? _correctSprite;
    [ContentField] internal Sprite? _incorrectSprite;
    [ContentField] internal bool _isAlwaysColored;
    internal List<SetupCanvasEffect.ProxyData> _proxyDataList = new();
    internal readonly List<Sprite?> _coloredUISpriteList = new();

    // The show and the hide chain each wait on their own proxy step, so one chain's step never releases
    // the other's wait.
    internal bool _isWaitingShow;
    internal bool _isWaitingHide;
    private ProxyIDEffect? _showAwaited;
    private ProxyIDEffect? _hideAwaited;
    private Coroutine? _showRun;
    private Coroutine? _hideRun;
    private bool _ownSpritesTaken;

    private static readonly Dictionary<string, SetupCanvasController> _dict = new(StringComparer.Ordinal);

    static SetupCanvasController() => Runtime.RegisterStaticReset(() => _dict.Clear());

    public string ID => _id;

    /// <summary>True from the start of a show or hide chain until the pause after it ends; while both run,
    /// until both have ended.</summary>
    public bool IsInShowHide => Running(_showRun) || Running(_hideRun);

    private static bool Running(Coroutine? run) => run != null && !run.IsDone;

    /// <summary>The panel registered under <paramref name="id"/>, or null.</summary>
    public static SetupCanvasController? GetCanvasByID(string id) =>
        id != null && _dict.TryGetValue(id, out var c) && c.IsAlive ? c : null;

    protected override void OnEnable()
    {
        if (_id != null && _dict.TryGetValue(_id, out var registered) && registered.IsAlive && registered != this)
        {
            Log.Error("SetupCanvasController - duplicate panel ID \"" + _id + "\" on game object \"" + SceneObject.Name
                + "\"; \"" + registered.SceneObject.Name + "\" keeps it", this);
            return;
        }
        if (_id != null) _dict[_id] = this;
    }

    protected override void OnDisable()
    {
        // Only the panel's own entry: a refused duplicate leaves the first panel findable.
        if (_id != null && _dict.TryGetValue(_id, out var registered) && registered == this) _dict.Remove(_id);
    }

    protected override void Start()
    {
        TakeOwnSprites();
        for (int i = 0; i < _buttonList.Count; i++)
        {
            var button = _buttonList[i];
            if (!Alive(button)) continue;
            int index = i;
            button.OnClick.AddListener(() => OnClick(index));
        }
    }

    // The coloured images' own sprites, remembered before anything colours them.
    private void TakeOwnSprites()
    {
        if (_ownSpritesTaken) return;
        _ownSpritesTaken = true;
        foreach (var image in _coloredUIImageList) _coloredUISpriteList.Add(Alive(image) ? image.Sprite : null);
    }

    /// <summary>Fills the panel (sprites beyond the images and texts beyond the labels are ignored), takes the
    /// choices' actions (the step's own list, shared) and starts the show chain.</summary>
    public void Setup(List<string> textList, List<Sprite?> spriteList, List<SetupCanvasEffect.ProxyData> proxyDataList,
        bool useColoredChoice, int correctChoiceIndex)
    {
        TakeOwnSprites();
        for (int i = 0; i < _coloredUIImageList.Count; i++)
        {
            var image = _coloredUIImageList[i];
            if (!Alive(image)) continue;
            if (useColoredChoice || _isAlwaysColored) image.Sprite = i == correctChoiceIndex ? _correctSprite : _incorrectSprite;
            else if (i < _coloredUISpriteList.Count) image.Sprite = _coloredUISpriteList[i];
        }
        for (int i = 0; i < spriteList.Count && i < _imageList.Count; i++)
            if (Alive(_imageList[i])) _imageList[i].Sprite = spriteList[i];
        for (int i = 0; i < textList.Count && i < _richTextList.Count; i++)
            if (Alive(_richTextList[i])) _richTextList[i].Text = textList[i];
        _proxyDataList = proxyDataList;
        StartChain(true);
    }

    /// <summary>The click of choice <paramref name="index"/>: hides the panel and runs that choice's action.</summary>
    public void OnClick(int index)
    {
        if (IsInShowHide && !_canBeClickedWhileInShowHide) return;
        StartChain(false);
        if (index < 0 || index >= _proxyDataList.Count) return;
        var data = _proxyDataList[index];
        if (data == null)
        {
            MissingAction(index, "no action");
            return;
        }
        switch (data.EffectType)
        {
            case ProxyEffectType.CompositeEffect:
                if (Alive(data.CompositeEffect)) data.CompositeEffect!.PlayEffectWithID(data.CompositeEffectStepID);
                else MissingAction(index, "no composite");
                break;
            case ProxyEffectType.ExternallyEnabledEffect:
                if (Alive(data.ExternallyEnabledEffect)) data.ExternallyEnabledEffect!.Continue();
                else MissingAction(index, "no externally enabled step");
                break;
            case ProxyEffectType.BaseEffect:
                if (Alive(data.BaseEffect)) data.BaseEffect!.Execute();
                else MissingAction(index, "no step");
                break;
            case ProxyEffectType.ProxyEffect:
                RunProxy(data);
                break;
        }
    }

    private void RunProxy(SetupCanvasEffect.ProxyData data)
    {
        var registry = ProxyIDEffectController.Instance;
        if (registry == null) return;
        var step = registry.GetEffect(data.ProxyEffectID);
        if (step == null)
        {
            Log.Error("Cannot find Effect with ID = \"" + data.ProxyEffectID + "\" on ProxyIDEffect on " + SceneObject.Name, this);
            return;
        }
        if (!data.IsProxyContinue) step.Execute();
        else if (step is ExternallyEnabledEffect external) external.Continue();
        else Log.Error("SetupCanvasController - \"" + data.ProxyEffectID + "\" is not an ExternallyEnabledEffect and cannot be continued (panel "
            + SceneObject.Name + ")", this);
    }

    private void MissingAction(int index, string what) =>
        Log.Error("SetupCanvasController - choice " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of panel \""
            + SceneObject.Name + "\" has " + what + " to run", this);

    /// <summary>Ends the wait of whichever chain waits on <paramref name="step"/>.</summary>
    public void StopWaiting(SequenceEffectBase step)
    {
        StopWaitingShow(step);
        StopWaitingHide(step);
    }

    private void StopWaitingShow(SequenceEffectBase step)
    {
        if (step == _showAwaited) _isWaitingShow = false;
    }

    private void StopWaitingHide(SequenceEffectBase step)
    {
        if (step == _hideAwaited) _isWaitingHide = false;
    }

    // A chain started again while it runs starts over; the other chain runs on.
    private void StartChain(bool show)
    {
        if (show)
        {
            StopCoroutine(ShowRoutine);
            Release(ref _showAwaited, StopWaitingShow);
            _showRun = StartCoroutine(ShowRoutine, ChainCRT(_showProxyList, true));
        }
        else
        {
            StopCoroutine(HideRoutine);
            Release(ref _hideAwaited, StopWaitingHide);
            _hideRun = StartCoroutine(HideRoutine, ChainCRT(_hideProxyList, false));
        }
    }

    private static void Release(ref ProxyIDEffect? awaited, Action<SequenceEffectBase> listener)
    {
        if (awaited != null) awaited.OnExecuted.RemoveListener(listener);
        awaited = null;
    }

    private IEnumerator ChainCRT(List<ProxyIDEffect> proxies, bool show)
    {
        Action<SequenceEffectBase> listener = show ? StopWaitingShow : StopWaitingHide;
        for (int i = 0; i < proxies.Count; i++)
        {
            var proxy = proxies[i];
            if (!Alive(proxy)) continue;
            if (show) { _showAwaited = proxy; _isWaitingShow = true; }
            else { _hideAwaited = proxy; _isWaitingHide = true; }
            proxy.OnExecuted.AddListener(listener);
            proxy.Execute();
            while (show ? _isWaitingShow : _isWaitingHide) yield return null;
            proxy.OnExecuted.RemoveListener(listener);
            if (show) _showAwaited = null;
            else _hideAwaited = null;
        }
        yield return new WaitForSeconds(_showHideWaitTime);
    }
}
