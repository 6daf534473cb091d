using Platform;

/// <summary>Plays one named animator state on demand (or when enabled), on a chosen layer and optionally from a
/// random point of its clip.</summary>
public class PlayCustomAnimation : Behaviour
{
    public Animator? Animator;
    public string AnimationName = "";
    public bool RandomizeAnimationNormalizedTime;
    public bool UseLayerIndex;
    public int LayerIndex;
    public bool ExecuteOnEnable;

    protected override void Reset() => Animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        if (!Alive(Animator))
        {
            Log.Error("PlayCustomAnimation - no Animator on \"" + SceneObject.Name + "\", \"" + AnimationName + "\" not played", this);
            return;
        }
        if (RandomizeAnimationNormalizedTime) Animator!.Play(AnimationName, UseLayerIndex ? LayerIndex : 0, Rng.Range(0f, 1f));
        else if (UseLayerIndex) Animator!.Play(AnimationName, LayerIndex);
        else Animator!.Play(AnimationName);
    }
}
