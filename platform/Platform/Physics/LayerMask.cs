namespace Platform;

/// <summary>A set of the 32 object layers, as a bit mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => Layers.Current.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Layers.Current.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        var l = Layers.Current;
        foreach (var n in layerNames)
        {
            int i = l.NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The names of the 32 layers of one runtime. Unnamed layers have the name "".</summary>
public sealed class Layers : IRuntimeModule
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];

    public Layers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    void IRuntimeModule.Attach(Runtime runtime) { }

    /// <summary>The layer names of the current runtime (defaults when no runtime runs).</summary>
    public static Layers Current => Runtime.Current?.GetModule<Layers>() ?? s_defaults;

    private static readonly Layers s_defaults = new();

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>Names a layer (content sets up its layers with this). Layer 0 keeps its name.</summary>
    public void SetLayerName(int layer, string name)
    {
        if (ReferenceEquals(this, s_defaults))
        {
            Log.Error("Layer names can only be set while a runtime runs");
            return;
        }
        if (layer is <= 0 or >= Count)
        {
            Log.Error("Layer index out of range or not renamable: " + layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        _names[layer] = name ?? "";
    }
}
