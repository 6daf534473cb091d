/*
 * Pins down single behaviours of sequenced effects, feedback and world components that other code
 * depends on. Two tables, s_effects and s_world, map a sentence to an action holding that case's
 * whole test. The two theories at the end of each half take the sentences as their data, make a
 * fresh HeadlessFixture and run the matching action on it. An action builds its scene, wires
 * component fields by hand, steps frames where time matters and compares journals or values. Step,
 * NewStep, Composite and TopCamera are the shared building blocks.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>What the interface, geometry, publisher and template code relies on of the sequenced effects and
/// the world behaviours, one case per relied-on line.</summary>
public class ServiceContractTests
{
    /// <summary>A step that completes when told to, noting each execution.</summary>
    private sealed class Step : SequenceEffectBase
    {
        /// <summary>
        /// Replaceable, so that the steps of one sequence can write into a single list and show
        /// their order among each other.
        /// </summary>
        public List<string> Journal = new();
        /// <summary>
        /// When false, the step runs but does not raise OnExecuted, so whatever waits for its
        /// completion stays waiting.
        /// </summary>
        public bool CompleteAtOnce = true;

        protected override void CustomExecute()
        {
            // Noted before the event is raised, because the listeners of OnExecuted write their
            // "done" entry during that call.
            Journal.Add("run " + ID);
            if (CompleteAtOnce) OnExecuted.Invoke(this);
        }
    }

    /// <summary>
    /// Without a journal the step keeps its private list and writes no "done" entries.
    /// </summary>
    private static Step NewStep(string id, List<string>? journal = null, Transform? parent = null)
    {
        var o = new SceneObject("Step " + id);
        if (parent != null) o.Transform.SetParent(parent, false);
        var s = o.AddComponent<Step>();
        s._id = id;
        if (journal != null)
        {
            s.Journal = journal;
            // Comes from the event and not from CustomExecute, so it also appears when a skipped
            // step completes without running.
            s.OnExecuted.AddListener(_ => journal.Add("done " + id));
        }
        return s;
    }

    /// <summary>
    /// Builds a sequence whose children follow the order of the given IDs, all writing into the
    /// returned journal. The composite comes back set up but not yet played.
    /// </summary>
    private static (CompositeEffect composite, List<string> journal) Composite(HeadlessFixture f, params string[] ids)
    {
        CompositeEffect composite = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            composite = new SceneObject("Sequence").AddComponent<CompositeEffect>();
            composite._showLog = false;
            foreach (var id in ids) composite._sequenceEffectList.Add(NewStep(id, journal, composite.Transform));
            composite.OnExecuted.AddListener(_ => journal.Add("sequence done"));
        });
        f.Step();
        // Called when the child list is complete and a frame has passed, so the sequence is
        // prepared with all its steps.
        composite.Setup();
        return (composite, journal);
    }

    /// <summary>
    /// The keys double as the names of the test cases, so adding an entry adds a case. A repeated
    /// key would silently replace the earlier entry, because an index initialiser assigns.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessFixture>> s_effects = new()
    {
        ["a step raises its pre-execute event, then runs; a skipped step completes at once without running"] = f =>
        {
            var journal = new List<string>();
            Step step = null!;
            f.BuildScene(_ => step = NewStep("a", journal));
            f.Step();
            step.OnPreExecute.AddListener(() => journal.Add("pre"));
            // OnExecute is raised after the listeners of OnExecuted, hence "editor done" behind
            // "done a" in both runs.
            step.OnExecute.AddListener(() => journal.Add("editor done"));
            step.Execute();
            step.SetShouldSkip(true);
            step.Execute();
            // The first four entries are the normal run. The last three are the skipped one, which
            // lacks "run a" but still raises all three events.
            Assert.Equal(new[] { "pre", "run a", "done a", "editor done", "pre", "done a", "editor done" }, journal);
        },
        ["a composite plays its children in order, then completes"] = f =>
        {
            var (composite, journal) = Composite(f, "a", "b", "c");
            // Set up but not started, the sequence points at no child.
            Assert.Equal(-1, composite.CurrentEffectIndex);
            composite.Execute();
            // Each child starts after the one before it has completed. With steps that complete at
            // once, the whole sequence ends inside Execute without a frame.
            Assert.Equal(new[] { "run a", "done a", "run b", "done b", "run c", "done c", "sequence done" }, journal);
        },
        ["PlayEffect and PlayEffectWithID still run a child after Stop; executing the composite stays stopped"] = f =>
        {
            var (composite, journal) = Composite(f, "a", "b");
            ((Step)composite.SequenceEffectList[0]).CompleteAtOnce = false;
            ((Step)composite.SequenceEffectList[1]).CompleteAtOnce = false;
            // Stopped before it is executed, so the following Execute runs no child.
            composite.Stop();
            composite.Execute();
            Assert.Empty(journal);
            composite.PlayEffect(composite.SequenceEffectList[1]);
            composite.PlayEffectWithID("a");
            // Neither step completes, so each call leaves one "run" entry and nothing follows on
            // from it. The second call finds "a" at position 0, which becomes the current index.
            Assert.Equal(new[] { "run b", "run a" }, journal);
            Assert.Equal(0, composite.CurrentEffectIndex);
        },
        ["PlayEffectWithID of an ID no child has logs it with the sequence's name"] = f =>
        {
            var (composite, _) = Composite(f, "a");
            composite.PlayEffectWithID("zz");
            // The name at the end of the message is that of the scene object made in Composite.
            Assert.Contains(f.Log.Entries, e => e.Message == "PlayEffectWithID \"zz\" not found in sequence Sequence");
        },
        ["the go-to step plays the step of that ID and completes only when told to"] = f =>
        {
            var (composite, journal) = Composite(f, "a", "b");
            // Kept apart from the sequence's journal, so the go-to step's own completion can be
            // counted by itself.
            var goJournal = new List<string>();
            var go = new SceneObject("Go").AddComponent<GoToSequenceStepIDEffect>();
            go._compositeEffect = composite;
            go._sequenceEffectStepID = "b";
            go.OnExecuted.AddListener(_ => goJournal.Add("go done"));
            go.Execute();
            go._callOnExecute = true;
            go.Execute();
            // Both calls enter at "b", so "a" is not played and the sequence completes after "b"
            // each time. The single "go done" comes from the second call, made with _callOnExecute
            // switched on.
            Assert.Equal(new[] { "run b", "done b", "sequence done", "run b", "done b", "sequence done" }, journal);
            Assert.Equal(new[] { "go done" }, goJournal);
        },
        ["an unknown choice canvas ID gives none"] = f => Assert.Null(SetupCanvasController.GetCanvasByID("no such canvas")),
        ["muting saves PPKey_IsUnmuted as 0 or 1"] = f =>
        {
            AudioManager audio = null!;
            f.BuildScene(_ => audio = new SceneObject("Audio").AddComponent<AudioManager>());
            audio.SetIsUnmuted(false);
            // The fallback -1 tells a stored 0 from a key that was not written.
            Assert.Equal(0, Prefs.GetInt(AudioManager.PPKey_IsUnmuted, -1));
            Assert.Equal(0f, audio.CurrentVolume);
            audio.SetIsUnmuted(true);
            Assert.Equal(1, Prefs.GetInt(AudioManager.PPKey_IsUnmuted, -1));
        },
        ["a pitched effect with no bridge of that ID logs the error"] = f =>
        {
            // An empty scene guarantees that no bridge is registered under the ID. The call must
            // log and not throw.
            f.BuildScene(_ => { });
            AudioSingleEffectPitchBridge.Play("nobody");
            Assert.Contains("No AudioSingleEffectPitchBridge with ID \"nobody\"", f.Errors);
        },
        ["vibration plays only while enabled and saves PPKey_CanUseVibration"] = f =>
        {
            VibrationManager vibration = null!;
            f.BuildScene(_ => vibration = new SceneObject("Vibration").AddComponent<VibrationManager>());
            // Taken before the first vibration and read after the last, so it has to be the
            // recorder's live list.
            var records = f.Runtime.GetModule<HapticsModule>().Recorder!.Records;
            vibration.Vibrate(HapticType.Success);
            vibration.SetCanUseVibration(false);
            vibration.Vibrate(HapticType.Failure);
            Assert.Equal(0, Prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
            // Success was played while vibration was enabled. Failure came after it was switched
            // off and left no record.
            Assert.Equal(new[] { HapticType.Success }, records.Select(r => r.Type));
            vibration.SetCanUseVibration(true);
            Assert.Equal(1, Prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
        },
        ["the haptic kinds keep their values"] = f =>
        {
            var kinds = new[] { HapticType.Selection, HapticType.Success, HapticType.Warning, HapticType.Failure, HapticType.LightImpact,
                HapticType.MediumImpact, HapticType.HeavyImpact, HapticType.RigidImpact, HapticType.SoftImpact, HapticType.None };
            // The kinds are listed in value order and must give 0 to 9, Selection being 0 and None
            // 9. Reordering the enum or inserting a member in the middle breaks this.
            Assert.Equal(Enumerable.Range(0, 10), kinds.Select(k => (int)k));
        },
        ["the scale pulse restarts from its start and ends on the base scale"] = f =>
        {
            RestartableScaleTween tween = null!;
            f.BuildScene(_ =>
            {
                tween = new SceneObject("Pulse").AddComponent<RestartableScaleTween>();
                tween.TargetTransform = tween.Transform;
            });
            Assert.Equal(0.25f, tween.Duration);
            tween.StartScale();
            f.Step(6);
            // Restarted while the first pulse has already run for six frames. The tiny scale
            // checked next shows that it begins again from its start and does not carry on from
            // where it was.
            tween.StartScale();
            Assert.True(tween.Transform.LocalScale.X < 0.1f);
            f.Step(30);
            // Thirty frames are enough to finish, and the end is compared exactly: the restart
            // must not leave the base scale shifted.
            Assert.Equal(Vector3.One, tween.Transform.LocalScale);
        },
        ["the painting controller is enabled exactly while it has a target"] = f =>
        {
            WorldSpaceUVPaintingController painter = null!;
            f.BuildScene(_ => painter = new SceneObject("Painter").AddComponent<WorldSpaceUVPaintingController>());
            painter.SetTargetTransform(painter.Transform);
            Assert.True(painter.Enabled);
            // Null is a valid argument here: it removes the target and switches the component off.
            painter.SetTargetTransform(null);
            Assert.False(painter.Enabled);
        },
        ["a trail's colour fade runs from the colour to it at alpha 0"] = f =>
        {
            SetTrailColor set = null!;
            f.BuildScene(_ =>
            {
                set = new SceneObject("Trail").AddComponent<SetTrailColor>();
                set.Trail = set.SceneObject.AddComponent<TrailRenderer>();
            });
            var c = new Color(0.2f, 0.4f, 0.6f, 1f);
            set.SetColorFade(c);
            Assert.Equal(c, set.Trail!.StartColor);
            // Red, green and blue are kept and only the alpha drops from 1 to 0, so the trail
            // fades without changing its hue.
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), set.Trail.EndColor);
        },
    };

    /// <summary>
    /// Hands out the sentences and not the actions, since a string is readable as a case name. The
    /// test method looks up the action again.
    /// </summary>
    public static TheoryData<string> EffectCases => new(s_effects.Keys);

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void Sequenced_effects_and_feedback(string line)
    {
        // A fixture for each case, disposed at its end, so scene objects and logs do not carry
        // over.
        using var f = new HeadlessFixture();
        s_effects[line](f);
    }

    /// <summary>
    /// A main camera above the origin, pitched by 90 degrees to look straight down on the plane y =
    /// 0, with a CameraManager that refers to it. Call it while a scene is being built.
    /// </summary>
    private static Camera TopCamera(float height = 10f)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, height, 0f);
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        cam.SceneObject.AddComponent<CameraManager>().Camera = cam;
        return cam;
    }

    /// <summary>
    /// Same form as the table of effects: a sentence leads to the action that proves it.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessFixture>> s_world = new()
    {
        ["the joystick's offset is positive left of and above its rest, within -1..1"] = f =>
        {
            JoystickController stick = null!;
            f.BuildScene(_ => stick = new SceneObject("Stick").AddComponent<JoystickController>());
            stick.CustomDrag(new Vector2(-30f, 40f));
            // The horizontal sign is turned round and both parts are divided by 100: (-30, 40)
            // becomes (0.3, 0.4).
            Assert.Equal(new Vector2(0.3f, 0.4f), stick.DeltaOffset);
            stick.CustomDrag(new Vector2(-300f, 400f)); // past the range: kept on its rim
            // Scaled like the first drag this would be (3, 4), whose length is 5. Brought back to
            // length 1 it is (0.6, 0.8), so the direction survives the limit. The tolerance allows
            // for float rounding.
            Assert.True(Vector2.Distance(new Vector2(0.6f, 0.8f), stick.DeltaOffset) < 1e-4f);
            stick.ResetDrag();
            Assert.Equal(Vector2.Zero, stick.DeltaOffset);
        },
        ["a drag move sets the previous and current positions before its three events, the new position last"] = f =>
        {
            GameplayBehaviourInputManagerDraggable drag = null!;
            f.BuildScene(_ => drag = new SceneObject("Drag").AddComponent<GameplayBehaviourInputManagerDraggable>());
            f.Step();
            drag.CheckPointerOverObjects = false;
            drag.Setup();
            var journal = new List<string>();
            drag.OnDragChangedDeltaFromLastMove.AddListener(d => journal.Add("step " + d.X));
            drag.OnDragChangedDelta.AddListener(d => journal.Add("delta " + d.X));
            // Reads PreviousDraggedPosition inside the event, which shows that it was updated
            // before the listeners ran.
            drag.OnDragChangedNewPosition.AddListener(p => journal.Add("new " + p.X + " after " + drag.PreviousDraggedPosition.X));
            // 30 pixels in 3 moves makes 10 a move. "step" measures from the last position and
            // stays 10, while "delta" measures from the start and grows 10, 20, 30.
            f.Drag(new Vector2(100, 100), new Vector2(130, 100), 3);
            f.Step(6);
            // Three events for each of three moves make nine entries; anything after them is left
            // out of the comparison.
            Assert.Equal(new[] { "step 10", "delta 10", "new 110 after 100", "step 10", "delta 20", "new 120 after 110", "step 10", "delta 30", "new 130 after 120" },
                journal.Take(9));
        },
        ["horizontal input adds the drag in pixels, clamps, then wraps past 360"] = f =>
        {
            HorizontalPositionInput input = null!;
            f.BuildScene(_ => input = new SceneObject("Input").AddComponent<HorizontalPositionInput>());
            input.TouchInputSpeed = 2f;
            input.CurrentValue = 350f;
            f.Drag(new Vector2(100, 100), new Vector2(110, 100), 1);
            f.Step(4);
            // 350 plus 10 pixels times the speed 2 is 370, which wraps to 10.
            Assert.Equal(10f, input.CurrentValue, 3);
            input.MinMaxXLimits = new Vector2(-5f, 5f);
            f.Drag(new Vector2(100, 100), new Vector2(90, 100), 1);
            f.Step(4);
            // From 10 the drag takes off 20 and gives -10, which the limits raise to -5. The
            // negative value stays as it is and is not wrapped to 355.
            Assert.Equal(-5f, input.CurrentValue, 3);
        },
        ["distance passed fires once per target distance with the tracked position"] = f =>
        {
            DistancePassedTriggerController tracker = null!;
            f.BuildScene(_ =>
            {
                tracker = new SceneObject("Tracker").AddComponent<DistancePassedTriggerController>();
                tracker.TargetTransform = tracker.Transform;
            });
            var hits = new List<float>();
            tracker.OnDistancePassed.AddListener(p => hits.Add(p.Z));
            // Runs a frame at the starting place first, so the whole 5 units are covered in the
            // next one.
            f.Step();
            tracker.Transform.Position = new Vector3(0, 0, 5f);
            f.Step();
            // One jump of 5 units raises the event twice and leaves 1, which fits a target
            // distance of 2. Both events carry the position reached, not the points where the
            // distance was passed.
            Assert.Equal(new[] { 5f, 5f }, hits);
            Assert.Equal(1f, tracker.CurrentDistance, 4);
        },
        ["ChangeYByTime plays its curve until MaxCurveTime, then holds StartY"] = f =>
        {
            ChangeYByTime bob = null!;
            f.BuildScene(_ =>
            {
                bob = new SceneObject("Bob").AddComponent<ChangeYByTime>();
                bob.MyTransform = bob.Transform;
                bob.Transform.Position = new Vector3(0, 3, 0);
                // A flat curve at 1, so the offset is the full MaxYOffset wherever it is sampled:
                // 3 + 1 * 2 = 5.
                bob.YCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
                bob.MaxYOffset = 2f;
                bob.CurveTime = 1f;
                bob.MaxCurveTime = 0.5f;
            });
            f.Step(1, 0.25f);
            Assert.Equal(5f, bob.Transform.Position.Y, 4);
            // Brings the time to 0.75, past MaxCurveTime of 0.5, so the height returns to the
            // starting 3 and stays there in the frames after.
            f.Step(1, 0.5f);
            Assert.Equal(3f, bob.Transform.Position.Y, 4);
            f.Step(2, 0.25f);
            Assert.Equal(3f, bob.Transform.Position.Y, 4);
        },
        ["SetDestination off the navigation mesh warns and does nothing"] = f =>
        {
            NavMeshEntityController controller = null!;
            f.BuildScene(_ =>
            {
                var o = new SceneObject("Walker");
                controller = o.AddComponent<NavMeshEntityController>();
                // The agent is present but the scene has no navigation mesh, so it is the missing
                // mesh that is tested and not a missing component.
                controller._myNavMeshAgent = o.AddComponent<NavMeshAgent>();
                controller._myRigidbody = o.AddComponent<Rigidbody>();
                controller._myTransform = o.Transform;
            });
            int started = 0;
            controller.OnStartNavigation.AddListener(() => started++);
            controller.SetDestination(new Vector3(3, 0, 3));
            Assert.Equal(new[] { NavMeshEntityController.NotOnNavMeshWarning }, f.Warnings);
            // The refused destination must not announce a navigation either.
            Assert.Equal(0, started);
        },
        ["SetDestination stops and raises OnStop at every new destination"] = f =>
        {
            NavMeshEntityController controller = null!;
            f.BuildScene(_ =>
            {
                var model = new SceneObject("Navigation").AddComponent<NavMeshDataModel>();
                model.NavMeshData = new NavMeshBuilder(new NavMeshBuildSettings { CellSize = 0.25f }).AddRectangle(Vector3.Zero, new Vector2(20f, 20f)).Build("Floor");
                // The mesh is set up before the walker is made, so the agent has a floor to stand
                // on. Its 20 by 20 units take in both destinations.
                model.SceneObject.AddComponent<NavMeshSurfaceGameplayBehaviour>().Setup();
                var o = new SceneObject("Walker");
                controller = o.AddComponent<NavMeshEntityController>();
                controller._myNavMeshAgent = o.AddComponent<NavMeshAgent>();
                controller._myRigidbody = o.AddComponent<Rigidbody>();
                controller._myRigidbody.IsKinematic = true;
                controller._myTransform = o.Transform;
            });
            f.Step();
            var journal = new List<string>();
            controller.OnStop.AddListener(() => journal.Add("stop"));
            controller.OnStartNavigation.AddListener(() => journal.Add("start"));
            controller.SetDestination(new Vector3(5, 0, 5));
            controller.SetDestination(new Vector3(-5, 0, 5));
            // No frame passes between the two calls. Each stops first and then starts, even the
            // first one, when the walker was not yet moving.
            Assert.Equal(new[] { "stop", "start", "stop", "start" }, journal);
        },
        ["the velocity view speaks only when the velocity changes"] = f =>
        {
            NavMeshAgentVelocityView view = null!;
            NavMeshAgent agent = null!;
            f.BuildScene(_ =>
            {
                view = new SceneObject("View").AddComponent<NavMeshAgentVelocityView>();
                agent = view.SceneObject.AddComponent<NavMeshAgent>();
                view._navMeshAgent = agent;
            });
            var speeds = new List<float>();
            view.OnVelocityMagnitudeChanged.AddListener(speeds.Add);
            f.Step(2);
            // Standing still from the start is no change, so the initial speed of 0 is not
            // reported.
            Assert.Empty(speeds);
            agent.Velocity = new Vector3(3, 0, 4);
            f.Step(5); // the agent, off any navigation mesh, stops again: one more change
            // The speed is the length of (3, 0, 4), which is 5.
            Assert.Equal(new[] { 5f, 0f }, speeds);
        },
        ["a camera drag moves the camera by the factor times (last - current) on the plane, clamped"] = f =>
        {
            CameraDragPanController pan = null!;
            Camera cam = null!;
            f.BuildScene(_ =>
            {
                cam = TopCamera();
                pan = new SceneObject("Pan").AddComponent<CameraDragPanController>();
                pan._cameraTransform = cam.Transform;
                pan._dragFactor = 1f;
            });
            // Drag takes screen positions, so the two points on the ground are projected through
            // the camera first.
            var last = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
            var current = cam.WorldToScreenPoint(new Vector3(0f, 0f, 0f));
            pan.Drag(last, current);
            // Last minus current is (1, 0, 0) on the plane, and with factor 1 the camera moves by
            // one unit along x. Its height goes from 10 to 5 because the controller also clamps
            // the position.
            Assert.True(Vector3.Distance(new Vector3(1f, 5f, 0f), cam.Transform.Position) < 1e-3f, cam.Transform.Position.ToString());
        },
        ["the transform cache keeps the first registration of an ID and forgets it when destroyed"] = f =>
        {
            TransformCacheElement first = null!;
            RectTransform a = null!, b = null!;
            f.BuildScene(_ =>
            {
                new SceneObject("Cache").AddComponent<TransformCacheController>();
                // The true argument gives the object a RectTransform, without which this cast
                // would fail.
                a = (RectTransform)new SceneObject("A", true).Transform;
                b = (RectTransform)new SceneObject("B", true).Transform;
                first = a.SceneObject.AddComponent<TransformCacheElement>();
                first.ID = "slot";
                first.RectTransform = a;
                var second = b.SceneObject.AddComponent<TransformCacheElement>();
                // The same ID on purpose: the later element must not displace the earlier one.
                second.ID = "slot";
                second.RectTransform = b;
            });
            f.Step();
            Assert.Same(a, TransformCacheController.Instance!.GetRectTransformForID("slot"));
            EngineObject.Destroy(first.SceneObject);
            f.Step();
            // The second element is still alive with this ID, yet it does not move up into the
            // freed place, so the lookup gives null.
            Assert.Null(TransformCacheController.Instance!.GetRectTransformForID("slot"));
        },
    };

    public static TheoryData<string> WorldCases => new(s_world.Keys);

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void World_behaviours(string line)
    {
        using var f = new HeadlessFixture();
        s_world[line](f);
    }
}
