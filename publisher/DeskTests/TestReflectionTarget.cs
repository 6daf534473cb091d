/*
 * Reports writes in two ways: the property setter raises its event at once, while a plain field
 * cannot tell when it is written, so Update compares it with the last value seen. Awake announces
 * both starting values through events of their own.
 */
using System.Globalization;
using Platform;

/// <summary>What <see cref="TestReflection"/> acts on: it tells through its events when its field changes,
/// its property is set or its method is called.</summary>
public class TestReflectionTarget : Behaviour
{
    public EngineEventString OnAwakeField = new();
    public EngineEventString OnAwakeProperty = new();
    public EngineEventString OnIntVariableNameChanged = new();
    public EngineEventString OnIntPropertyNameChanged = new();
    public EngineEvent OnMethodCalled = new();
    public int IntVariableName;
    [ContentField] internal int _lastIntVariableName;
    [ContentField] internal int _intPropertyName;

    public int IntPropertyName
    {
        get => _intPropertyName;
        set
        {
            // Stored before the event, so a listener reading the property sees the new value.
            // Setting the same value again is reported too.
            _intPropertyName = value;
            OnIntPropertyNameChanged.Invoke(value.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Awake()
    {
        // Makes the starting value the base of comparison, so the first Update does not report it
        // as a change.
        _lastIntVariableName = IntVariableName;
        OnAwakeField.Invoke(IntVariableName.ToString(CultureInfo.InvariantCulture));
        OnAwakeProperty.Invoke(_intPropertyName.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // Several writes between two updates give one event, and a value put back in time gives
        // none.
        if (IntVariableName == _lastIntVariableName) return;
        _lastIntVariableName = IntVariableName;
        OnIntVariableNameChanged.Invoke(IntVariableName.ToString(CultureInfo.InvariantCulture));
    }

    public void MethodName() => OnMethodCalled.Invoke();
}
