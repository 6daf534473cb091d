using System.Globalization;
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A sample target of the reflection write: logs its type when created and its value whenever it changed
/// during a frame.</summary>
public class DeveloperOptionsReflectionValueChangeTest : Behaviour
{
    public int Value;
    internal int _lastValue;

    protected override void Awake() => Log.Info("Log type " + GetType().FullName, this);

    protected override void LateUpdate()
    {
        if (Value == _lastValue) return;
        _lastValue = Value;
        Log.Info("Value changed to " + Value.ToString(CultureInfo.InvariantCulture), this);
    }
}
