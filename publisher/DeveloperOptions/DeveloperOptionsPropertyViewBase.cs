using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>One row of a developer-options page: shows a property's title and description and edits its value,
/// telling <see cref="OnCurrentValueChanged"/> after every edit.</summary>
public abstract class DeveloperOptionsPropertyViewBase : Behaviour
{
    public Text? TitleText;
    public Text? DescriptionText;
    public SceneObject? DescriptionRoot;
    public readonly SafeEvent OnCurrentValueChanged = new();

    public void Setup(DeveloperOptionsDataSerializableBase property)
    {
        if (TitleText != null && TitleText.IsAlive) TitleText.Text = property.TitleText;
        bool described = !string.IsNullOrEmpty(property.DescriptionText);
        if (DescriptionRoot != null && DescriptionRoot.IsAlive) DescriptionRoot.SetActive(described);
        if (DescriptionText != null && DescriptionText.IsAlive) DescriptionText.Text = property.DescriptionText;
        CustomSetup(property);
    }

    public abstract void CustomSetup(DeveloperOptionsDataSerializableBase property);

    /// <summary>Runs <paramref name="reset"/> when <paramref name="button"/> is pressed down.</summary>
    protected static void OnResetPressed(Button? button, Action reset)
    {
        if (button != null && button.IsAlive) DeveloperOptionsView.AddPointerDown(button.SceneObject, _ => reset());
    }
}
