using Platform;

/// <summary>A desk test of run-time access by name: calls a method, or writes an int field or property, of the
/// first object in the scene of a named type. Only types, fields, properties and methods the reflection
/// allow-list admits are reached; any other name does nothing.</summary>
public class TestReflection : Behaviour
{
    public string ComponentName = "ComponentName";
    public string MethodName = "MethodName";
    public string FieldName = "FieldName";
    public string PropertyName = "PropertyName";
    public int FieldIntValue = 1;
    public int PropertyIntValue = 1;

    public void CallMethod()
    {
        var target = FindTarget();
        if (target == null) return;
        try { ReflectionAllowList.Invoke(target, MethodName); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    public void SetIntField()
    {
        var target = FindTarget();
        if (target == null) return;
        try
        {
            ReflectionAllowList.SetField(target, FieldName, FieldIntValue);
            FieldIntValue++;
        }
        catch (Exception e) { Log.Exception(e, this); }
    }

    public void SetIntProperty()
    {
        var target = FindTarget();
        if (target == null) return;
        try
        {
            ReflectionAllowList.SetProperty(target, PropertyName, PropertyIntValue);
            PropertyIntValue++;
        }
        catch (Exception e) { Log.Exception(e, this); }
    }

    // An unregistered name is not looked up at all, so it stays silent.
    private Component? FindTarget()
    {
        if (string.IsNullOrEmpty(ComponentName) || !ReflectionAllowList.IsRegistered(ComponentName)) return null;
        var type = ReflectionAllowList.FindType(ComponentName);
        if (type == null || !typeof(Component).IsAssignableFrom(type)) return null;
        return EngineObject.FindObjectOfType(type);
    }
}
