using System.Collections;
using Platform;

/// <summary>
/// A step that shows a line in a speech bubble: runs the bubble's show chain, sets the line on the bubble's
/// label (found by text ID) so its typewriter types it, waits until it is typed, pauses, optionally waits for
/// a tap on a shared button (found by button ID), runs the hide chain and completes. The bubble being shown
/// can be skipped from anywhere with <see cref="TryStopWaitingExternal"/>.
/// </summary>
public class ShowSpeechBubbleEffect : SequenceEffectBase
{
    private const string ExecuteRoutine = "ExecuteCRT";

    [ContentField] internal string _textIDSpeechBubbleID = "TextIDSpeechBubble";
    [ContentField] internal string _textContent = "TextContent";
    [ContentField] internal string _showSpeechBubbleUIID = "ShowSpeechBubbleUI";
    [ContentField] internal string _hideSpeechBubbleUIID = "HideSpeechBubbleUI";
    [ContentField] internal float _delayAfterShow = 2f;
    [ContentField] internal float _delayAfterHide;
    [ContentField] internal bool _autoHide = true;
    [ContentField] internal bool _shouldHideOnButtonClick;
    [ContentField] internal string _buttonID = "GlobalSpeechBubbleButton";
    internal SequenceEffectBase? _showIDSpeechEffect;
    internal SequenceEffectBase? _hideIDSpeechEffect;
    internal bool _isWaiting;
    internal bool _isSubscribed;

    private TypewriterPlayer? _typewriter;

    /// <summary>The bubble being shown, or null.</summary>
    public static ShowSpeechBubbleEffect? CurrentlyShownSpeechBubbleEffect;

    static ShowSpeechBubbleEffect() => Runtime.RegisterStaticReset(() => CurrentlyShownSpeechBubbleEffect = null);

    /// <summary>Finds the show chain (and the hide chain when the bubble hides itself) and sets them up.</summary>
    public override void Setup()
    {
        base.Setup();
        _showIDSpeechEffect = FindChain(_showSpeechBubbleUIID);
        _showIDSpeechEffect?.Setup();
        if (!_autoHide) return;
        _hideIDSpeechEffect = FindChain(_hideSpeechBubbleUIID);
        _hideIDSpeechEffect?.Setup();
    }

    private SequenceEffectBase? FindChain(string id)
    {
        var chain = ProxyIDEffectController.Instance?.GetEffect(id);
        if (chain == null)
            Log.Error("Cannot find Effect with ID = \"" + id + "\" - from game object name \"" + SceneObject.Name + "\"", this);
        return chain;
    }

    protected override void CustomExecute() => StartCoroutine(ExecuteRoutine, ExecuteCRT());

    public override void Stop()
    {
        base.Stop();
        StopCoroutine(ExecuteRoutine);
    }

    public void StopWaiting(SequenceEffectBase step) => _isWaiting = false;

    public void StopWaitingNoParams() => _isWaiting = false;

    /// <summary>Skips the typing of the bubble being shown (and ends any other wait of it); nothing when none is shown.</summary>
    public static void TryStopWaitingExternal()
    {
        var current = CurrentlyShownSpeechBubbleEffect;
        if (current != null && current.IsAlive) current.StopWaitingExternal();
    }

    /// <summary>While the bubble waits: the whole line appears at once (typewriter and appearance effects off
    /// until the bubble completes) and the wait ends.</summary>
    public void StopWaitingExternal()
    {
        if (!_isWaiting) return;
        _isWaiting = false;
        var texts = TextIDMainController.Instance;
        texts?.Setup(_textIDSpeechBubbleID, _textContent);
        if (Alive(_typewriter))
        {
            _typewriter!.ShowAllNow();
            _typewriter.UseTypewriter = false;
            _typewriter.UseAppearanceEffects = false;
        }
        texts?.Setup(_textIDSpeechBubbleID, _textContent);
    }

    private IEnumerator ExecuteCRT()
    {
        CurrentlyShownSpeechBubbleEffect = this;
        _showIDSpeechEffect?.Execute();

        // The line: typed by the label's typewriter; without label or typewriter it counts as shown.
        _typewriter = null;
        var label = TextIDMainController.Instance?.GetTextID(_textIDSpeechBubbleID);
        if (label == null)
        {
            Log.Error("ShowSpeechBubbleEffect - no label with text ID \"" + _textIDSpeechBubbleID + "\" for step \"" + SceneObject.Name
                + "\" (ID \"" + ID + "\"); the line counts as shown", this);
        }
        else
        {
            label.Setup(_textContent);
            var labelObject = LabelObject(label);
            _typewriter = labelObject.GetComponent<TypewriterPlayer>();
            if (_typewriter == null)
                Log.Error("ShowSpeechBubbleEffect - the label \"" + labelObject.Name + "\" (text ID \"" + _textIDSpeechBubbleID
                    + "\") has no typewriter for step \"" + SceneObject.Name + "\" (ID \"" + ID + "\"); the line counts as shown", this);
        }
        if (_typewriter != null)
        {
            _isWaiting = true;
            _typewriter.OnTextShown.AddListener(StopWaitingNoParams);
            // A typewriter that is off (or disabled) showed the line inside the assignment, before this listener.
            if (!_typewriter.IsTyping) _isWaiting = false;
            while (_isWaiting) yield return null;
            if (Alive(_typewriter)) _typewriter.OnTextShown.RemoveListener(StopWaitingNoParams);
        }
        if (_delayAfterShow > 0f) yield return new WaitForSeconds(_delayAfterShow);

        if (_shouldHideOnButtonClick)
        {
            var button = FindButton();
            if (button != null)
            {
                button.SceneObject.SetActive(true);
                button.Interactable = true;
                button.OnClick.AddListener(StopWaitingNoParams);
                _isWaiting = true;
                _isSubscribed = true;
                while (_isWaiting) yield return null;
                if (Alive(button))
                {
                    button.Interactable = false;
                    button.OnClick.RemoveListener(StopWaitingNoParams);
                    button.SceneObject.SetActive(false);
                }
                _isSubscribed = false;
            }
        }

        if (_autoHide)
        {
            // Without a hide chain the bubble waits here until something ends the wait from outside.
            _isWaiting = true;
            var hide = _hideIDSpeechEffect;
            if (Alive(hide))
            {
                hide!.OnExecuted.AddListener(StopWaiting);
                hide.Execute();
            }
            while (_isWaiting) yield return null;
            if (Alive(hide)) hide!.OnExecuted.RemoveListener(StopWaiting);
            if (_delayAfterHide > 0f) yield return new WaitForSeconds(_delayAfterHide);
        }

        // Only while this bubble is still the current one: a later bubble stays skippable.
        if (CurrentlyShownSpeechBubbleEffect == this) CurrentlyShownSpeechBubbleEffect = null;
        OnExecuted.Invoke(this);
        if (Alive(_typewriter))
        {
            _typewriter!.UseTypewriter = true;
            _typewriter.UseAppearanceEffects = true;
        }
    }

    // The typewriter sits on the label's own object, which need not be the one registering its text ID.
    private static SceneObject LabelObject(TextID label) =>
        Alive(label._richText) ? label._richText!.SceneObject
        : Alive(label._engineText) ? label._engineText!.SceneObject
        : label.SceneObject;

    private Button? FindButton()
    {
        var buttons = ButtonIDController.Instance;
        if (buttons == null)
        {
            Log.Error("ShowSpeechBubbleEffect - no ButtonIDController in the scene for button ID \"" + _buttonID + "\" (step \""
                + SceneObject.Name + "\", ID \"" + ID + "\"); the tap is skipped", this);
            return null;
        }
        var entry = buttons.GetButtonID(_buttonID);
        if (Alive(entry?.Button)) return entry!.Button;
        Log.Error("ShowSpeechBubbleEffect - no button under button ID \"" + _buttonID + "\" for step \"" + SceneObject.Name + "\" (ID \""
            + ID + "\"); the tap is skipped", this);
        return null;
    }

    protected override void OnDestroy()
    {
        if (!_isSubscribed || Platform.Application.IsQuitting) return;
        var buttons = ButtonIDController.Instance;
        var button = buttons?.GetButtonID(_buttonID)?.Button;
        if (button == null || !button.IsAlive) return;
        button.OnClick.RemoveListener(StopWaitingNoParams);
        button.SceneObject.SetActive(false);
        _isSubscribed = false;
    }
}
