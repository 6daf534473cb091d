using Platform;

/// <summary>Fills a dropdown with the options of an editor-set list, once before the first frame or when
/// <see cref="Setup"/> is called.</summary>
public class DropdownSetup : Behaviour
{
    public Dropdown? Dropdown;
    public List<DropdownData> DropdownDataList = new();
    public bool SetupInStart = true;

    protected override void Start()
    {
        if (SetupInStart) Setup();
    }

    /// <summary>Replaces the dropdown's options with one per record, in order, with the record's text and image.</summary>
    public void Setup()
    {
        if (!Alive(Dropdown))
        {
            Log.Error("DropdownSetup - no Dropdown on \"" + SceneObject.Name + "\"", this);
            return;
        }
        Dropdown!.ClearOptions();
        var options = new List<Dropdown.OptionData>(DropdownDataList.Count);
        for (int i = 0; i < DropdownDataList.Count; i++)
        {
            var data = DropdownDataList[i];
            options.Add(new Dropdown.OptionData(data?.Text ?? "", data?.Sprite));
        }
        Dropdown.AddOptions(options);
    }
}
