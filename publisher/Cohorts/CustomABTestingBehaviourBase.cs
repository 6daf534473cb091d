using Platform;

/// <summary>A small scene change one cohort makes at start-up; the A/B manager runs it once.</summary>
public class CustomABTestingBehaviourBase : Behaviour
{
    public virtual void SetupOnStart() { }
}
