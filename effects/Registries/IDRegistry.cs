/*
 * Lets scene code reach texts, images, lights, transforms, animators and buttons through string
 * IDs instead of direct references. A component enters its controller's map when it is enabled and
 * leaves it when it is disabled, finding that controller through the static Instance. Callers go
 * to the controller, whose public methods pass through Lookup and then hand back the component or
 * act on it. Each kind supplies its own duplicate and miss messages, while the map rules stay in
 * the generic base.
 */
using Platform;

/// <summary>
/// A scene singleton holding a map from string ID (ordinal) to the registered components of one kind.
/// Components register themselves while they are enabled.
/// </summary>
public abstract class IDRegistryController<TController, TComponent> : Behaviour
    where TController : IDRegistryController<TController, TComponent>
    where TComponent : IDComponent<TController, TComponent>
{
    /// <summary>
    /// A static field of a generic class exists once per set of type arguments, so each kind of
    /// registry caches its own controller.
    /// </summary>
    private static TController? _instance;
    internal readonly Dictionary<string, TComponent> _map = new(StringComparer.Ordinal);

    /// <summary>
    /// Clears the cached controller whenever the runtime resets statics, so a reference from an
    /// earlier run is not carried over.
    /// </summary>
    static IDRegistryController() => Runtime.RegisterStaticReset(() => _instance = null);

    /// <summary>The scene's controller, found and cached on first use; never created by code.</summary>
    public static TController? Instance
    {
        get
        {
            // A destroyed controller counts as none and is searched for again. A failed search is
            // not remembered, so while no controller exists each access repeats it.
            if (_instance == null || !_instance.IsAlive)
                _instance = Runtime.Current == null ? null : FindObjectOfType<TController>();
            return _instance;
        }
    }

    /// <summary>True for the registries that log their own duplicate message; the others refuse the
    /// duplicate with the map's error.</summary>
    protected abstract bool NamesDuplicates { get; }

    /// <summary>The text of the error logged for an unknown ID, or null for a silent miss.</summary>
    protected abstract string? MissText(string id);

    /// <summary>
    /// The first living holder of an ID wins. If A and then B are enabled with ID "door", B is
    /// refused; disabling B leaves A in the map, and disabling A frees "door", but B is not found
    /// until it is enabled again.
    /// </summary>
    public void Register(TComponent component)
    {
        var id = component.ID;
        if (id == null) return;
        if (_map.TryGetValue(id, out var registered) && registered.IsAlive)
        {
            if (NamesDuplicates)
                Log.Error(GetType().Name + " - duplicate " + typeof(TComponent).Name + " ID \"" + id + "\" on game object \""
                    + component.SceneObject.Name + "\" and \"" + registered.SceneObject.Name + "\"", component);
            else
                Log.Error("An item with the same key has already been added. Key: " + id, component);
            return;
        }
        // The indexer replaces an entry whose component is no longer alive, where Add would throw
        // on the existing key.
        _map[id] = component;
    }

    /// <summary>Removes the component's own entry; a refused duplicate leaves the registered one in place.</summary>
    public void Unregister(TComponent component)
    {
        // The ID is read again here, so it must be the same as at registration; otherwise the old
        // entry stays in the map.
        var id = component.ID;
        if (id != null && _map.TryGetValue(id, out var registered) && registered == component) _map.Remove(id);
    }

    /// <summary>
    /// Returns only living components; a dead entry is treated as a miss but stays in the map until
    /// it is replaced or unregistered.
    /// </summary>
    protected TComponent? Lookup(string id)
    {
        // The null check comes first because a dictionary lookup throws on a null key.
        if (id != null && _map.TryGetValue(id, out var c) && c.IsAlive) return c;
        var miss = MissText(id ?? "");
        if (miss != null) Log.Error(miss, this);
        return null;
    }
}

/// <summary>A scene part registered under an ID while it is enabled.</summary>
public abstract class IDComponent<TController, TComponent> : Behaviour
    where TController : IDRegistryController<TController, TComponent>
    where TComponent : IDComponent<TController, TComponent>
{
    [ContentField] internal string _id = "";

    public string ID => _id;

    /// <summary>
    /// Without a controller at this moment the component stays unregistered, and nothing retries
    /// until the next enabling. The cast holds only if a subclass names itself as TComponent.
    /// </summary>
    protected override void OnEnable() => IDRegistryController<TController, TComponent>.Instance?.Register((TComponent)this);

    protected override void OnDisable() => IDRegistryController<TController, TComponent>.Instance?.Unregister((TComponent)this);
}

// ---- texts ----

public class TextIDMainController : IDRegistryController<TextIDMainController, TextID>
{
    protected override bool NamesDuplicates => true;
    protected override string? MissText(string id) => null;

    public TextID? GetTextID(string id) => Lookup(id);

    /// <summary>
    /// An unknown ID does nothing and logs nothing, since MissText is null here.
    /// </summary>
    public void Setup(string textID, string content) => Lookup(textID)?.Setup(content);
}

public class TextID : IDComponent<TextIDMainController, TextID>
{
    [ContentField] internal RichText? _richText;
    [ContentField] internal Text? _engineText;

    protected override void Reset()
    {
        _richText = GetComponent<RichText>();
        _engineText = GetComponent<Text>();
    }

    /// <summary>Sets the rich-text label when there is one, otherwise the plain text.</summary>
    public void Setup(string content)
    {
        if (Alive(_richText)) _richText!.Text = content;
        else if (Alive(_engineText)) _engineText!.Text = content;
    }
}

// ---- images ----

public class UIImageIDMainController : IDRegistryController<UIImageIDMainController, UIImageID>
{
    protected override bool NamesDuplicates => true;
    protected override string? MissText(string id) => null;

    public UIImageID? GetTextID(string id) => Lookup(id);

    public void Setup(string imageID, Sprite? sprite) => Lookup(imageID)?.Setup(sprite);
}

public class UIImageID : IDComponent<UIImageIDMainController, UIImageID>
{
    [ContentField] internal Image? _image;

    protected override void Reset() => _image = GetComponent<Image>();

    /// <summary>
    /// The sprite is not checked, so null is assigned like any other value.
    /// </summary>
    public void Setup(Sprite? sprite)
    {
        if (Alive(_image)) _image!.Sprite = sprite;
    }
}

// ---- lights ----

public class LightIDController : IDRegistryController<LightIDController, LightID>
{
    protected override bool NamesDuplicates => true;
    protected override string? MissText(string id) => null;

    /// <summary>
    /// A miss gives null without a log, so the caller has to handle it.
    /// </summary>
    public LightID? GetLightID(string id) => Lookup(id);
}

public class LightID : IDComponent<LightIDController, LightID>
{
    [ContentField] internal Light? _light;

    /// <summary>
    /// Handed out without a liveness check; callers must test it before use.
    /// </summary>
    public Light? Light => _light;

    protected override void Reset() => _light = GetComponent<Light>();
}

// ---- transforms ----

public class TransformIDMainController : IDRegistryController<TransformIDMainController, TransformID>
{
    protected override bool NamesDuplicates => false;
    /// <summary>
    /// A text here makes each failed lookup an error in the log, so asking for an ID just to see
    /// whether it exists is not silent.
    /// </summary>
    protected override string? MissText(string id) => "TransformID \"" + id + "\" not found!";

    public TransformID? GetTransformID(string id) => Lookup(id);
}

public class TransformID : IDComponent<TransformIDMainController, TransformID>
{
    [ContentField] internal Transform? _transform;

    /// <summary>The registered transform (set by hand); the component's own when unset.</summary>
    public new Transform Transform => Alive(_transform) ? _transform! : base.Transform;
}

// ---- animators ----

public class AnimatorIDMainController : IDRegistryController<AnimatorIDMainController, AnimatorID>
{
    protected override bool NamesDuplicates => false;
    protected override string? MissText(string id) => "CharacterID \"" + id + "\" not found!";

    public AnimatorID? GetAnimatorID(string id) => Lookup(id);

    /// <summary>
    /// The layer index matters only for a direct play; a trigger ignores it.
    /// </summary>
    public void Play(string characterID, string animationID, bool isTrigger, int layerIndex)
    {
        var a = Lookup(characterID);
        if (a == null) return;
        if (isTrigger) a.Trigger(animationID);
        else a.Play(animationID, layerIndex);
    }

    /// <summary>Cross-fades without raising the component's events; durations and offset in seconds
    /// with <paramref name="fixedTime"/>, otherwise as fractions of the state's length.</summary>
    public void Crossfade(string characterID, string animationID, bool fixedTime, float transitionDuration, int layer, float timeOffset)
    {
        var a = Lookup(characterID);
        // An unknown ID has already been logged by Lookup, while a missing animator ends the call
        // silently.
        if (a == null || !Alive(a.Animator)) return;
        if (fixedTime) a.Animator!.CrossFadeInFixedTime(animationID, transitionDuration, layer, timeOffset);
        else a.Animator!.CrossFade(animationID, transitionDuration, layer, timeOffset);
    }
}

public class AnimatorID : IDComponent<AnimatorIDMainController, AnimatorID>
{
    [ContentField] internal Animator? _animator;

    public EngineEventString OnPlay = new();
    public EngineEventString OnTrigger = new();

    public Animator? Animator => _animator;

    public void Play(string animationID, int layerIndex)
    {
        if (Alive(_animator)) _animator!.Play(animationID, layerIndex);
        // Raised even when there is no living animator, so listeners such as
        // AnimatorIDStringObjectActivation still react to the name.
        OnPlay.Invoke(animationID);
    }

    public void Trigger(string triggerID)
    {
        if (Alive(_animator)) _animator!.SetTrigger(triggerID);
        // Carries the trigger's name, not the state it leads to, so listeners that match on text
        // must expect trigger names too.
        OnTrigger.Invoke(triggerID);
    }
}

// ---- buttons ----

public class ButtonIDController : IDRegistryController<ButtonIDController, ButtonID>
{
    protected override bool NamesDuplicates => false;
    protected override string? MissText(string id) => "ButtonID \"" + id + "\" not found!";

    public ButtonID? GetButtonID(string id) => Lookup(id);
}

public class ButtonID : IDComponent<ButtonIDController, ButtonID>
{
    [ContentField] internal Button? _button;

    public Button? Button => _button;

    protected override void Reset() => _button = GetComponent<Button>();
}
