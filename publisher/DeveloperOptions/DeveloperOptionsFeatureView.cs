using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>One feature's page of the developer-options panel: its title and description, and the root its rows
/// are made under.</summary>
public class DeveloperOptionsFeatureView : Behaviour
{
    public Transform? RootTransform;
    public Text? TitleText;
    public Text? DescriptionText;
    public SceneObject? DescriptionRoot;

    public void Setup(DeveloperOptionsDataSO feature)
    {
        if (TitleText != null && TitleText.IsAlive) TitleText.Text = feature.TitleText;
        bool described = !string.IsNullOrEmpty(feature.DescriptionText);
        if (DescriptionRoot != null && DescriptionRoot.IsAlive) DescriptionRoot.SetActive(described);
        if (DescriptionText != null && DescriptionText.IsAlive) DescriptionText.Text = feature.DescriptionText;
    }
}
