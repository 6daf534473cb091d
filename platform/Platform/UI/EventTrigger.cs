/*
 * Routes UI events to callbacks that are stored as data. The UI handler methods all go through one
 * private dispatcher, each passing its own event type, and the dispatcher scans the public entry
 * list for matches. Entries run in list order, and several may share a type, in which case each of
 * them is called.
 */
namespace Platform;

/// <summary>Calls editor-bound events per UI event type. Entries are added by content or from code.</summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    [Serializable]
    public sealed class TriggerEvent : EngineEvent<BaseEventData> { }

    [Serializable]
    public sealed class Entry
    {
        /// <summary>
        /// Compared for equality in Fire, so one entry answers a single event type; a new entry
        /// listens for clicks until this is changed.
        /// </summary>
        public EventTriggerType EventID = EventTriggerType.PointerClick;
        public TriggerEvent Callback = new();
    }

    public List<Entry> Triggers = new();

    /// <summary>
    /// Needs a non-null Triggers list, but tolerates null entries and null callbacks by skipping
    /// them.
    /// </summary>
    private void Fire(EventTriggerType type, BaseEventData data)
    {
        // The local keeps this pass on one list even if a callback assigns a new one to Triggers.
        // Count is read again on each step, so an entry appended by a callback is reached in the
        // same pass.
        var list = Triggers;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.EventID == type) e.Callback?.Invoke(data);
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);
}
