using System.Globalization;
using System.Numerics;
using Platform;
using Tarvel.DeveloperOptions;

namespace Content.Scenes;

/// <summary>The cube's feature bridge: shows or hides it and its copies, recolours and scales it and sets how many
/// copies stand, from the "Cube" options, at the start and on every edit.</summary>
public sealed class DevPanelDemoCube : DeveloperOptionsFeatureBridgeControllerBase
{
    public SceneObject? Cube;
    public SceneObject[] Copies = Array.Empty<SceneObject>();
    public Material? Material;

    public const float CopiesHeight = -1.9f;

    private bool _visible = true;
    private int _copies;

    protected override void Start()
    {
        var feature = DeveloperOptionsController.Instance?.Data?.GetFeatureByID(FeatureID);
        if (feature == null) return;
        var list = feature.PropertyList;
        for (int i = 0; i < list.Count; i++) if (list[i] != null) OnFeatureChanged(list[i].ID, list[i]);
    }

    public override void OnFeatureChanged(string propertyID, DeveloperOptionsDataSerializableBase property)
    {
        switch (property)
        {
            case DevOpsBool visible when propertyID == "Visible":
                _visible = visible.CurrentValue;
                Show();
                break;
            case DevOpsColor colour when propertyID == "Colour":
                if (Material != null) Material.Color = colour.CurrentValue;
                break;
            case DevOpsLimitedFloat scale when propertyID == "Scale":
                if (Cube != null) Cube.Transform.LocalScale = new Vector3(scale.CurrentValue);
                break;
            case DevOpsLimitedInt copies when propertyID == "Copies":
                _copies = copies.CurrentValue;
                Show();
                break;
        }
    }

    private void Show()
    {
        Cube?.SetActive(_visible);
        // The copies shown stand in a centred row.
        int shown = Math.Min(_copies, Copies.Length);
        for (int i = 0; i < Copies.Length; i++)
        {
            bool on = _visible && i < shown;
            Copies[i].SetActive(on);
            if (on) Copies[i].Transform.Position = new Vector3(i - (shown - 1) * 0.5f, CopiesHeight, 0f);
        }
    }
}

/// <summary>Shows the reflection target's value, rewritten only when it changes.</summary>
public sealed class DevPanelDemoTargetLabel : Behaviour
{
    public DeveloperOptionsReflectionValueChangeTest? Target;
    public Text? Label;
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        if (Target == null || Label == null || Target.Value == _shown) return;
        _shown = Target.Value;
        Label.Text = "Target Value field: " + _shown.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Plays the panel demo by itself: taps the code, then on the Cube page hides and shows the cube, types a
/// colour, drags the scale and the copies; DEV_PANEL_DEMO=target then sets the Target page's value.</summary>
public sealed class DevPanelDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "DEV_PANEL_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private static string Mode => Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";

    private readonly ScriptedInputSource _script = new();
    private int _frame;

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        Log.Info("DevPanelDemo - playing the developer-options demo by itself (" + LogText.Escape(Mode) + ")");
    }

    protected override void Update()
    {
        _frame++;
        float w = Screen.Width, h = Screen.Height;
        switch (_frame)
        {
            case 10: Tap(new Vector2(0.1f * w, 0.05f * h)); break;
            case 20: Tap(new Vector2(0.9f * w, 0.95f * h)); break;
            case 30: Tap(new Vector2(0.1f * w, 0.05f * h)); break;
            case 50: Tap(Centre("Toggle", 0)); break;
            case 60: Tap(Centre("Toggle", 0)); break;
            case 70: Tap(Centre("Colour Text", 0)); break;
            case 74: _script.Tap(KeyCode.End); break;
            case 78: _script.Type("\b\b\b\b\b\bFF8830"); break;
            case 90: Slide("Slider", 0, 0.85f); break;
            case 120: Slide("Slider", 1, 0.7f); break;
            case 150: if (Mode == "target") Tap(Centre("Feature Button(Clone)", 1)); break;
            case 160: if (Mode == "target") Slide("Slider", 0, 0.42f); break;
        }
    }

    private void Tap(Vector2 at) => _script.Click(at).MoveTo(at, 1);

    /// <summary>Presses the slider at its left end and drags to <paramref name="share"/> of its width.</summary>
    private void Slide(string name, int index, float share)
    {
        var (min, max) = Corners(name, index);
        float y = (min.Y + max.Y) * 0.5f;
        var from = new Vector2(min.X + 2f, y);
        var to = new Vector2(min.X + (max.X - min.X) * share, y);
        _script.Drag(from, to, 12).MoveTo(to, 13);
    }

    private static Vector2 Centre(string name, int index)
    {
        var (min, max) = Corners(name, index);
        return (min + max) * 0.5f;
    }

    // The index-th active object of that name under the panel, in hierarchy order.
    private static (Vector2 Min, Vector2 Max) Corners(string name, int index)
    {
        var view = FindObjectOfType<DeveloperOptionsView>();
        var found = view == null ? null : Find(view.Transform, name, ref index);
        if (found is not RectTransform rect) return (Vector2.Zero, Vector2.Zero);
        rect.GetWorldCorners(out var bl, out _, out var tr, out _);
        return (new Vector2(bl.X, bl.Y), new Vector2(tr.X, tr.Y));
    }

    private static Transform? Find(Transform t, string name, ref int index)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.SceneObject.Name == name && index-- == 0) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = Find(t.GetChild(i), name, ref index);
            if (f != null) return f;
        }
        return null;
    }
}
