using Platform;

/// <summary>Puts a group of animators out of step when enabled (a crowd that would otherwise move as one):
/// each current state jumps to a random point of its clip, or the group is spread evenly, the first
/// animator furthest ahead.</summary>
public class SetAnimatorsInWave : Behaviour
{
    public bool UseRandomOffsync = true;
    public float NormalizedOffsync = 0.1f;
    public List<Animator> AnimatorList = new();

    protected override void Reset() => GetComponentsInChildren(AnimatorList, true);

    protected override void OnEnable()
    {
        int n = AnimatorList.Count;
        if (n == 0) return;
        if (!UseRandomOffsync) NormalizedOffsync = 1f / n;
        for (int i = 0; i < n; i++)
        {
            var animator = AnimatorList[i];
            if (!Alive(animator)) continue;
            float time = UseRandomOffsync ? Rng.Range(0f, 1f) : NormalizedOffsync * (n - 1 - i);
            // State 0 keeps the current state and moves only its time.
            animator.Play(0, 0, time);
        }
    }
}
