using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>Sequence steps and stage hooks the agency's stage builders share: timed sequences, camera glides to
/// framing spots, rooms switched by ID and the "client wants" card of a stage.</summary>
public static class AgencySteps
{
    /// <summary>A sequence of the steps added under it, run by its controller (not on enable).</summary>
    public static SequenceEffectController Sequence(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var composite = o.AddComponent<CompositeEffect>();
        composite._showLog = false;
        var controller = o.AddComponent<SequenceEffectController>();
        controller._effect = composite;
        controller._executeOnEnable = false;
        return controller;
    }

    public static DelayEffect Delay(SceneObject sequence, float seconds)
    {
        var step = Child(sequence, "Delay").AddComponent<DelayEffect>();
        step._delay = seconds;
        return step;
    }

    public static EventEffect Event(SceneObject sequence, string name) => Child(sequence, name).AddComponent<EventEffect>();

    /// <summary>A step that glides the camera from where it is to <paramref name="spot"/>.</summary>
    public static TweenPositionRotationScaleEffect CameraMove(SceneObject sequence, string name, Transform spot, float duration)
    {
        var step = Child(sequence, name).AddComponent<TweenPositionRotationScaleEffect>();
        step._useCameraManagerTransformAsTarget = true;
        step._useCameraManagerTransformAsStart = true;
        step._endTransform = spot;
        step._duration = duration;
        return step;
    }

    /// <summary>A framing spot at <paramref name="position"/> looking at <paramref name="target"/> (world space).</summary>
    public static Transform CameraSpot(Transform parent, string name, Vector3 position, Vector3 target)
    {
        var spot = new SceneObject(name);
        spot.Transform.SetParent(parent, false);
        spot.Transform.Position = position;
        spot.Transform.LookAt(target);
        return spot.Transform;
    }

    /// <summary>A room switch by ID, kept under <paramref name="holder"/>.</summary>
    public static ZembrookRoomSetActiveEffect Room(SceneObject holder, string id)
    {
        var effect = Child(holder, "Room " + id).AddComponent<ZembrookRoomSetActiveEffect>();
        effect.RoomID = id;
        return effect;
    }

    /// <summary>Shows the scene's "client wants" card for <paramref name="kind"/> on <paramref name="show"/> and hides
    /// it on <paramref name="hide"/>.</summary>
    public static void Wishes(SceneObject holder, RequirementStageType kind, EngineEvent show, EngineEvent hide)
    {
        var hook = Child(holder, "Wishes " + kind).AddComponent<ZembrookSetupRequirementView>();
        hook.RequirementStageType = kind;
        show.Bind(hook.SetViewEnabled, true);
        hide.Bind(hook.SetViewEnabled, false);
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
