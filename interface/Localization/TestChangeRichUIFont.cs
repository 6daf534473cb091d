using Platform;

/// <summary>A debug cycler of a rich-text label's font: Left Arrow the previous font of the list, Right Arrow the next.</summary>
public class TestChangeRichUIFont : Behaviour
{
    public int CurrentFontIndex;
    public List<Font> FontAssetList = new();
    public RichText? Text;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) PrevFont();
        if (Input.GetKeyDown(KeyCode.RightArrow)) NextFont();
    }

    public void NextFont()
    {
        int count = FontAssetList.Count;
        if (count == 0)
        {
            Log.Error("TestChangeRichUIFont - no fonts in FontAssetList; the font stays", this);
            return;
        }
        CurrentFontIndex = (CurrentFontIndex + 1) % count;
        SetCurrentFont();
    }

    public void PrevFont()
    {
        int count = FontAssetList.Count;
        if (count == 0)
        {
            Log.Error("TestChangeRichUIFont - no fonts in FontAssetList; the font stays", this);
            return;
        }
        CurrentFontIndex = (CurrentFontIndex + count - 1) % count;
        SetCurrentFont();
    }

    /// <summary>Gives the label the font at the current index.</summary>
    public void SetCurrentFont()
    {
        if (!Alive(Text) || CurrentFontIndex < 0 || CurrentFontIndex >= FontAssetList.Count) return;
        Text!.Font = FontAssetList[CurrentFontIndex];
    }
}
