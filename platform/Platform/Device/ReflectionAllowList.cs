using System.Reflection;

namespace Platform;

/// <summary>
/// Types that may be looked up by full name and written by member name at run time (developer tools).
/// Only registered types are found; any other name is a logged error, and no assembly is ever searched or
/// loaded for it. Members are public instance ones only. Registrations belong to one runtime.
/// </summary>
public sealed class ReflectionModule : IRuntimeModule
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), FieldInfo?> _fields = new();

    public void Attach(Runtime runtime) { }

    public void Register(Type type)
    {
        if (type == null || type.FullName == null) { Log.Error("Reflection: cannot register a type without a full name"); return; }
        _types[type.FullName] = type;
    }

    public bool IsRegistered(string fullName) => fullName != null && _types.ContainsKey(fullName);

    public Type? FindType(string fullName)
    {
        if (fullName != null && _types.TryGetValue(fullName, out var t)) return t;
        Log.Error("Reflection: type \"" + fullName + "\" is not in the allow-list");
        return null;
    }

    internal Type Allowed(object target)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        var t = target.GetType();
        if (t.FullName == null || !_types.ContainsKey(t.FullName))
            throw new InvalidOperationException("Reflection: type \"" + t.FullName + "\" is not in the allow-list");
        return t;
    }

    internal FieldInfo Field(Type t, string name)
    {
        if (!_fields.TryGetValue((t, name), out var f))
        {
            f = t.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            _fields[(t, name)] = f;
        }
        return f ?? throw new MissingFieldException(t.FullName, name);
    }
}

/// <summary>Engine-style access to the current runtime's reflection allow-list.</summary>
public static class ReflectionAllowList
{
    private static ReflectionModule M => Runtime.Require().GetModule<ReflectionModule>();

    public static void Register(Type type) => M.Register(type);
    public static void Register<T>() => M.Register(typeof(T));
    public static bool IsRegistered(string fullName) => M.IsRegistered(fullName);

    /// <summary>The registered type of that full name; null with a logged error for any other name.</summary>
    public static Type? FindType(string fullName) => M.FindType(fullName);

    /// <summary>Writes the public instance field <paramref name="fieldName"/> of <paramref name="target"/>
    /// (whose type must be registered). Throws for an unregistered type, an unknown field, or a value of
    /// another type: callers catch and log.</summary>
    public static void SetField(object target, string fieldName, object? value)
    {
        var m = M;
        var t = m.Allowed(target);
        var f = m.Field(t, fieldName);
        if (f.IsInitOnly || f.IsLiteral) throw new FieldAccessException("Field \"" + fieldName + "\" is read-only");
        if (value == null ? f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null : !f.FieldType.IsInstanceOfType(value))
            throw new ArgumentException("Field \"" + fieldName + "\" is " + f.FieldType.Name + ", not " + (value?.GetType().Name ?? "null"));
        f.SetValue(target, value);
    }

    /// <summary>Reads a public instance field (same rules as <see cref="SetField"/>).</summary>
    public static object? GetField(object target, string fieldName)
    {
        var m = M;
        return m.Field(m.Allowed(target), fieldName).GetValue(target);
    }

    /// <summary>Writes a public instance property with a public setter (same rules as <see cref="SetField"/>).</summary>
    public static void SetProperty(object target, string propertyName, object? value)
    {
        var t = M.Allowed(target);
        var p = t.GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingMemberException(t.FullName, propertyName);
        if (p.SetMethod == null || !p.SetMethod.IsPublic) throw new MissingMethodException(t.FullName, "set_" + propertyName);
        if (value != null && !p.PropertyType.IsInstanceOfType(value))
            throw new ArgumentException("Property \"" + propertyName + "\" is " + p.PropertyType.Name + ", not " + value.GetType().Name);
        p.SetValue(target, value);
    }

    /// <summary>Calls a public instance method without parameters (same rules as <see cref="SetField"/>).</summary>
    public static object? Invoke(object target, string methodName)
    {
        var t = M.Allowed(target);
        var mi = t.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException(t.FullName, methodName);
        try { return mi.Invoke(target, null); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }
}
