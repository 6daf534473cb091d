using Platform;

/// <summary>UI event wiring. Every call adds a further entry; nothing is deduplicated or removed.</summary>
public static class UIUtilityQor
{
    /// <summary>Flips the toggle through its normal setter, so its change event fires.</summary>
    public static void Switch(this Toggle toggle) => toggle.IsOn = !toggle.IsOn;

    /// <summary>Calls <paramref name="action"/> on every pointer-down on the button.</summary>
    public static void OnButtonDown(this Button button, Action action)
    {
        var trigger = button.SceneObject.GetOrAddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventID = EventTriggerType.PointerDown };
        entry.Callback.AddListener(_ => action());
        trigger.Triggers.Add(entry);
    }

    public static void AddTriggerEventPointerDown(this Button button, Action action) =>
        button.SceneObject.GetOrAddComponent<EventTrigger>().AddEventType(EventTriggerType.PointerDown, action);

    public static void AddEventType(this EventTrigger eventTrigger, EventTriggerType eventType, Action<BaseEventData> callback)
    {
        var entry = new EventTrigger.Entry { EventID = eventType };
        entry.Callback.AddListener(callback);
        eventTrigger.Triggers.Add(entry);
    }

    public static void AddEventType(this EventTrigger eventTrigger, EventTriggerType eventType, Action action) =>
        eventTrigger.AddEventType(eventType, _ => action());
}
