/*
 * Builds a dropdown's popup at run time from an inactive template and tears it down again when it
 * closes. Show creates two objects, a blocker under the root canvas and a clone of the template,
 * then copies the clone's item once per option. Each copy's toggle leads to OnSelectItem, which
 * sets Value and calls Hide. Value changes go through Set, which clamps, refreshes the caption and
 * then raises the event. The fields for the list and the blocker mark the open state, so Hide and
 * OnDisable clear them together.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// A list of options shown as a caption; a click opens the list (built from <see cref="Template"/>),
/// picking an item sets <see cref="Value"/>. The template is an inactive child holding one item: an
/// object with a <see cref="Toggle"/>, and optionally <see cref="ItemText"/> and <see cref="ItemImage"/>
/// inside it. The open list draws on top (its own canvas) over a blocker that closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData() { }
        public OptionData(string text) => Text = text;
        public OptionData(string text, Sprite? image) { Text = text; Image = image; }
    }

    public RectTransform? Template;
    public TextGraphic? CaptionText;
    public Image? CaptionImage;
    /// <summary>
    /// Show finds the counterparts of ItemText and ItemImage by their path, so they must lie inside
    /// the template's item; otherwise the copies keep the template's own content.
    /// </summary>
    public TextGraphic? ItemText;
    public Image? ItemImage;
    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards.
    /// </summary>
    public List<OptionData> Options = new();
    public EngineEvent<int> OnValueChanged = new();
    [ContentField] private int _value;

    private SceneObject? _list;
    private SceneObject? _blocker;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// The alive check covers a list destroyed by something other than Hide.
    /// </summary>
    public bool IsExpanded => _list != null && _list.IsAlive;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool sendCallback)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. An empty list is handled apart because
        // Math.Clamp throws when its maximum (-1) is below its minimum.
        int v = Options.Count == 0 ? 0 : Math.Clamp(input, 0, Options.Count - 1);
        if (v == _value) return;
        // Stored before the event, so a listener that reads Value sees the new index.
        _value = v;
        RefreshShownValue();
        if (sendCallback) OnValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> options)
    {
        for (int i = 0; i < options.Count; i++) Options.Add(new OptionData(options[i]));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written to the field directly, so clearing raises no OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the current option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives a blank caption and a disabled image.
        OptionData? data = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is { IsAlive: true } t) t.Text = data?.Text ?? "";
        if (CaptionImage is { IsAlive: true } img)
        {
            img.Sprite = data?.Image;
            img.Enabled = data?.Image != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Template is { IsAlive: true } t && t.SceneObject.ActiveSelf) t.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The blocker hangs under the root canvas, not under this object, so disabling the
        // dropdown would otherwise leave it covering the UI.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        var template = Template;
        if (template == null || !template.IsAlive)
        {
            Log.Error("Dropdown - no template to show the options of " + SceneObject.Name, this);
            return;
        }
        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas == null)
        {
            Log.Error("Dropdown - " + SceneObject.Name + " is not under a canvas", this);
            return;
        }
        var itemToggle = template.SceneObject.GetComponentInChildren<Toggle>(true);
        if (itemToggle == null)
        {
            Log.Error("Dropdown - the template of " + SceneObject.Name + " has no item toggle", this);
            return;
        }

        // Blocker: a transparent full-canvas image just below the list closes it on a click.
        _blocker = new SceneObject("Blocker", rectTransform: true);
        var brt = (RectTransform)_blocker.Transform;
        brt.SetParent(rootCanvas.Transform, false);
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        brt.AnchoredPosition = Vector2.Zero;
        var bc = _blocker.AddComponent<Canvas>();
        bc.OverrideSorting = true;
        // One below the list's 30000, so clicks on items reach the list before the blocker.
        bc.SortingOrder = 29999;
        // A raycaster only tests graphics drawn by its own canvas, so the blocker and the list
        // each need one.
        _blocker.AddComponent<GraphicRaycaster>();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = Instantiate(template.SceneObject, template.Parent, false);
        _list.Name = "Dropdown List";
        var lc = _list.GetOrAddComponent<Canvas>();
        lc.OverrideSorting = true;
        lc.SortingOrder = 30000;
        _list.GetOrAddComponent<GraphicRaycaster>();
        var item = Corresponding(template.Transform, _list.Transform, itemToggle.Transform);
        var text = ItemText != null ? Corresponding(template.Transform, _list.Transform, ItemText.Transform) : null;
        var image = ItemImage != null ? Corresponding(template.Transform, _list.Transform, ItemImage.Transform) : null;
        if (item is not RectTransform itemRt)
        {
            Log.Error("Dropdown - the item of " + SceneObject.Name + "'s template is not a rect transform", this);
            // The blocker and the list already exist here, unlike at the earlier returns, so both
            // must be removed.
            Hide();
            return;
        }
        // Items are stacked under the item's parent from its position down.
        float itemHeight = itemRt.Rect.Height;
        var first = itemRt.AnchoredPosition;
        for (int i = 0; i < Options.Count; i++)
        {
            var copy = Instantiate(item.SceneObject, item.Parent, false);
            copy.Name = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + Options[i].Text;
            copy.SetActive(true);
            var crt = (RectTransform)copy.Transform;
            // Y grows upwards: with a first position of -15 and a height of 30, items land at -15,
            // -45 and -75.
            crt.AnchoredPosition = new Vector2(first.X, first.Y - i * itemHeight);
            // The label is located a second time, now by its path from the item to this copy; null
            // means it lies outside the item.
            if (text != null && Corresponding(item, copy.Transform, text)?.SceneObject.GetComponent<TextGraphic>() is { } label) label.Text = Options[i].Text;
            if (image != null && Corresponding(item, copy.Transform, image)?.SceneObject.GetComponent<Image>() is { } img)
            {
                img.Sprite = Options[i].Image;
                img.Enabled = Options[i].Image != null;
            }
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.Group = null;
            toggle.SetIsOnWithoutNotify(i == _value);
            // The lambda needs its own variable: a for loop shares one i, so each item would
            // otherwise report Options.Count.
            int index = i;
            // The toggle's new state is ignored, so switching the current item off also counts as
            // picking it.
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
        }
        // The clone's own item served only as the pattern for the copies.
        item.SceneObject.SetActive(false);
        if (item.Parent is RectTransform content && content != (RectTransform)_list.Transform)
        {
            var sd = content.SizeDelta;
            // The content grows but never shrinks: 5 items of 30 raise a height of 100 to 150,
            // while 3 items leave it at 100.
            content.SizeDelta = new Vector2(sd.X, Math.Max(sd.Y, Options.Count * itemHeight));
        }
        _list.SetActive(true);
    }

    private void OnSelectItem(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list != null && _list.IsAlive) Destroy(_list);
        if (_blocker != null && _blocker.IsAlive) Destroy(_blocker);
        // Cleared at once, so IsExpanded is false whenever the destruction takes effect.
        _list = null;
        _blocker = null;
    }

    // The transform at the same place under cloneRoot as target is under sourceRoot.
    private static Transform? Corresponding(Transform sourceRoot, Transform cloneRoot, Transform target)
    {
        // Targets more than 32 levels below the root give null.
        Span<int> path = stackalloc int[32];
        int depth = 0;
        for (var t = target; t != null && !ReferenceEquals(t, sourceRoot); t = t.Parent)
        {
            // Reaching the top without meeting sourceRoot means the target is outside it.
            if (t.Parent == null || depth == path.Length) return null;
            path[depth++] = t.GetSiblingIndex();
        }
        var c = cloneRoot;
        // The path was recorded from the target upwards, so it is replayed backwards: [2, 0] means
        // child 0, then its child 2.
        for (int i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= c.ChildCount) return null;
            c = c.GetChild(path[i]);
        }
        return c;
    }
}
