using System.Text;
using Platform;

/// <summary>A rich-text label composed of pieces in order, raw texts and localized keys, in the language's font;
/// follows every language change while enabled.</summary>
public class LocalizationUITextAssignMultipleKey : LocalizationAssignBase
{
    public List<LocalizationPiece> Pieces = new();
    public int FontIndex = -1;
    public RichText? Text;
    public bool ShouldSubscribeAndSetupInEnable = true;
    public bool ShouldSubscribeAndSetupOnFirstExternalSetup;
    public int ParamsLength;

    protected override void OnEnable()
    {
        if (!ShouldSubscribeAndSetupInEnable) return;
        if (ShowCurrentLanguage()) SubscribeOnce();
    }

    /// <summary>Subscribes to language changes, once in the component's life.</summary>
    public void Setup() => SubscribeOnce();

    /// <summary>Composes the label now (after the pieces were changed in code).</summary>
    public void ExternalSetup()
    {
        var service = LocalizationRuntimeManager.Instance;
        if (service == null) return;
        UpdateContent(service);
        if (ShouldSubscribeAndSetupOnFirstExternalSetup) Setup();
    }

    public void ClearText()
    {
        if (Alive(Text)) Text!.Text = "";
    }

    protected override void UpdateContent(LocalizationRuntimeManager service)
    {
        LocalizationAssign.ApplyFont(Text, service.GetCurrentLanguageFontAsset(FontIndex));
        var sb = new StringBuilder();
        var pieces = Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece == null) continue;
            if (!piece.IsKey) sb.Append(piece.KeyOrRawValue);
            else if (piece.Params == null || piece.Params.Length == 0) sb.Append(service.GetCurrentLanguageValueForKey(piece.KeyOrRawValue, this));
            else sb.Append(service.GetCurrentLanguageValueForKey(piece.KeyOrRawValue, this, piece.Params));
        }
        if (Alive(Text)) Text!.Text = sb.ToString();
    }
}
