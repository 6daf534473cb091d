using Platform;

/// <summary>
/// The answer buttons: one button per answer of a choice, made from a hidden template in the layout. Only the first
/// click of an opening counts; the view then fades out.
/// </summary>
public class SimulationChoiceButtonsView : SimulationView
{
    private static SimulationChoiceButtonsView? s_instance;

    static SimulationChoiceButtonsView()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The initialised view, or the scene's one while none is.</summary>
    public static SimulationChoiceButtonsView? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<SimulationChoiceButtonsView>();
            return s_instance;
        }
    }

    [ContentField] internal SimulationChoiceButton? _choiceButtonTemplate;
    [ContentField] internal float _fadeOutDurationOnClick = 0.75f;
    [ContentField] internal RectTransform? _choiceButtonsRoot;
    internal SimulationChoiceButton[] _choiceButtons = Array.Empty<SimulationChoiceButton>();
    private Action<int, SimulationChoiceData>? _onChoiceSelectedCallback;
    [ContentField] internal bool _isAcceptingAnswer;
    private Action<int, SimulationChoiceData>? _onButtonClick;

    /// <summary>The buttons of the current opening, in answer order.</summary>
    public IReadOnlyList<SimulationChoiceButton> ChoiceButtons => _choiceButtons;
    public bool IsAcceptingAnswer => _isAcceptingAnswer;

    public override void Initialize()
    {
        base.Initialize();
        s_instance = this;
        if (!Alive(_choiceButtonTemplate))
        {
            Log.Error("SimulationChoiceButtonsView - no button template on \"" + SceneObject.Name + "\": no answers can be shown", this);
            return;
        }
        _choiceButtonsRoot = _choiceButtonTemplate!.Transform.Parent as RectTransform;
        _choiceButtonTemplate.SceneObject.SetActive(false);
    }

    /// <summary>Makes one button per answer and opens the view; <paramref name="onChoiceSelectedCallback"/> hears the
    /// first answer clicked.</summary>
    public void Open(SimulationChoiceData[] choices, Action<int, SimulationChoiceData>? onChoiceSelectedCallback)
    {
        Clear();
        if (Alive(_choiceButtonTemplate) && choices != null)
        {
            _choiceButtons = new SimulationChoiceButton[choices.Length];
            for (int i = 0; i < choices.Length; i++)
            {
                var button = Instantiate(_choiceButtonTemplate!, _choiceButtonsRoot);
                button.Initialize(i, choices[i], _onButtonClick ??= OnChoiceButtonClickEventHandler);
                button.SceneObject.SetActive(true);
                _choiceButtons[i] = button;
            }
        }
        else if (choices != null)
            Log.Error("SimulationChoiceButtonsView - no button template on \"" + SceneObject.Name + "\": the answers are not shown", this);
        _onChoiceSelectedCallback = onChoiceSelectedCallback;
        _isAcceptingAnswer = true;
        Open(0.5f);
    }

    public void OnChoiceButtonClickEventHandler(int index, SimulationChoiceData selectedChoice)
    {
        if (!_isAcceptingAnswer) return;
        // Closed before the answer is passed on, so an answer that opens the buttons again keeps them open.
        var callback = _onChoiceSelectedCallback;
        Close(_fadeOutDurationOnClick);
        callback?.Invoke(index, selectedChoice);
    }

    /// <summary>Stops accepting answers and fades out; the buttons stay until the next opening.</summary>
    public override void Close(float fadeOut = 0.25f)
    {
        _isAcceptingAnswer = false;
        base.Close(fadeOut);
    }

    /// <summary>Destroys the buttons, last first.</summary>
    public void Clear()
    {
        _isAcceptingAnswer = false;
        for (int i = _choiceButtons.Length - 1; i >= 0; i--)
            if (Alive(_choiceButtons[i])) Destroy(_choiceButtons[i].SceneObject);
        _choiceButtons = Array.Empty<SimulationChoiceButton>();
    }
}
