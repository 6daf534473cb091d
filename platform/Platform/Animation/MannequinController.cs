namespace Platform;

/// <summary>
/// Animator controllers for the mannequin over its clip library (<see cref="MannequinClips"/>).
/// <see cref="Create"/> is the humanoid set: idles, walking and running, presentation, selection and
/// discard reactions, boxing, dances and held poses chosen by the int parameter "Pose" (-1 = none),
/// the triggers "To_Walk" and "To_Idle", an upper-body layer "Gesture" (empty by default) and the speed
/// multiplier "AnimationSpeed" on every state. <see cref="CreateStickman"/> walks and runs by the float
/// "Speed" and reacts to triggers; <see cref="CreateSimple"/> has Idle, Move, Shoot, Damage, Die and Victory
/// with "Speed" as the speed multiplier.
/// </summary>
public static class MannequinController
{
    /// <summary>The held poses and the values of "Pose" that select them.</summary>
    public static readonly (int value, string state)[] Poses =
    {
        (0, "Pose_Standing_Side"),
        (1, "Pose_Running_Side"),
        (2, "Pose_ArmsUp"),
        (3, "Pose_HandsOnHips"),
    };

    /// <summary>States of the base layer of <see cref="Create"/>, in order; "Idle" is the default.</summary>
    public static readonly string[] BaseStates =
    {
        "Idle", "Idle_Happy", "Idle_Sexy", "Catwalk", "Walk", "Run",
        "View_1", "View_2", "View_3", "Select_1", "Select_2", "Select_3", "Discard_1", "Discard_2", "Discard_3",
        "Boxer_Idle", "Boxer_DodgeLeft", "Boxer_DodgeRight", "Boxer_Victory",
        "Dance_1", "Dance_2", "Dance_3",
        "Pose_Standing_Side", "Pose_Running_Side", "Pose_ArmsUp", "Pose_HandsOnHips",
        "Move", "Shoot", "Damage", "Die", "Victory",
    };

    public static readonly string[] GestureStates = { "Talk", "Wave", "Shrug", "Nod", "Think" };

    /// <summary>The bones of the upper-body mask (each brings its subtree).</summary>
    public static readonly string[] UpperBodyBones = { "LeftShoulder", "RightShoulder", "Neck" };

    public static readonly string[] StickmanTriggers = { "Fall", "FallFoil", "Bucket", "Baloon", "Mad", "Fart", "Punch", "Push" };

    public static AnimatorController Create(MannequinClips? clips = null)
    {
        clips ??= new MannequinClips();
        var c = new AnimatorController("Mannequin");
        c.AddInt("Pose", -1);
        c.AddFloat("AnimationSpeed", 1f);
        c.AddTrigger("To_Walk");
        c.AddTrigger("To_Idle");
        var layer = c.AddLayer("Base Layer");
        foreach (var name in BaseStates) State(layer, clips, name, "AnimationSpeed");
        var idle = layer.FindState("Idle")!;
        var walk = layer.FindState("Walk")!;
        foreach (var (value, stateName) in Poses)
        {
            var pose = layer.FindState(stateName)!;
            var t = layer.AddAnyStateTransition(pose).AddCondition(AnimatorConditionMode.Equals, value, "Pose").WithDuration(0.3f);
            t.CanTransitionToSelf = false;
            pose.AddTransition(idle).AddCondition(AnimatorConditionMode.Equals, -1f, "Pose").WithDuration(0.3f);
        }
        var toWalk = layer.AddAnyStateTransition(walk).When("To_Walk").WithDuration(0.2f);
        toWalk.CanTransitionToSelf = false;
        layer.AddAnyStateTransition(idle).When("To_Idle").WithDuration(0.2f).CanTransitionToSelf = false;

        var gesture = c.AddLayer("Gesture");
        gesture.DefaultWeight = 1f;
        gesture.MaskBones = new List<string>(UpperBodyBones);
        var empty = gesture.AddState("Empty");
        foreach (var name in GestureStates)
        {
            var s = State(gesture, clips, name, "AnimationSpeed");
            if (s.Motion != null && !s.Motion.IsLooping) s.AddTransition(empty, true).WithExitTime(1f).WithDuration(0.25f);
        }
        return c;
    }

    public static AnimatorController CreateStickman(MannequinClips? clips = null)
    {
        clips ??= new MannequinClips();
        var c = new AnimatorController("Stickman");
        c.AddFloat("Speed");
        foreach (var t in StickmanTriggers) c.AddTrigger(t);
        c.AddTrigger("Idle");
        var layer = c.AddLayer("Base Layer");
        var idle = State(layer, clips, "Idle", null);
        var walk = State(layer, clips, "Walk", null);
        var run = State(layer, clips, "Run", null);
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed").WithDuration(0.15f);
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed").WithDuration(0.2f);
        walk.AddTransition(run).AddCondition(AnimatorConditionMode.Greater, 3f, "Speed").WithDuration(0.15f);
        run.AddTransition(walk).AddCondition(AnimatorConditionMode.Less, 3f, "Speed").WithDuration(0.2f);
        foreach (var t in StickmanTriggers)
        {
            var s = State(layer, clips, t, null);
            layer.AddAnyStateTransition(s).When(t).WithDuration(0.1f);
            if (s.Motion != null && !s.Motion.IsLooping) s.AddTransition(idle, true).WithExitTime(1f).WithDuration(0.2f);
        }
        layer.AddAnyStateTransition(idle).When("Idle").WithDuration(0.2f);
        return c;
    }

    public static AnimatorController CreateSimple(MannequinClips? clips = null)
    {
        clips ??= new MannequinClips();
        var c = new AnimatorController("Simple");
        c.AddFloat("Speed", 1f);
        var layer = c.AddLayer("Base Layer");
        foreach (var name in new[] { "Idle", "Move", "Shoot", "Damage", "Die", "Victory" }) State(layer, clips, name, "Speed");
        var idle = layer.FindState("Idle")!;
        layer.FindState("Shoot")!.AddTransition(idle, true).WithExitTime(1f).WithDuration(0.15f);
        layer.FindState("Damage")!.AddTransition(idle, true).WithExitTime(1f).WithDuration(0.15f);
        return c;
    }

    private static AnimatorState State(AnimatorControllerLayer layer, MannequinClips clips, string name, string? speedParameter)
    {
        var clip = clips.Get(name);
        if (clip == null) Log.Error("Mannequin clip library has no clip for state \"" + name + "\"");
        var s = layer.AddState(name, clip);
        if (speedParameter != null) s.SpeedParameter = speedParameter;
        return s;
    }
}
