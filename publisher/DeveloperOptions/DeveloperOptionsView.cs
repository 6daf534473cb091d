/*
 * Builds the options panel from the controller's feature data and keeps it in step with that
 * controller. Setup stores the controller, listens for its visibility changes and builds a button,
 * a page and rows for each usable feature, then shows the first page that was built. The
 * dictionary filled during the build is what SetCurrentFeature later uses to swap pages. User
 * actions travel the other way: the close button and edited rows call the controller, and the
 * canvas follows only when the controller announces a visibility change.
 */
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>
/// The developer-options panel: one button and one page per feature, one row per property, built once when its
/// controller is first used. Its canvas is enabled exactly while the controller says the panel is visible.
/// </summary>
public class DeveloperOptionsView : Behaviour
{
    internal DeveloperOptionsController? _controller;
    /// <summary>Not raised.</summary>
    public readonly SafeEvent<bool> OnSetVisibleChanged = new();
    public DeveloperOptionsViewDataMappingController? ViewDataMappingController;
    public Canvas? Canvas;
    public Button? CloseButton;
    public RectTransform? FeatureRootTransform;
    public RectTransform? PropertyRootTransform;
    public SceneObject? FeatureButtonTemplate;
    public SceneObject? PropertyRootTemplate;
    public string CurrentFeatureID = "";
    /// <summary>
    /// Keys compare by exact characters, so "Ads" and "ads" are two features. Each value is the
    /// object that gets switched on and off, which may be a child of the instantiated page.
    /// </summary>
    internal readonly Dictionary<string, SceneObject> _featureIDToRootDict = new(StringComparer.Ordinal);

    private readonly Action<bool> _setVisibleCallback;

    public DeveloperOptionsView()
    {
        _setVisibleCallback = SetVisibleCallback;
    }

    protected override void Awake()
    {
        if (Canvas != null && Canvas.IsAlive) Canvas.Enabled = false;
        // Closing asks the controller instead of disabling the canvas here, so the controller's
        // visible state and the canvas do not drift apart.
        if (CloseButton != null && CloseButton.IsAlive) AddPointerDown(CloseButton.SceneObject, _ => SetVisibleToController(false));
    }

    /// <summary>Adds a pointer-down entry calling <paramref name="call"/> to the object's event trigger (added when missing).</summary>
    internal static void AddPointerDown(SceneObject target, Action<BaseEventData> call)
    {
        var trigger = target.GetComponent<EventTrigger>() ?? target.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventID = EventTriggerType.PointerDown };
        entry.Callback.AddListener(call);
        trigger.Triggers.Add(entry);
    }

    /// <summary>
    /// Meant to run once per view: on a second run with the same data, each ID already built counts
    /// as repeated and gets no new page.
    /// </summary>
    public void Setup(DeveloperOptionsController controller)
    {
        _controller = controller;
        controller.OnIsVisibleChanged.AddListener(_setVisibleCallback);
        Build(controller.Data);
    }

    private void Build(DeveloperOptionsDataManager? data)
    {
        string? first = null;
        var features = data?.FeatureList;
        if (features != null)
            for (int i = 0; i < features.Count; i++)
            {
                var feature = features[i];
                if (feature == null || !feature.IsAlive) continue;
                // Tested before anything is instantiated, because the dictionary's Add would throw
                // on a second use of the same key.
                if (_featureIDToRootDict.ContainsKey(feature.ID))
                {
                    Log.Error("DeveloperOptionsView - feature ID \"" + feature.ID + "\" is repeated; only its first feature gets a page", this);
                    continue;
                }
                // Only a built page can become the opening one: if the first of three features
                // fails and the second succeeds, the second is shown.
                if (BuildFeature(feature)) first ??= feature.ID;
            }
        if (first == null)
        {
            Log.Error("DeveloperOptionsView - no features to show; the panel is empty", this);
            return;
        }
        SetCurrentFeature(first);
    }

    /// <summary>
    /// True means the page is registered under the feature's ID; rows that could not be built do
    /// not change the result.
    /// </summary>
    private bool BuildFeature(DeveloperOptionsDataSO feature)
    {
        if (FeatureButtonTemplate == null || PropertyRootTemplate == null)
        {
            Log.Error("DeveloperOptionsView - no feature button or page template; feature \"" + feature.ID + "\" gets no page", this);
            return false;
        }
        // The button handler captures this copy, so it keeps looking up the same key that the page
        // is registered under.
        string featureID = feature.ID;
        var button = Instantiate(FeatureButtonTemplate, FeatureRootTransform);
        var label = button.GetComponentInChildren<Text>(true);
        if (label != null) label.Text = feature.TitleText;
        var pressable = button.GetComponentInChildren<Button>(true);
        if (pressable != null) AddPointerDown(pressable.SceneObject, _ => SetCurrentFeature(featureID));

        var page = Instantiate(PropertyRootTemplate, PropertyRootTransform);
        var view = page.GetComponentInChildren<DeveloperOptionsFeatureView>(true);
        if (view == null)
        {
            Log.Error("DeveloperOptionsView - the page template has no DeveloperOptionsFeatureView; feature \"" + featureID + "\" gets no page", this);
            Destroy(page);
            return false;
        }
        view.Setup(feature);
        // Rows are parented to this transform and page switching toggles its object; without a
        // configured root the feature view's own transform serves.
        var root = view.RootTransform != null ? view.RootTransform : view.Transform;
        _featureIDToRootDict.Add(featureID, root.SceneObject);

        var properties = feature.PropertyList;
        for (int i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            if (property != null) BuildRow(featureID, property, root);
        }
        // Each page ends its build hidden, leaving Build to show a single one through
        // SetCurrentFeature.
        root.SceneObject.SetActive(false);
        return true;
    }

    private void BuildRow(string featureID, DeveloperOptionsDataSerializableBase property, Transform root)
    {
        // The runtime type is looked up by its exact full name, so a subclass needs its own
        // mapping entry even when its base class has one.
        var type = property.GetType();
        var template = ViewDataMappingController != null && ViewDataMappingController.IsAlive
            ? ViewDataMappingController.GetTemplateForType(type) : null;
        if (template == null)
        {
            Log.Error("Template not found in ViewDataMappingController for property type " + type.FullName, this);
            return;
        }
        var row = Instantiate(template, root).GetComponentInChildren<DeveloperOptionsPropertyViewBase>(true);
        if (row == null)
        {
            Log.Error("DeveloperOptionsView - the row template for " + type.FullName + " has no row component; property \"" + property.ID +
                "\" gets no row", this);
            return;
        }
        row.Setup(property);
        // Attached after the row's Setup, so a change raised while the row takes its initial value
        // is not reported to the controller.
        row.OnCurrentValueChanged.AddListener(() => OnPropertyValueChangedListener(featureID, property.ID, property));
    }

    /// <summary>Shows the page of <paramref name="id"/> and hides the one shown before.</summary>
    public void SetCurrentFeature(string id)
    {
        // Hiding comes before showing, so choosing the page already shown leaves it visible. An ID
        // without a page hides the old one and shows nothing.
        if (_featureIDToRootDict.TryGetValue(CurrentFeatureID, out var shown) && shown.IsAlive) shown.SetActive(false);
        // Null is replaced because a dictionary lookup throws on a null key.
        CurrentFeatureID = id ?? "";
        if (_featureIDToRootDict.TryGetValue(CurrentFeatureID, out var next) && next.IsAlive) next.SetActive(true);
    }

    public void SetVisibleCallback(bool visible)
    {
        if (Canvas != null && Canvas.IsAlive) Canvas.Enabled = visible;
    }

    public void SetVisibleToController(bool visible) => Controller?.SetVisible(visible);

    public void OnPropertyValueChangedListener(string featureID, string propertyID, DeveloperOptionsDataSerializableBase property) =>
        Controller?.InvokeFeaturePropertyValueChanged(featureID, propertyID, property);

    /// <summary>
    /// Resolved on each use: the controller from Setup while it is alive, otherwise the current
    /// instance, which may be null; callers then do nothing.
    /// </summary>
    private DeveloperOptionsController? Controller =>
        _controller != null && _controller.IsAlive ? _controller : DeveloperOptionsController.Instance;
}
