using Platform;

/// <summary>An image showing the current language's sprite for <see cref="ContentKey"/>; follows every language
/// change while enabled.</summary>
public class LocalizationSpriteUIImageAssign : LocalizationAssignBase
{
    public string ContentKey = "";
    public Image? Image;

    protected override void OnEnable()
    {
        if (ShowCurrentLanguage()) SubscribeOnce();
    }

    /// <summary>Shows the sprite of a new key now; does not subscribe.</summary>
    public void SetupKeyAndLocalize(string newKey)
    {
        ContentKey = newKey;
        ShowCurrentLanguage();
    }

    protected override void UpdateContent(LocalizationRuntimeManager service)
    {
        if (Alive(Image)) Image!.Sprite = service.GetCurrentLanguageSpriteForKey(ContentKey);
    }
}
