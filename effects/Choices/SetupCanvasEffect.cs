using Platform;

/// <summary>
/// A step that fills a choice canvas (found by its panel ID) with texts, sprites and one action per choice,
/// and shows it. It does not complete by itself: the chosen action carries the chain on.
/// </summary>
public class SetupCanvasEffect : SequenceEffectBase
{
    /// <summary>The action of one choice.</summary>
    [Serializable]
    public class ProxyData
    {
        public ProxyEffectType EffectType;
        public CompositeEffect? CompositeEffect;
        public string CompositeEffectStepID = "";
        public ExternallyEnabledEffect? ExternallyEnabledEffect;
        public SequenceEffectBase? BaseEffect;
        public string ProxyEffectID = "";
        public bool IsProxyContinue;
    }

    [ContentField] internal string _canvasID = "";
    [ContentField] internal List<string> _textList = new();
    [ContentField] internal List<Sprite?> _spriteList = new();
    [ContentField] internal List<ProxyData> _proxyDataList = new();
    [ContentField] internal bool _useCustomColoredChoice;
    [ContentField] internal int _correctChoiceIndex;

    protected override void CustomExecute()
    {
        var canvas = SetupCanvasController.GetCanvasByID(_canvasID);
        if (canvas == null)
        {
            Log.Error("SetupCanvasEffect - no choice canvas with ID \"" + _canvasID + "\" for step \"" + SceneObject.Name
                + "\"; nothing is shown and the step does not complete", this);
            return;
        }
        canvas.Setup(_textList, _spriteList, _proxyDataList, _useCustomColoredChoice, _correctChoiceIndex);
    }
}
