/*
 * Looks up a text by index and hands it to the event's listeners; a bad index is logged and raises
 * nothing.
 */
using System.Globalization;
using Platform;

/// <summary>Raises one text of its list, picked by index.</summary>
public class SetTextIndexedEffect : Behaviour
{
    public List<string> TextList = new();
    public EngineEventString OnTextChanged = new();

    public void ExecuteOnIndex(int index)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects negative and too large
        // indexes.
        if ((uint)index >= (uint)TextList.Count)
        {
            Log.Error("SetTextIndexedEffect - index " + index.ToString(CultureInfo.InvariantCulture)
                + " is outside the text list of " + TextList.Count.ToString(CultureInfo.InvariantCulture), this);
            return;
        }
        OnTextChanged.Invoke(TextList[index]);
    }
}
