using System.Numerics;

namespace Platform;

/// <summary>
/// Types out the text of the label on its own object. Every assignment of the label's text (even of the
/// same text) starts the typing again from the first character, at <see cref="CharactersPerSecond"/> in
/// scaled or unscaled time; <see cref="OnTextShown"/> is raised once the whole text is visible.
/// With <see cref="UseTypewriter"/> off, or the component disabled, a new text appears at once and the
/// event is raised inside the assignment. While the object is inactive the typing waits.
/// Appearance effects (their own switch): each character fades in and rises into place over
/// <see cref="AppearanceDuration"/> from the moment it is revealed.
/// </summary>
public sealed class TypewriterPlayer : Behaviour
{
    /// <summary>The label's default limit of visible characters: everything.</summary>
    private const int AllCharacters = 99999;

    [ContentField] private float _charactersPerSecond = 30f;
    [ContentField] private bool _useUnscaledTime;
    [ContentField] private bool _useTypewriter = true;
    [ContentField] private bool _useAppearanceEffects = true;
    [ContentField] private bool _fadeIn = true;
    [ContentField] private bool _riseIn = true;
    [ContentField] private float _appearanceDuration = 0.25f;
    [ContentField] private float _riseDistance = 0.4f;

    /// <summary>Raised once the whole text is visible (typed out, shown at once, or shown by <see cref="ShowAllNow"/>).</summary>
    public EngineEvent OnTextShown = new();

    private TextGraphic? _label;
    private bool _typing;
    private bool _animating;
    private float _elapsed;
    private float _clock;
    private int _shown;
    private float[] _revealedAt = new float[32];

    /// <summary>Characters revealed per second; 0 or less reveals the whole text on the next frame.</summary>
    public float CharactersPerSecond { get => _charactersPerSecond; set => _charactersPerSecond = value; }

    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>Off: a new text appears at once. Switching it off while typing shows the whole text now.</summary>
    public bool UseTypewriter
    {
        get => _useTypewriter;
        set
        {
            _useTypewriter = value;
            if (!value) ShowAllNow();
        }
    }

    /// <summary>The per-character fade and rise; switching them off puts every character in place at once.</summary>
    public bool UseAppearanceEffects
    {
        get => _useAppearanceEffects;
        set
        {
            _useAppearanceEffects = value;
            if (value || !_animating) return;
            _animating = false;
            if (Label is { } l) l.ForceMeshUpdate();
        }
    }

    public bool FadeIn { get => _fadeIn; set => _fadeIn = value; }
    public bool RiseIn { get => _riseIn; set => _riseIn = value; }

    /// <summary>Seconds each character takes to fade and rise in.</summary>
    public float AppearanceDuration { get => _appearanceDuration; set => _appearanceDuration = value; }

    /// <summary>How far below its place a character starts, in multiples of the font size.</summary>
    public float RiseDistance { get => _riseDistance; set => _riseDistance = value; }

    /// <summary>True from a text assignment until the whole text is visible.</summary>
    public bool IsTyping => _typing;

    /// <summary>Characters revealed so far (all of them once the text is shown).</summary>
    public int ShownCharacters => _typing ? _shown : Label?.TextInfo.CharacterCount ?? 0;

    /// <summary>The label on this object.</summary>
    public TextGraphic? Label
    {
        get
        {
            if (_label == null || !_label.IsAlive) _label = GetComponent<TextGraphic>();
            return _label;
        }
    }

    /// <summary>Called by a label whenever its text is assigned.</summary>
    internal static void TextAssigned(TextGraphic label)
    {
        var owner = label.SceneObject;
        if (owner is null || !label.IsAlive) return;
        var player = owner.GetComponent<TypewriterPlayer>();
        if (player != null && player.IsAlive) player.Restart(label);
    }

    private void Restart(TextGraphic label)
    {
        _label = label;
        _elapsed = 0f;
        _shown = 0;
        if (!Enabled || !_useTypewriter)
        {
            _typing = true;
            ShowAllNow();
            return;
        }
        _typing = true;
        label.MaxVisibleCharacters = 0;
    }

    /// <summary>Ends the typing: the rest of the text appears now and <see cref="OnTextShown"/> is raised.
    /// Nothing happens when no text is being typed.</summary>
    public void ShowAllNow()
    {
        if (!_typing) return;
        var label = Label;
        _typing = false;
        if (label != null)
        {
            Reveal(label.TextInfo.CharacterCount);
            label.MaxVisibleCharacters = AllCharacters;
        }
        OnTextShown.Invoke();
    }

    protected override void OnDisable()
    {
        // A disabled player types nothing; a deactivated object only pauses the typing.
        if (!Enabled) ShowAllNow();
    }

    protected override void Update()
    {
        float dt = _useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _clock += dt;
        if (!_typing) return;
        var label = Label;
        if (label == null)
        {
            ShowAllNow();
            return;
        }
        _elapsed += dt;
        int total = label.TextInfo.CharacterCount;
        int target = _charactersPerSecond <= 0f ? total : (int)MathF.Min(total, MathF.Floor(_elapsed * _charactersPerSecond + 1e-4f));
        if (target > _shown)
        {
            Reveal(target);
            label.MaxVisibleCharacters = target;
        }
        if (_shown >= total) ShowAllNow();
    }

    private void Reveal(int upTo)
    {
        if (_revealedAt.Length < upTo) Array.Resize(ref _revealedAt, Math.Max(upTo, _revealedAt.Length * 2));
        for (int i = _shown; i < upTo; i++) _revealedAt[i] = _clock;
        if (upTo > _shown && _useAppearanceEffects && (_fadeIn || _riseIn) && _appearanceDuration > 0f) _animating = true;
        _shown = upTo;
    }

    protected override void LateUpdate()
    {
        if (!_animating) return;
        var label = Label;
        if (label == null || !_useAppearanceEffects)
        {
            _animating = false;
            return;
        }
        // Lay the text out afresh, then move and fade the characters still appearing.
        label.ForceMeshUpdate();
        var info = label.TextInfo;
        bool still = _typing;
        int count = Math.Min(_shown, info.CharacterCount);
        float rise = _riseDistance * info.FontSize;
        for (int i = 0; i < count; i++)
        {
            float k = (_clock - _revealedAt[i]) / _appearanceDuration;
            if (k >= 1f) continue;
            still = true;
            if (k < 0f) k = 0f;
            float eased = 1f - (1f - k) * (1f - k);
            int v = info.CharacterInfo[i].VertexIndex;
            for (int j = v; j < v + 4; j++)
            {
                if (_fadeIn) info.Colors[j].A *= eased;
                if (_riseIn) info.Vertices[j] += new Vector3(0f, -(1f - eased) * rise, 0f);
            }
        }
        label.UpdateVertexData();
        _animating = still;
    }
}
