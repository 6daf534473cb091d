using Platform;

/// <summary>One job offer: the name and picture on its card and the template of the job's stages, requirements
/// and scene.</summary>
[Serializable]
public class ZembrookJobData
{
    public string Name = "";
    public Sprite? Sprite;
    public SceneObject? Template;
}
