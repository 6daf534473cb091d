using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Templates.Tests;

/// <summary>A dialogue scene for tests: the dialogue camera, the scene's bubble and answer views, an event system and,
/// when asked, the game flow with the level loader and level templates.</summary>
internal sealed class DialogueRig
{
    public static readonly Vector3 CameraStart = new(0f, 1f, -5f);

    public HeadlessFixture F = null!;
    public GameFlowKit.Flow? Flow;
    public SimulationCamera Camera = null!;
    public DialogueViews.Views Views = null!;
    public SimulationMainController? Main;

    public SimulationSpeechBubbleView Bubble => Views.Bubble;
    public SimulationChoiceButtonsView Answers => Views.Answers;
    public State? Current => Flow?.Logic.CurrentState;

    /// <param name="scene">more objects for the scene, built with it</param>
    /// <param name="levels">level templates; with any, the scene has the game flow (in the menu)</param>
    public static DialogueRig Build(HeadlessFixture f, Action<DialogueRig>? scene = null, SceneObject[]? levels = null,
        SimulationChoiceButton.ColorSchemeChangeMode mode = SimulationChoiceButton.ColorSchemeChangeMode.OnClick)
    {
        var rig = new DialogueRig { F = f };
        f.BuildScene(_ =>
        {
            var camera = SceneKit.MainCamera(Color.Black, CameraStart, Vector3.Zero);
            rig.Camera = camera.SceneObject.AddComponent<SimulationCamera>();
            UiKit.EventSystem();
            rig.Views = DialogueViews.Build(mode);
            if (levels != null)
            {
                rig.Flow = GameFlowKit.Build("Dialogue Test", camera, startPlaying: false);
                rig.Main = new SceneObject("Dialogue Levels").AddComponent<SimulationMainController>();
                rig.Flow.Add(rig.Camera, rig.Views.Controller, rig.Main);
                var data = DataAsset.Create<LevelDataManager>("Test Levels");
                foreach (var template in levels)
                {
                    var level = DataAsset.Create<LevelDataTemplateSO>(template.Name);
                    level.LevelData.Template = template;
                    data.LevelData.Add(level);
                }
                rig.Flow.Levels.LevelDataManager = data;
            }
            scene?.Invoke(rig);
        });
        f.Step();
        return rig;
    }

    /// <summary>Menu, setup, play: the current level is loaded; its script starts on the next frame.</summary>
    public void Play() => Flow!.Logic.ChangeState<GameStateSetup>();

    /// <summary>Steps until <paramref name="done"/> holds; false when the frames run out first.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++) F.Step();
        return done();
    }

    /// <summary>Whether the answers are fully shown and take touches.</summary>
    public bool AnswersShown => Answers.IsAcceptingAnswer && Answers.CanvasGroup!.Alpha >= 1f && Answers.CanvasGroup.BlocksRaycasts;

    public SimulationChoiceButton Button(int index) => Answers.ChoiceButtons[index];

    public static Vector2 Centre(SimulationChoiceButton button) => DialogueAutoplay.Centre((RectTransform)button.Transform);

    /// <summary>Clicks answer <paramref name="index"/> with the mouse (down next frame, up the frame after).</summary>
    public void Click(int index) => F.Click(Centre(Button(index)));

    /// <summary>The bubble's text, or "" while it is hidden.</summary>
    public string Shown => Bubble.CanvasGroup!.Alpha > 0f ? Bubble.Text!.Text : "";

    // ---------------------------------------------------------------- characters

    private static AnimatorController? s_controller;

    /// <summary>Idle and Talk on the base layer (no clips), with the speed parameter "AnimationSpeed".</summary>
    public static AnimatorController Controller()
    {
        if (s_controller != null) return s_controller;
        var c = new AnimatorController("Test Character");
        c.AddFloat("AnimationSpeed", 1f);
        var layer = c.AddLayer("Base Layer");
        layer.DefaultState = layer.AddState("Idle");
        layer.AddState("Talk");
        layer.AddState("Wave");
        return s_controller = c;
    }

    public static SimulationAnimationDataSO Animation(string state, int layer = 0)
    {
        var a = DataAsset.Create<SimulationAnimationDataSO>(state);
        a.Name = state;
        a.Layer = layer;
        return a;
    }

    public static SimulationFacialExpressionDataSO Expression(float transition, Action<SimulationFacialExpressionDataSO>? weights = null)
    {
        var e = DataAsset.Create<SimulationFacialExpressionDataSO>("Expression");
        e.TransitionDuration = transition;
        weights?.Invoke(e);
        return e;
    }

    /// <summary>A character with an animator and the mannequin's face (its blend shapes) on its model.</summary>
    public static SimulationCharacter Character(string name, Transform? parent, Color speech, SimulationAnimationDataSO? idle = null,
        SimulationFacialExpressionDataSO? face = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var model = new SceneObject(name + " Model");
        model.Transform.SetParent(o.Transform, false);
        model.AddComponent<Animator>().Controller = Controller();
        var handler = model.AddComponent<SimulationCharacterAnimatorHandler>();
        var faceObject = Mannequin.CreateFace(name + " Face");
        faceObject.Transform.SetParent(model.Transform, false);
        handler._meshWithBlendShapes = faceObject.GetComponent<BlendShapeRenderer>();
        var character = o.AddComponent<SimulationCharacter>();
        character._displayName = name;
        character._speechColor = speech;
        character._defaultAnimation = idle ?? Animation("Idle");
        character._defaultFacialExpression = face ?? Expression(0.2f);
        return character;
    }

    public static float[] Weights(SimulationCharacter character)
    {
        var face = character.AnimatorHandler!.MeshWithBlendShapes!;
        var w = new float[SimulationFacialExpressionDataSO.BlendShapeCount];
        for (int i = 0; i < w.Length; i++) w[i] = face.GetBlendShapeWeight(i);
        return w;
    }
}

/// <summary>Adds the steps of a script in order, each on its own object below the script's composite, which sets
/// itself up when enabled. <see cref="Journal"/> records "run X" and "done X" for every step once attached.</summary>
internal sealed class TestScript
{
    public readonly CompositeEffect Composite;
    public readonly List<string> Journal = new();

    public TestScript(Transform? parent = null, string name = "Script")
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        Composite = o.AddComponent<CompositeEffect>();
        Composite._showLog = false;
        Composite._setupInEnable = true;
    }

    public T Add<T>(string name, string id = "") where T : SequenceEffectBase, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Composite.Transform, false);
        var step = o.AddComponent<T>();
        step._id = id;
        Composite._sequenceEffectList.Add(step);
        return step;
    }

    public SimulationSequenceSpeakEffect Speak(string name, SimulationCharacter? character, string text, float delay = 2f,
        SimulationAnimationDataSO? animation = null, SimulationFacialExpressionDataSO? face = null, string id = "")
    {
        var step = Add<SimulationSequenceSpeakEffect>(name, id);
        step._character = character;
        step._speechText = text;
        step._delayNext = delay;
        step._animation = animation;
        step._facialExpression = face;
        return step;
    }

    public SimulationSequenceCameraEffect Camera(string name, Vector3 position, Vector3 lookAt, SimulationSequenceCameraEffect? previous,
        float duration, float delay, string id = "")
    {
        var step = Add<SimulationSequenceCameraEffect>(name, id);
        step.Transform.Position = position;
        step.Transform.LookAt(lookAt);
        step._prevCamera = previous;
        step._duration = duration;
        step._delayNext = delay;
        return step;
    }

    public SimulationSequenceChoiceEffect Choice(string name, params SimulationChoiceData[] choices)
    {
        var step = Add<SimulationSequenceChoiceEffect>(name);
        step._choices = choices;
        return step;
    }

    public SimulationSequenceNextEffect Next(string name, SequenceEffectBase? target = null)
    {
        var step = Add<SimulationSequenceNextEffect>(name);
        step._nextEffect = target;
        return step;
    }

    public SimulationSequenceEndLevelEffect End(string name, bool win)
    {
        var step = Add<SimulationSequenceEndLevelEffect>(name);
        step._win = win;
        return step;
    }

    public static SimulationChoiceData Answer(string text, SimulationChoiceData.ResponseType response, SequenceEffectBase? next) =>
        new(text, response) { NextEffect = next };

    /// <summary>Records every step's start and completion (code listeners do not survive cloning: attach to the instance).</summary>
    public static void Attach(SceneObject root, List<string> journal, bool completions = true)
    {
        foreach (var step in root.GetComponentsInChildren<SequenceEffectBase>(true))
        {
            if (step is CompositeEffect or GoToSequenceStepIDEffect) continue;
            var name = step.SceneObject.Name;
            step.OnPreExecute.AddListener(() => journal.Add("run " + name));
            if (completions) step.OnExecuted.AddListener(_ => journal.Add("done " + name));
        }
    }

    public void Attach() => Attach(Composite.SceneObject, Journal);

    /// <summary>A level template: a root with the level controller and the sequencer that starts the script at
    /// <paramref name="startID"/>; <paramref name="fill"/> adds the characters and the script below it.</summary>
    public static SceneObject Level(HeadlessFixture f, string name, Action<Transform, TestScript> fill, string startID = "Start", bool controller = true)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var root = new SceneObject(name);
            if (controller) root.AddComponent<SimulationLevelController>();
            var script = new TestScript(root.Transform);
            var sequencer = root.AddComponent<GoToSequenceStepIDEffect>();
            sequencer.SetupData(script.Composite, startID);
            fill(root.Transform, script);
            return root;
        }
    }
}
