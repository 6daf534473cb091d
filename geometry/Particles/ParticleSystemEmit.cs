using System.Numerics;
using Platform;

/// <summary>
/// A particle system that bursts on demand, reachable by its ID from anywhere in the game: while enabled it
/// stands in one registry shared by the whole game, so effects and invokers can burst it at a position without
/// holding a reference. The emitter stays where its last burst put it.
/// </summary>
public class ParticleSystemEmit : Behaviour
{
    public ParticleSystem? PS;
    public Transform? PSTransform;
    public int DefaultEmitCount = 20;
    public string ID = "EmitID";
    public bool AddToDictionary = true;

    /// <summary>The emitters by ID, shared by the whole game; emptied when a new runtime starts.</summary>
    public static readonly Dictionary<string, ParticleSystemEmit> IDToEmitDict = new(StringComparer.Ordinal);

    // The ID this emitter entered the registry under, so a later change of ID cannot strand the entry.
    private string? _registeredID;

    static ParticleSystemEmit() => Runtime.RegisterStaticReset(static () => IDToEmitDict.Clear());

    protected override void Reset()
    {
        PS = GetComponent<ParticleSystem>();
        PSTransform = Transform;
    }

    protected override void OnEnable()
    {
        if (!AddToDictionary || ID == null) return;
        if (IDToEmitDict.TryGetValue(ID, out var registered) && registered != this && registered.IsAlive)
        {
            Log.Warning("ParticleSystemEmit - ID \"" + ID + "\" is already taken by \"" + registered.SceneObject.Name
                + "\"; \"" + SceneObject.Name + "\" is not registered and that emitter stays", this);
            return;
        }
        IDToEmitDict[ID] = this;
        _registeredID = ID;
    }

    protected override void OnDisable()
    {
        // Only our own entry goes: an emitter refused as a duplicate must not take the live one with it.
        if (_registeredID != null && IDToEmitDict.TryGetValue(_registeredID, out var registered) && registered == this)
            IDToEmitDict.Remove(_registeredID);
        _registeredID = null;
    }

    // ---- the registry ----

    /// <summary>The enabled emitter registered under the ID, or null after logging the missing-ID error.</summary>
    private static ParticleSystemEmit? Find(string id)
    {
        if (id != null && IDToEmitDict.TryGetValue(id, out var emitter) && emitter.IsAlive) return emitter;
        Log.Error("No ParticleSystemEmit with ID \"" + id + "\"");
        return null;
    }

    public static void Emit(string id) => Find(id)?.Emit();

    public static void Emit(string id, Vector3 position) => Find(id)?.Emit(position);

    public static void Emit(string id, Vector3 position, Quaternion rotation) => Find(id)?.Emit(position, rotation);

    /// <summary>Makes the start colour of the emitter registered under the ID that constant colour.</summary>
    public static void ChangeStartColor(string id, Color c)
    {
        var emitter = Find(id);
        if (emitter != null && EngineObject.Alive(emitter.PS)) emitter.PS!.SetStartColor(c);
    }

    /// <summary>The emitter registered under the ID, or null (silently).</summary>
    internal static ParticleSystemEmit? Lookup(string id) =>
        id != null && IDToEmitDict.TryGetValue(id, out var emitter) && emitter.IsAlive ? emitter : null;

    // ---- one emitter ----

    public void Emit() => Emit(DefaultEmitCount);

    public void Emit(int count)
    {
        if (!EngineObject.Alive(PS))
        {
            Log.Error("ParticleSystemEmit - \"" + ID + "\" has no particle system to burst", this);
            return;
        }
        PS!.Emit(count);
    }

    public void Emit(Vector3 position) => Emit(DefaultEmitCount, position);

    public void Emit(int count, Vector3 position)
    {
        Mover.Position = position;
        Emit(count);
    }

    public void Emit(Vector3 position, Quaternion rotation) => Emit(DefaultEmitCount, position, rotation);

    public void Emit(int count, Vector3 position, Quaternion rotation)
    {
        var mover = Mover;
        mover.Position = position;
        mover.Rotation = rotation;
        Emit(count);
    }

    private Transform Mover => EngineObject.Alive(PSTransform) ? PSTransform! : Transform;
}
