using Platform;

/// <summary>Desk test of a priority switch: the bound buttons add or remove the claim of <see cref="TestPriority"/>
/// with <see cref="TestValue"/>, and every value it hears is logged and kept in <see cref="CurrentValue"/>.</summary>
public class TestPriorityProperty : Behaviour
{
    public PriorityPropertyBool PPBool = new();
    public int TestPriority = 1;
    public bool TestValue;
    public List<int> Priorities = new();
    public List<bool> Values = new();
    public bool CurrentValue;

    protected override void Start()
    {
        PPBool.Subscribe(ValueChanged);
        ValueChanged(PPBool.GetCurrentValue());
    }

    public void ValueChanged(bool newValue)
    {
        CurrentValue = newValue;
        Log.Info("Value Changed => " + (newValue ? "True" : "False"), this);
    }

    public void AddPriority()
    {
        PPBool.AddValue(TestPriority, TestValue);
        Refresh();
    }

    public void RemovePriority()
    {
        PPBool.RemoveValue(TestPriority);
        Refresh();
    }

    private void Refresh()
    {
        Priorities = PPBool.GetPriorities();
        Values = PPBool.GetValues();
    }
}
