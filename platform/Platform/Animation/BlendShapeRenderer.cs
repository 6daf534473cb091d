using System.Numerics;

namespace Platform;

/// <summary>One blend shape: per-vertex offsets (and optionally normal offsets) from the base mesh,
/// applied in full at weight 100. Shapes are never changed once made, so a cloned renderer shares them.</summary>
public sealed class BlendShape : IContentCloneable
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Name = name ?? "";
        DeltaVertices = deltaVertices ?? Array.Empty<Vector3>();
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }
    public Vector3[] DeltaVertices { get; }
    public Vector3[]? DeltaNormals { get; }

    object IContentCloneable.CloneContent(Func<EngineObject, EngineObject> remap) => this;
}

/// <summary>
/// Blend shapes morphed on the CPU: weights 0-100 per shape, by index or name. The morphed vertices are
/// written into this renderer's own copy of the base mesh, once per frame after IK and only when a weight
/// changed; the base mesh is never modified.
/// </summary>
public sealed partial class BlendShapeRenderer : Behaviour
{
    [ContentField] private List<BlendShape> _shapes = new();
    [ContentField] private float[] _weights = Array.Empty<float>();
    private bool _dirty = true;

    public int BlendShapeCount => _shapes.Count;

    /// <summary>Adds a shape (its name must be new) and returns its index.</summary>
    public int AddBlendShape(BlendShape shape)
    {
        if (shape == null) return -1;
        if (GetBlendShapeIndex(shape.Name) >= 0)
        {
            Log.Error("Blend shape \"" + shape.Name + "\" already exists", this);
            return -1;
        }
        _shapes.Add(shape);
        Array.Resize(ref _weights, _shapes.Count);
        _dirty = true;
        OnShapesChanged();
        return _shapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => index >= 0 && index < _shapes.Count ? _shapes[index].Name : "";

    public BlendShape? GetBlendShape(int index) => index >= 0 && index < _shapes.Count ? _shapes[index] : null;

    /// <summary>Index of the shape called <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _shapes.Count; i++)
            if (string.Equals(_shapes[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a weight (0-100; values outside are clamped). An index out of range logs an error.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= _weights.Length)
        {
            Log.Error("Blend shape index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " out of range (" +
                      _weights.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " shapes)", this);
            return;
        }
        if (float.IsNaN(weight)) weight = 0f;
        weight = weight < 0f ? 0f : weight > 100f ? 100f : weight;
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        MarkDirty();
    }

    internal void SetWeightFromAnimation(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length) return;
        weight = weight < 0f ? 0f : weight > 100f ? 100f : weight;
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (IsActiveAndEnabled) AnimationModule.Of(SceneObject)?.QueueMorph(this);
    }

    protected override void OnEnable()
    {
        if (_dirty) AnimationModule.Of(SceneObject)?.QueueMorph(this);
    }

    /// <summary>Writes the morphed vertices now if a weight changed.</summary>
    public void ApplyNow()
    {
        if (!_dirty) return;
        _dirty = false;
        Morph();
    }

    partial void OnShapesChanged();

    partial void MorphMesh();

    private void Morph() => MorphMesh();
}
