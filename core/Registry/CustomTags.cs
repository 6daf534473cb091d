using Platform;

/// <summary>Gives its object a string tag that <see cref="CustomTagObjectActiveController"/> looks for.</summary>
public class CustomTagSource : Behaviour
{
    [ContentField] internal string _customTag = "";

    public string CustomTag => _customTag;
}

/// <summary>A marker with an ID and tags that content reads.</summary>
public class CustomID : Behaviour
{
    public string ID = "";
    public List<string> TagList = new();
}

/// <summary>Objects shown while at least one of the required tags is present in the scene.</summary>
[Serializable]
public class CustomTagObjectData
{
    public List<string> TagsRequiredList = new();
    public List<SceneObject> ObjectList = new();
}
