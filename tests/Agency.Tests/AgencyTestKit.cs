/*
 * Test doubles and builders shared by the agency tests. The tracing classes write a line and then
 * call their base, so a test can compare the order of calls with the events and stage changes they
 * cause. Kit builds small object trees with configured components, and reaches fields that are not
 * public through reflection.
 */
using Platform;
using ModelSolutionData = ZembrookRequirementController.ModelSolutionData;
using RequirementData = ZembrookRequirementController.RequirementData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

/// <summary>A stage with a chosen kind and score that writes its starts and ends to a trace.</summary>
public class TraceStage : ZembrookMinigameBaseController
{
    /// <summary>
    /// Null turns tracing off. The list comes from outside, so several stages can write to the same
    /// one and their order relative to each other shows.
    /// </summary>
    public List<string>? Trace;
    public RequirementStageType Kind = RequirementStageType.EndScoring;
    public float Score = 1f;

    public override void CustomStart()
    {
        Trace?.Add("start " + Name);
        base.CustomStart();
    }

    public override void CustomEnd()
    {
        // Written before the base call, because ending a stage can start the next one: the trace
        // then reads "end A", "start B" and not the reverse.
        Trace?.Add("end " + Name);
        base.CustomEnd();
    }

    public override RequirementStageType GetRequirementStageType() => Kind;

    public override float GetScore(ModelSolutionData solutionData) => Score;
}

/// <summary>A minigame that writes its calls and state writes to a trace.</summary>
public class TraceMinigame : ZembrookMinigameCustomControllerBase
{
    public readonly List<string> Trace = new();

    protected override void Awake()
    {
        // Events go into the same list as the overridden calls below, so one comparison covers
        // both. A state is written by its enum name, as in "state Won".
        OnCurrentStateChanged.AddListener(s => Trace.Add("state " + s));
        OnSetup.AddListener(() => Trace.Add("OnSetup"));
        OnWin.AddListener(() => Trace.Add("OnWin"));
        OnLose.AddListener(() => Trace.Add("OnLose"));
        OnContinue.AddListener(() => Trace.Add("OnContinue"));
        OnEnd.AddListener(won => Trace.Add("OnEnd " + won));
    }

    public override void CustomStop()
    {
        Trace.Add("CustomStop");
        base.CustomStop();
    }

    public override void CustomSetup()
    {
        Trace.Add("CustomSetup");
        base.CustomSetup();
    }

    public override void CustomUnsetup()
    {
        Trace.Add("CustomUnsetup");
        base.CustomUnsetup();
    }
}

/// <summary>A step that counts its executions and completes at once.</summary>
public class CountingStep : SequenceEffectBase
{
    /// <summary>
    /// Raised before the step completes, so whatever runs on completion already sees the new count.
    /// </summary>
    public int Executions;

    /// <summary>Gives the step a registry ID and registers it when enabled (the step's editor fields).</summary>
    public void SetRegisteredID(string id)
    {
        // Asks the declaring class and not GetType(), because reflection on a derived type does
        // not return private fields of its base. A renamed field gives null here and the test
        // fails with an exception.
        var t = typeof(SequenceEffectBase);
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        t.GetField("_id", flags)!.SetValue(this, id);
        t.GetField("_register", flags)!.SetValue(this, true);
    }

    protected override void CustomExecute()
    {
        Executions++;
        Complete();
    }
}

public static class Kit
{
    /// <summary>Sets an editor-set field of another assembly's component by name.</summary>
    public static void SetField(object target, string name, object? value)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Public;
        // Climbs from the object's own type to its bases for the same reason, private base fields
        // being invisible from below. If two classes declare the name, the most derived one is
        // set. A name found nowhere throws, so a misspelt field cannot leave a test running on
        // default values.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field == null) continue;
            field.SetValue(target, value);
            return;
        }
        throw new ArgumentException("no field " + name + " on " + target.GetType().Name);
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        // Done before the object is returned, so a component that the caller adds lands on an
        // object that is already inactive.
        if (!active) o.SetActive(false);
        return o;
    }

    public static TraceStage Stage(SceneObject parent, string name, List<string>? trace = null, bool active = true)
    {
        var stage = Child(parent, name, active).AddComponent<TraceStage>();
        stage.Trace = trace;
        return stage;
    }

    public static RequirementData Requirement(string text, RequirementStageType kind, params string[] accepted)
    {
        // With no accepted values nothing is added to the solution's value list.
        var r = new RequirementData { Text = text, RequirementStageType = kind };
        r.SolutionData.ValueList.AddRange(accepted);
        return r;
    }

    public static RichText Label(SceneObject parent, string name)
    {
        // Made here and not through Child, since a label needs a rect transform and Child creates
        // a plain object.
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<RichText>();
    }

    /// <summary>
    /// The current value is not checked against the three options, so a test can also pass one that
    /// is not in the list.
    /// </summary>
    public static ZembrookIndexedDataIDController Options(SceneObject parent, string name, RequirementStageType kind, string current,
        bool active = true)
    {
        var options = Child(parent, name, active).AddComponent<ZembrookIndexedDataIDController>();
        options.RequirementType = kind;
        options.DataList.AddRange(new[] { "beach", "city", "forest" });
        options.CurrentData = current;
        return options;
    }
}
