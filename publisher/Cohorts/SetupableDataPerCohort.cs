/// <summary>One cohort's record: its name and the A/B behaviours it runs at start-up.</summary>
[Serializable]
public class SetupableDataPerCohort
{
    public string Name = "Empty";
    public List<CustomABTestingBehaviourBase> CustomAbTestingBehaviourList = new();
}
