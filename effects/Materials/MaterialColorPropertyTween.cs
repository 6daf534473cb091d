using System.Collections;
using Platform;

/// <summary>
/// Animates a colour property of a material from <see cref="StartColor"/> to <see cref="EndColor"/> over
/// <see cref="AnimationTime"/> along a curve, once or looping. The animated material is the renderer's
/// slot <see cref="MaterialIndex"/> or <see cref="Material"/>, or, with <see cref="CreateMaterialInstance"/>,
/// a copy of it made on the first run that replaces the source on the renderer.
/// </summary>
public class MaterialColorPropertyTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public bool StartOnEnable = true;
    public bool ResetOnDisable = true;
    public bool CreateMaterialInstance;
    public Renderer? Renderer;
    public Material? Material;
    public bool UseMaterialIndex;
    public int MaterialIndex;

    /// <summary>The material being animated (set by <see cref="Execute"/>).</summary>
    internal Material? _materialInstance;

    public string ColorPropertyName = "_TintColor";
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public float AnimationTime = 1f;
    public bool LoopTime;
    public AnimationCurve AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private int _propertyId = -1;
    private bool _reportedLoopWithoutTime;

    protected override void OnEnable()
    {
        if (StartOnEnable) Execute();
    }

    // Disabling the component alone would leave the routine running over the reset colour: it stops here.
    protected override void OnDisable()
    {
        if (!ResetOnDisable) return;
        StopCoroutine(RoutineName);
        SetToStart();
    }

    public void SetStartOnEnable(bool value) => StartOnEnable = value;

    public void Execute()
    {
        var source = UseMaterialIndex ? (Alive(Renderer) ? Renderer!.GetSharedMaterial(MaterialIndex) : null) : Material;
        if (!CreateMaterialInstance) _materialInstance = source;
        else if (_materialInstance == null && source != null)
        {
            _materialInstance = new Material(source) { Name = source.Name + " (Instance)" };
            if (Alive(Renderer)) ReplaceSlots(Renderer!, source, _materialInstance);
        }
        if (_materialInstance == null)
        {
            Log.Error("MaterialColorPropertyTween - no material to animate on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _propertyId = Shader.PropertyToID(ColorPropertyName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary><see cref="StartColor"/> on the animated material, if there is one yet.</summary>
    public void SetToStart() => SetColor(StartColor);

    /// <summary><see cref="EndColor"/> on the animated material, if there is one yet.</summary>
    public void SetToEnd() => SetColor(EndColor);

    private void SetColor(Color color)
    {
        if (_materialInstance == null) return;
        if (_propertyId < 0) _propertyId = Shader.PropertyToID(ColorPropertyName);
        _materialInstance.SetColor(_propertyId, color);
    }

    private static void ReplaceSlots(Renderer renderer, Material source, Material copy)
    {
        var slots = renderer.SharedMaterials;
        bool changed = false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!ReferenceEquals(slots[i], source)) continue;
            slots[i] = copy;
            changed = true;
        }
        if (changed) renderer.SharedMaterials = slots;
    }

    private IEnumerator CRT()
    {
        float t = 0f;
        while (true)
        {
            while (t >= AnimationTime)
            {
                if (!LoopTime || AnimationTime <= 0f)
                {
                    // A loop of no length would never leave this loop: it ends like a single run.
                    if (LoopTime && !_reportedLoopWithoutTime)
                    {
                        _reportedLoopWithoutTime = true;
                        Log.Error("MaterialColorPropertyTween - LoopTime with an AnimationTime of 0 or less on \"" + SceneObject.Name + "\"; the colour is set to EndColor once", this);
                    }
                    SetToEnd();
                    yield break;
                }
                t -= AnimationTime;
            }
            SetColor(Color.Lerp(StartColor, EndColor, AnimationCurve.Evaluate(Mathx.Clamp01(t / AnimationTime))));
            t += Time.DeltaTime;
            yield return null;
        }
    }
}
