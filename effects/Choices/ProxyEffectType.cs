/// <summary>What a choice of a choice canvas runs when it is clicked.</summary>
public enum ProxyEffectType
{
    /// <summary>Jump a composite to its child with a step ID.</summary>
    CompositeEffect = 0,
    /// <summary>Continue a waiting step.</summary>
    ExternallyEnabledEffect = 1,
    /// <summary>Execute a step.</summary>
    BaseEffect = 2,
    /// <summary>Execute or continue a step found by ID in the step registry.</summary>
    ProxyEffect = 3,
}
