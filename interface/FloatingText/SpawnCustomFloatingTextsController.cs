using Platform;

/// <summary>
/// Shows praise words from a shuffle bag: every word of the list once per pass, in a random order, before
/// any repeats. Bound to editor events.
/// </summary>
public class SpawnCustomFloatingTextsController : Behaviour
{
    public List<string> TextList = new() { "Fantastic!", "Great!", "Awesome!", "Wow!", "Amazing!" };
    /// <summary>The words not yet shown in the current pass.</summary>
    [ContentField] internal List<string> _texts = new();

    public void Spawn()
    {
        if (_texts.Count == 0)
        {
            _texts.AddRange(TextList);
            _texts.Shuffle();
        }
        if (_texts.Count == 0)
        {
            Log.Error("SpawnCustomFloatingTextsController - TextList is empty; nothing is shown", this);
            return;
        }
        string text = _texts.RemoveAtRandomIndexAndReturn();
        FloatingTextUI.Require(this)?.SpawnScreenSpaceFloatingText(text);
    }
}
