namespace Platform;

/// <summary>
/// Shows sprites one after another on the object's <see cref="SpriteRenderer"/> at <see cref="FramesPerSecond"/>,
/// looping or stopping on the last frame. Advances in the animation slot while enabled, in scaled time
/// (or real time with <see cref="UseUnscaledTime"/>).
/// </summary>
public sealed class SpriteFrameAnimator : Behaviour, IAnimationPlayer
{
    public SpriteRenderer? Renderer;
    public List<Sprite> Frames = new();
    public float FramesPerSecond = 12f;
    public bool Loop = true;
    public bool PlayOnEnable = true;
    public bool UseUnscaledTime;

    private float _time;
    private bool _playing;
    private int _frame = -1;

    int IAnimationPlayer.PlayerOrder => 3;

    public int CurrentFrame => _frame < 0 ? 0 : _frame;
    public bool IsPlaying => _playing;

    /// <summary>Raised once when a non-looping animation shows its last frame.</summary>
    public event Action<SpriteFrameAnimator>? Finished;

    protected override void Reset() => Renderer = SceneObject.GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        Renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        AnimationModule.Of(SceneObject)?.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => AnimationModule.Of(SceneObject)?.Unregister(this);

    /// <summary>Starts from the first frame.</summary>
    public void Play()
    {
        _time = 0f;
        _playing = true;
        Show(0);
    }

    public void Stop() => _playing = false;

    public void Resume() => _playing = true;

    /// <summary>Shows frame <paramref name="index"/> (wrapped into range) and continues from it.</summary>
    public void SetFrame(int index)
    {
        if (Frames.Count == 0) return;
        float fps = FramesPerSecond > 0f ? FramesPerSecond : 1f;
        index = ((index % Frames.Count) + Frames.Count) % Frames.Count;
        _time = index / fps;
        Show(index);
    }

    void IAnimationPlayer.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!_playing || !IsActiveAndEnabled || Frames.Count == 0 || FramesPerSecond <= 0f) return;
        _time += UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        int n = Frames.Count;
        int index = (int)MathF.Floor(_time * FramesPerSecond);
        if (Loop) index %= n;
        else if (index >= n - 1)
        {
            index = n - 1;
            _playing = false;
            Show(index);
            Finished?.Invoke(this);
            return;
        }
        Show(index);
    }

    private void Show(int index)
    {
        if (Frames.Count == 0) return;
        if (index < 0 || index >= Frames.Count) index = 0;
        if (index == _frame && Renderer != null && Renderer.Sprite == Frames[index]) return;
        _frame = index;
        if (Renderer != null && Renderer.IsAlive) Renderer.Sprite = Frames[index];
    }
}
