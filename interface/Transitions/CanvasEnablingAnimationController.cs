using Platform;

/// <summary>Groups flip-book views: shows the ones with an ID and hides the rest.</summary>
public class CanvasEnablingAnimationController : Behaviour
{
    public List<CanvasEnablingAnimationView> ViewList = new();

    protected override void Reset() => GetComponentsInChildren(ViewList, true);

    /// <summary>Shows every view whose ID is <paramref name="id"/> and hides every other one.</summary>
    public void ShowAnimationWithID(string id)
    {
        for (int i = 0; i < ViewList.Count; i++)
        {
            var view = ViewList[i];
            if (!EngineObject.Alive(view)) continue;
            if (string.Equals(view.ID, id, StringComparison.Ordinal)) view.Show();
            else view.Hide();
        }
    }

    public void HideAll()
    {
        for (int i = 0; i < ViewList.Count; i++)
            if (EngineObject.Alive(ViewList[i])) ViewList[i].Hide();
    }
}
