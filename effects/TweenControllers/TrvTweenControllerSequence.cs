/*
 * Prepare, which the base runs once, builds a paused sequence from the listed components' tweens.
 * The base drives it through _customTween, and the sequence's rewind and completion callbacks
 * update the play state.
 */
using Platform;

/// <summary>A tween controller over all the editor tween components of a list, joined or appended into
/// one sequence.</summary>
public class TrvTweenControllerSequence : TrvTweenControllerBase
{
    public List<TweenComponent> MyTweenAnimationList = new();
    public TrvTweenListToSequenceType SequenceType = TrvTweenListToSequenceType.Join;
    private Sequence? _mySequence;

    protected override TweenBase? _customTween => _mySequence;

    protected override void Reset()
    {
        if (MyTweenAnimationList.Count == 0) GetComponents(MyTweenAnimationList);
    }

    protected override void Prepare()
    {
        var sequence = Tween.Sequence();
        for (int i = 0; i < MyTweenAnimationList.Count; i++)
        {
            var component = MyTweenAnimationList[i];
            if (!Alive(component)) continue;
            component.AutoPlay = false;
            component.AutoKill = false;
            var tween = component.CreateTween();
            if (tween == null) continue;
            // Without delays, tweens of 1 s and 2 s last 3 s appended but 2 s joined.
            if (SequenceType == TrvTweenListToSequenceType.Append) sequence.Append(tween);
            else sequence.Join(tween);
        }
        // Auto-kill is off so a completed sequence can be rewound or replayed; Pause holds it
        // until an operation plays it.
        sequence.SetAutoKill(false).SetLink(SceneObject).OnRewind(OnRewind).OnComplete(OnComplete).Pause();
        _mySequence = sequence;
    }
}
