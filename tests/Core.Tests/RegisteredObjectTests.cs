/*
 * Checks what happens to scene objects as a level starts, stops and is unset up: registered
 * objects are destroyed, tagged groups are switched and pooled objects go home. Most tests build a
 * game flow, move it with Play, GameWon or a direct state change, and call Step so that pending
 * destruction and per-frame work take place before they assert. Small behaviours at the top record
 * event IDs or run an action inside a frame. The last test leaves the flow out and checks how
 * generic events reach their controller.
 */
using Platform;
using Testing;

namespace Core.Tests;

/// <summary>Keeps the IDs of the generic events it receives.</summary>
public class RegisteredObjectIdReceiver : Behaviour
{
    public List<string> Ids = new();

    public void Receive(string id) => Ids.Add(id);
}

/// <summary>Runs an action inside the next frame, as game code does.</summary>
public class RegisteredObjectFrameAction : Behaviour
{
    public Action? Next;

    protected override void Update()
    {
        // Next is cleared before the call, so the action runs once and may itself set an action
        // for the following frame.
        var a = Next;
        Next = null;
        a?.Invoke();
    }
}

public class RegisteredObjectTests
{
    /// <summary>
    /// Puts the registry into the manager's behaviour list as well as the scene. The tests count on
    /// it following the level's stop and unsetup from there.
    /// </summary>
    private static GameplayRegisteredObjectManager AddRegistry(GameFlowScene g)
    {
        var m = new SceneObject("Registry").AddComponent<GameplayRegisteredObjectManager>();
        g.Manager.GameplayBehaviourList.Add(m);
        return m;
    }

    /// <summary>
    /// Sets the flag on a template and then copies it, so the copy carries the right flag from its
    /// creation. On a live object the flag could be set only after AddComponent had returned.
    /// </summary>
    private static SceneObject LevelObject(HeadlessFixture f, string name, bool destroyOnStop)
    {
        SceneObject t;
        using (f.Runtime.BeginTemplateBuild())
        {
            t = new SceneObject(name);
            t.AddComponent<GameplayRegisteredObject>().ShouldBeDestroyedOnStop = destroyOnStop;
        }
        var copy = EngineObject.Instantiate(t);
        copy.Name = name;
        return copy;
    }

    [Fact]
    public void Registered_objects_go_at_stop_or_at_unsetup_as_their_flag_says()
    {
        using var f = new HeadlessFixture();
        GameplayRegisteredObjectManager registry = null!;
        var g = GameFlowScene.Build(f, new FlowOptions { Extra = s => registry = AddRegistry(s) });
        f.Step();
        g.Play();
        var onStop = LevelObject(f, "OnStop", true);
        var onUnsetup = LevelObject(f, "OnUnsetup", false);
        var early = LevelObject(f, "Early", true);
        // OnStop and Early have the flag set and share the stop set, while OnUnsetup is alone in
        // the other.
        Assert.Equal(2, registry.StopUnregisterObjectHashSet.Count);
        Assert.Single(registry.UnsetupUnregisterObjectHashSet);

        EngineObject.Destroy(early); // gone before the level ends: it leaves its set
        // Destruction completes during the step, and the stop set then shrinks from two to one.
        f.Step();
        Assert.Single(registry.StopUnregisterObjectHashSet);

        g.Manager.GameWon();
        f.Step();
        Assert.False(onStop.IsAlive);
        Assert.True(onUnsetup.IsAlive); // stays through the result screen
        Assert.Empty(registry.StopUnregisterObjectHashSet);

        // Entering this state brings on the unsetup, which takes the object that outlived the win.
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        Assert.False(onUnsetup.IsAlive);
        Assert.Empty(registry.UnsetupUnregisterObjectHashSet);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_registered_object_without_a_manager_is_reported()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        // With no registry in the scene the object still comes to life and only a warning is
        // logged. Destroying it later must not fail over a registration that never happened.
        var o = LevelObject(f, "Loose", true);
        Assert.True(o.IsAlive);
        Assert.Single(f.Warnings);
        EngineObject.Destroy(o);
        f.Step();
        Assert.Empty(f.Errors);
    }

    private sealed class TagScene
    {
        public GameFlowScene Game = null!;
        public CustomTagObjectActiveController Controller = null!;
        public SceneObject Red = null!, BlueOrGreen = null!, NoTags = null!;
    }

    /// <summary>
    /// Builds three groups: one needs "red", one needs "blue" or "green", and one lists no tags.
    /// Automatic state changes are off, so the tests move the flow by hand.
    /// </summary>
    private static TagScene BuildTags(HeadlessFixture f)
    {
        var t = new TagScene();
        t.Game = GameFlowScene.Build(f, new FlowOptions
        {
            Manager = m => m.ShouldAutoGoToNextState = false,
            Extra = g =>
            {
                t.Controller = new SceneObject("Tags").AddComponent<CustomTagObjectActiveController>();
                g.Manager.GameplayBehaviourList.Add(t.Controller);
                t.Red = new SceneObject("Red");
                t.BlueOrGreen = new SceneObject("BlueOrGreen");
                t.NoTags = new SceneObject("NoTags");
                var list = t.Controller.TagObjectDataList;
                list.Add(new CustomTagObjectData { TagsRequiredList = { "red" }, ObjectList = { t.Red } });
                // One of the two tags is enough: a lone "green" source shows this group.
                list.Add(new CustomTagObjectData { TagsRequiredList = { "blue", "green" }, ObjectList = { t.BlueOrGreen } });
                // A group without required tags stays hidden in all the states checked here.
                list.Add(new CustomTagObjectData { ObjectList = { t.NoTags } });
            },
        });
        return t;
    }

    private static CustomTagSource Source(string tag)
    {
        var s = new SceneObject("Source " + tag).AddComponent<CustomTagSource>();
        s._customTag = tag;
        return s;
    }

    /// <summary>
    /// Gives one character per group, so "-B-" means that only the blue or green group is active.
    /// </summary>
    private static string Shown(TagScene t) =>
        (t.Red.ActiveSelf ? "R" : "-") + (t.BlueOrGreen.ActiveSelf ? "B" : "-") + (t.NoTags.ActiveSelf ? "N" : "-");

    [Fact]
    public void Tags_present_in_the_scene_switch_their_object_groups_at_setup_and_a_frame_after_unsetup()
    {
        using var f = new HeadlessFixture();
        var t = BuildTags(f);
        f.Step();
        Assert.Equal("---", Shown(t)); // applied when the menu was first handled

        var green = Source("green");
        Assert.Equal("---", Shown(t)); // not before the next apply
        t.Game.Play();
        Assert.Equal("-B-", Shown(t));

        t.Game.Manager.GameWon();
        var inFrame = new SceneObject("Driver").AddComponent<RegisteredObjectFrameAction>();
        f.Step();
        // Both calls must happen inside one frame. The green source is then still waiting for its
        // destruction when the unsetup comes, which is the case under test.
        inFrame.Next = () =>
        {
            EngineObject.Destroy(green.SceneObject); // the level's objects go at the end of this frame
            t.Game.Logic.ChangeState<GameStatePostOver>();
        };
        f.Step();
        // The old result still shows after this frame. The groups are applied again one frame
        // later, when the green source is gone and no longer counts.
        Assert.Equal("-B-", Shown(t));
        f.Step();
        Assert.Equal("---", Shown(t));

        Source("red");
        t.Game.Logic.ChangeState<GameStateMenu>(); // from the post-result state: applied at once
        Assert.Equal("R--", Shown(t));
    }

    [Fact]
    public void Entering_the_menu_from_a_pause_does_not_apply_at_once()
    {
        using var f = new HeadlessFixture();
        var t = BuildTags(f);
        f.Step();
        t.Game.Play();
        // A blue source would give "-B-" if the tags were applied on entering the menu, so "---"
        // shows that they were not.
        Source("blue");
        t.Game.Logic.ChangeState<GameStatePaused>();
        t.Game.Logic.ChangeState<GameStateMenu>();
        Assert.Equal("---", Shown(t));
    }

    [Fact]
    public void Unsetup_returns_pooled_objects_that_are_out_in_the_level()
    {
        using var f = new HeadlessFixture();
        var g = GameFlowScene.Build(f);
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Crate");
            template.AddComponent<OnUnsetupDespawnToPool>();
        }
        f.Step();
        g.Play();
        var pool = Pool.Instance!;
        var level = new SceneObject("Level").Transform;
        // Spawned under the level's transform, so its return must also move it back under the
        // pool.
        var outThere = pool.Spawn(template, default, System.Numerics.Quaternion.Identity, level)!;
        // The first crate is still out, so this is a second object. It goes back before the
        // unsetup, which must not return it again: the pool ends with two despawned crates and no
        // warning.
        var returned = pool.Spawn(template)!;
        pool.Despawn(returned);

        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();

        Assert.False(outThere.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, outThere.Parent);
        Assert.Equal(2, pool.GetData("Crate")!.Despawned.Count);
        Assert.Empty(f.Warnings);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Generic_events_reach_the_scene_controller_with_their_ID()
    {
        using var f = new HeadlessFixture();
        RegisteredObjectIdReceiver receiver = null!;
        GenericEventInvoker invoker = null!;
        f.BuildScene(_ =>
        {
            receiver = new SceneObject("Receiver").AddComponent<RegisteredObjectIdReceiver>();
            var controller = new SceneObject("Events").AddComponent<GenericEventController>();
            controller.StringEvent.BindDynamic(receiver.Receive);
            invoker = new SceneObject("Invoker").AddComponent<GenericEventInvoker>();
            invoker.ID = "door_open";
        });

        invoker.Invoke();
        // A direct call passes its own ID, while the invoker sends the one stored in its ID field.
        // Both end at the same bound receiver, in call order.
        GenericEventController.Instance!.Invoke("other");
        Assert.Equal(new[] { "door_open", "other" }, receiver.Ids);

        EngineObject.Destroy(GenericEventController.Instance!.SceneObject);
        f.Step();
        // With the controller destroyed, the invoker logs one error and does not throw.
        invoker.Invoke();
        Assert.Single(f.Errors);
    }
}
