/*
 * Steps an index with two buttons and reports its new values through an event. A click reaches
 * SelectPrevious or SelectNext, which compute a candidate once HasItems has accepted the count;
 * ChangeTo then stores it, raises the event and may play a sound. Enabling the component also
 * raises the event, with the index as it stands.
 */
using Platform;

/// <summary>A left and a right button that step an index through <see cref="ItemCount"/> items,
/// looping or stopping at the ends.</summary>
public class ArrowChoiceController : Behaviour
{
    public Button? LeftButton;
    public Button? RightButton;
    public bool LoopItems = true;
    public int ItemCount = 5;
    public int CurrentItemIndex;
    public EngineEventInt OnCurrentItemIndexChanged = new();
    public bool UseSFX;
    public string SFXItemChangedID = "";
    public bool IgnoreFirstChange = true;
    private bool _didIgnoreChange;

    protected override void OnEnable() => OnCurrentItemIndexChanged.Invoke(CurrentItemIndex);

    protected override void Start()
    {
        if (LeftButton != null) LeftButton.OnClick.AddListener(SelectPrevious);
        if (RightButton != null) RightButton.OnClick.AddListener(SelectNext);
    }

    public void SelectPrevious()
    {
        if (!HasItems()) return;
        // Adding ItemCount - 1 steps back without going negative: from 0 of 5, (0 + 5 - 1) mod 5 =
        // 4. Without looping, 0 stays 0 and ChangeTo raises nothing.
        int next = LoopItems
            ? Mathx.PositiveModulo(CurrentItemIndex + ItemCount - 1, ItemCount)
            : Math.Max(CurrentItemIndex - 1, 0);
        ChangeTo(next);
    }

    public void SelectNext()
    {
        if (!HasItems()) return;
        int next = LoopItems
            ? Mathx.PositiveModulo(CurrentItemIndex + 1, ItemCount)
            : Math.Min(CurrentItemIndex + 1, ItemCount - 1);
        ChangeTo(next);
    }

    private bool HasItems()
    {
        if (ItemCount > 0) return true;
        Log.Error("ArrowChoiceController - ItemCount must be above 0", this);
        return false;
    }

    private void ChangeTo(int index)
    {
        if (index == CurrentItemIndex) return;
        CurrentItemIndex = index;
        OnCurrentItemIndexChanged.Invoke(index);
        if (!UseSFX) return;
        // Reached only with UseSFX on, so the silent change is the first one made while sounds are
        // enabled.
        if (IgnoreFirstChange && !_didIgnoreChange)
        {
            _didIgnoreChange = true;
            return;
        }
        AudioSingleEffectPitchBridge.Play(SFXItemChangedID);
    }
}
