using Platform;

/// <summary>One option of a dropdown filled from data: its text and image.</summary>
[Serializable]
public class DropdownData
{
    public string Text = "";
    public Sprite? Sprite;
}
