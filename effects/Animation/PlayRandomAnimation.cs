using Platform;

/// <summary>Plays a state drawn at random from a list of names (when enabled, or on demand), by default from a
/// random point of its clip, so that a crowd does not repeat one move.</summary>
public class PlayRandomAnimation : Behaviour
{
    public Animator? Animator;
    public bool IsPlayTimeRandom = true;
    public bool ExecuteOnEnable = true;
    public List<string> AnimationNameList = new();

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        if (AnimationNameList.Count == 0 || !Alive(Animator))
        {
            Log.Error("PlayRandomAnimation - " + (AnimationNameList.Count == 0 ? "AnimationNameList is empty" : "no Animator")
                + " on \"" + SceneObject.Name + "\", nothing played", this);
            return;
        }
        string name = AnimationNameList.GetAtRandomIndex();
        Animator!.Play(name, 0, IsPlayTimeRandom ? Rng.Range(0f, 1f) : 0f);
    }
}
