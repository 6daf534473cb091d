using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>A plain level record for every index.</summary>
public sealed class EveryLevelGenerator : LevelGeneratorBaseSO
{
    public override LevelDataBaseSerializable? GenerateLevel(int levelIndex) => new LevelDataBaseSerializable();
}

/// <summary>Counts the completions of a floating text (bound to its editor event, so clones keep it).</summary>
public sealed class CompletionCounter : Behaviour
{
    public int Count;
    public void Completed() => Count++;
}

public sealed class HudOptions
{
    public bool Lives = true;
    public bool Tutorial = true;
    public bool Progress = true;
    public bool Score = true;
    public int SavedLevel = -1;
    public bool BonusLevels;
}

/// <summary>
/// A game scene for the head-up views: the state machine with its seven states, the game-flow, level,
/// score, lives, tutorial (already played) and progress services, a 1080x1920 screen canvas scaled 1 with
/// a floating-text service whose template is a plain label, and whatever the test adds under the canvas.
/// </summary>
public sealed class HudRig
{
    public GameLogic Logic = null!;
    public GameplayManager Manager = null!;
    public LevelManager Levels = null!;
    public ScoreManager? Score;
    public LivesController? Lives;
    public TutorialManager? Tutorial;
    public ProgressController? Progress;
    public FloatingTextUI Floating = null!;
    public RectTransform Canvas = null!;
    public RectTransform Middle = null!;
    public SceneObject Template = null!;

    public static readonly Type[] StateTypes =
    {
        typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
        typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
    };

    public static HudRig Build(HeadlessFixture f, Action<HudRig>? views = null, HudOptions? options = null)
    {
        var o = options ?? new HudOptions();
        Screen.SetResolution(1080, 1920);
        var rig = new HudRig();
        rig.Template = WordTemplate(f, duration: 1f);
        var generator = DataAsset.Create<EveryLevelGenerator>("Levels");
        if (o.SavedLevel >= 0) f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, o.SavedLevel);
        if (o.Tutorial) f.Runtime.Prefs.SetInt(TutorialManager.PPKey_DidPlayTutorial, 1);
        f.BuildScene(_ =>
        {
            var logicObject = new SceneObject("GameLogic");
            rig.Logic = logicObject.AddComponent<GameLogic>();
            foreach (var t in StateTypes)
            {
                var child = new SceneObject(t.Name);
                child.Transform.SetParent(logicObject.Transform, false);
                var s = (State)child.AddComponent(t);
                rig.Logic.States.Add(s);
                if (t == typeof(GameStateMenu)) rig.Logic.InitialState = s;
            }
            var managers = new SceneObject("Managers");
            rig.Manager = managers.AddComponent<GameplayManager>();
            rig.Levels = managers.AddComponent<LevelManager>();
            rig.Levels.LevelSourceType = LevelSourceType.Generator;
            rig.Levels.LevelGenerator = generator;
            rig.Levels.UseBonusLevels = o.BonusLevels;
            if (o.Score) rig.Score = managers.AddComponent<ScoreManager>();
            if (o.Lives)
            {
                rig.Lives = managers.AddComponent<LivesController>();
                managers.AddComponent<LivesBridge>();
            }
            if (o.Tutorial) rig.Tutorial = managers.AddComponent<TutorialManager>();
            if (o.Progress) rig.Progress = managers.AddComponent<ProgressController>();

            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.AddComponent<Canvas>();
            rig.Canvas = (RectTransform)canvasObject.Transform;
            var middle = new SceneObject("Middle", true);
            rig.Middle = (RectTransform)middle.Transform;
            rig.Middle.SetParent(rig.Canvas, false);
            rig.Floating = canvasObject.AddComponent<FloatingTextUI>();
            rig.Floating.FloatingTextWordTemplate = rig.Template;
            rig.Floating.FloatingTextScreenMiddleRoot = rig.Middle;
            views?.Invoke(rig);
        });
        f.Step();
        return rig;
    }

    /// <summary>A floating-text template: a label with a disabled <see cref="FloatingText"/> that rises by
    /// 100 units along a linear curve, its completions counted.</summary>
    public static SceneObject WordTemplate(HeadlessFixture f, float duration, string name = "Word")
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject(name, true);
            var label = o.AddComponent<Text>();
            var floating = o.AddComponent<FloatingText>();
            floating.Enabled = false;
            floating.Duration = duration;
            floating.Text = label;
            floating.PositionOffset = new Vector3(0f, 100f, 0f);
            floating.GraphicsToColor.Add(label);
            var counter = o.AddComponent<CompletionCounter>();
            floating.OnCompleted.Bind(counter.Completed);
            return o;
        }
    }

    public State? Current => Logic.CurrentState;

    /// <summary>From the menu into play, as a start button does.</summary>
    public void Play() => Logic.ChangeState<GameStateSetup>();

    /// <summary>Every floating text in the scene, in creation order.</summary>
    public static List<FloatingText> Items()
    {
        var list = new List<FloatingText>();
        EngineObject.FindObjectsOfType(list, true);
        return list;
    }

    /// <summary>The texts of the floating texts in the scene, in creation order.</summary>
    public static List<string> ItemTexts()
    {
        var texts = new List<string>();
        foreach (var item in Items()) texts.Add(item.Text?.Text ?? item.RichText?.Text ?? "");
        return texts;
    }
}
