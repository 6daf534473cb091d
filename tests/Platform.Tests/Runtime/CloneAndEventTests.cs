/*
 * Checks how cloning copies component fields, and how event bindings and messages find their
 * methods. Linker holds one field for each kind of content, so the main test can fill an original,
 * clone it and compare field by field. References to objects inside the cloned tree must point to
 * the copies, while references to outside objects and assets stay shared. Invoking the clone's
 * events then shows which object their bindings reach. The remaining tests cover inactive
 * templates, dead targets, refused lambdas and messages by name.
 */
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>
/// As a class it is held by reference, so a clone needs its own instance, including its own Numbers
/// list.
/// </summary>
[Serializable]
public class PlainRecord
{
    public int Value;
    public SceneObject? Target;
    public List<int> Numbers = new();
}

/// <summary>
/// Copying a struct copies its Targets reference too, so plain assignment would leave clone and
/// original sharing one list. The clone test checks that they don't.
/// </summary>
[Serializable]
public struct PlainPair
{
    public int Value;
    public SceneObject? Target;
    public List<SceneObject> Targets;
}

public sealed class SharedAsset : DataAsset
{
}

/// <summary>
/// Pairs each kind of field with a way to see its copy. Ping and Number record calls, so a test can
/// tell whether a binding reached the original or the clone.
/// </summary>
public class Linker : Behaviour
{
    public SceneObject? Child;
    public Linker? Peer;
    public SceneObject? Outside;
    public SharedAsset? Asset;
    public List<SceneObject> Objects = new();
    public PlainRecord Record = new();
    public PlainRecord[] Records = Array.Empty<PlainRecord>();
    public PlainPair Pair;
    public PlainPair[] Pairs = Array.Empty<PlainPair>();
    public EngineEvent OnPing = new();
    public EngineEvent<int> OnNumber = new();
    /// <summary>
    /// The attribute makes this non-public field part of the content that is cloned.
    /// </summary>
    [ContentField] internal int _hidden;
    /// <summary>
    /// Without the attribute a non-public field is not copied, so a clone keeps the initial 7
    /// whatever the original holds.
    /// </summary>
    internal int NotContent = 7;
    public readonly Dictionary<string, int> Runtime = new();
    public int Pings;
    public int LastNumber;
    public int AwakeCount;

    protected override void Awake() => AwakeCount++;
    public void Ping() => Pings++;
    public void Number(int n) => LastNumber = n;
}

public class CloneTests
{
    [Fact]
    public void CloneRemapsInternalReferencesAndBindingsAndKeepsOutsideOnes()
    {
        using var f = new HeadlessFixture();
        SceneObject root = null!, outside = null!;
        Linker a = null!, b = null!;
        var asset = DataAsset.Create<SharedAsset>();
        f.BuildScene(_ =>
        {
            outside = new SceneObject("Outside");
            root = new SceneObject("Root");
            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform, false);
            a = root.AddComponent<Linker>();
            b = child.AddComponent<Linker>();
            a.Child = child;
            a.Peer = b;
            a.Outside = outside;
            a.Asset = asset;
            a.Objects.Add(child);
            a.Objects.Add(outside);
            a.Record = new PlainRecord { Value = 3, Target = child, Numbers = { 1, 2 } };
            a.Records = new[] { new PlainRecord { Value = 9, Target = root } };
            a.Pair = new PlainPair { Value = 4, Target = child, Targets = new List<SceneObject> { child, outside } };
            a.Pairs = new[] { new PlainPair { Value = 5, Target = root } };
            a._hidden = 42;
            a.NotContent = 1;
            a.OnPing.Bind(b.Ping);
            // A binding whose method does not exist is still stored and copied; it is reported
            // only when the event is invoked.
            a.OnPing.AddPersistent(outside, "NoSuchMethod");
            a.OnNumber.BindDynamic(b.Number);
            // Serves as a tripwire: if listeners added from code were copied, invoking the clone's
            // event would throw.
            a.OnPing.AddListener(() => throw new InvalidOperationException("code listeners are not copied"));
        });

        var clone = EngineObject.Instantiate(root);
        var ca = clone.GetComponent<Linker>()!;
        var cb = clone.Transform.GetChild(0).SceneObject.GetComponent<Linker>()!;
        Assert.Equal("Root(Clone)", clone.Name);
        Assert.Equal("Child", cb.SceneObject.Name);
        Assert.Same(cb.SceneObject, ca.Child);
        Assert.Same(cb, ca.Peer);
        Assert.Same(outside, ca.Outside);
        Assert.Same(asset, ca.Asset);
        // The list is new, but each entry is treated on its own: the child becomes the cloned
        // child and the outside object stays the same.
        Assert.Equal(new[] { cb.SceneObject, outside }, ca.Objects);
        Assert.NotSame(a.Objects, ca.Objects);
        Assert.NotSame(a.Record, ca.Record);
        Assert.Equal(3, ca.Record.Value);
        Assert.Same(cb.SceneObject, ca.Record.Target);
        Assert.Equal(new[] { 1, 2 }, ca.Record.Numbers);
        Assert.Same(clone, ca.Records[0].Target);
        // Records held by value: references remapped, lists copied.
        Assert.Equal(4, ca.Pair.Value);
        Assert.Same(cb.SceneObject, ca.Pair.Target);
        Assert.Equal(new[] { cb.SceneObject, outside }, ca.Pair.Targets);
        Assert.NotSame(a.Pair.Targets, ca.Pair.Targets);
        Assert.Equal(5, ca.Pairs[0].Value);
        Assert.Same(clone, ca.Pairs[0].Target);
        Assert.Equal(42, ca._hidden);
        Assert.Equal(7, ca.NotContent);
        Assert.Equal(0, ca.OnPing.ListenerCount);
        // Both bindings came across: the one to Ping and the one without a method.
        Assert.Equal(2, ca.OnPing.PersistentCount);

        ca.OnPing.Invoke();
        ca.OnNumber.Invoke(5);
        Assert.Equal(1, cb.Pings);
        Assert.Equal(5, cb.LastNumber);
        // The original child hears nothing, so the binding was pointed at the cloned child.
        Assert.Equal(0, b.Pings);
        Assert.Single(f.Errors); // the binding without a method, reported once
        // The second call still reaches Ping although the broken binding sits in the same event.
        ca.OnPing.Invoke();
        Assert.Single(f.Errors);
        Assert.Equal(2, cb.Pings);
    }

    [Fact]
    public void CloneOfAnInactiveTemplateIsInactiveAndNotAwakened()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        SceneObject template;
        // The template is built inside this scope and deactivated before the scope ends, so its
        // component has not been awakened when it is cloned.
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("T");
            template.AddComponent<Linker>();
            template.SetActive(false);
        }
        var clone = EngineObject.Instantiate(template);
        Assert.False(clone.ActiveSelf);
        var l = clone.GetComponent<Linker>()!;
        Assert.Equal(0, l.AwakeCount);
        // Awake waits for the first activation and then runs exactly once.
        clone.SetActive(true);
        Assert.Equal(1, l.AwakeCount);
    }

    [Fact]
    public void BindingsToDeadTargetsAreSkipped()
    {
        using var f = new HeadlessFixture();
        Linker a = null!, b = null!;
        f.BuildScene(_ =>
        {
            a = new SceneObject("A").AddComponent<Linker>();
            b = new SceneObject("B").AddComponent<Linker>();
            a.OnPing.Bind(b.Ping);
            // This binding carries a fixed argument, so Invoke(3) still delivers 11. BindDynamic
            // in the clone test passes the invoked value on instead.
            a.OnNumber.Bind(b.Number, 11);
        });
        a.OnNumber.Invoke(3);
        Assert.Equal(11, b.LastNumber);
        EngineObject.Destroy(b.SceneObject);
        // Destroy is given a frame to take effect, after which the binding's target is dead and
        // the call is skipped without an error.
        f.Step();
        a.OnPing.Invoke();
        Assert.Equal(0, b.Pings);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Persistent bindings are kept as a target and a method name, as AddPersistent shows, and a
    /// lambda offers no such named method on an engine object.
    /// </summary>
    [Fact]
    public void BindingALambdaIsRefused()
    {
        var e = new EngineEvent();
        Assert.Throws<ArgumentException>(() => e.Bind(() => { }));
    }
}

/// <summary>
/// Its methods are reached by name through messages; Got records each call with its argument.
/// </summary>
public class MessageReceiver : Behaviour
{
    public readonly List<string> Got = new();
    public void OnSpawned() => Got.Add("spawned");
    public void Hit(int n) => Got.Add("hit " + n);
}

public class MessageTests
{
    [Fact]
    public void SendAndBroadcastCallMatchingMethodsAndReportMissingReceivers()
    {
        using var f = new HeadlessFixture();
        MessageReceiver root = null!, child = null!;
        f.BuildScene(_ =>
        {
            root = new SceneObject("R").AddComponent<MessageReceiver>();
            child = new SceneObject("C").AddComponent<MessageReceiver>();
            child.Transform.SetParent(root.Transform, false);
        });
        root.SendMessage("OnSpawned");
        // SendMessage stays on the object it is called on, so the child hears nothing.
        // BroadcastMessage also goes down to the children.
        Assert.Equal(new[] { "spawned" }, root.Got);
        Assert.Empty(child.Got);
        root.BroadcastMessage("Hit", 3);
        Assert.Equal(new[] { "hit 3" }, child.Got);
        // With this option a missing method is ignored; by default, as below, it logs one error.
        root.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(f.Errors);
        root.SendMessage("Nobody");
        Assert.Single(f.Errors);
    }
}
