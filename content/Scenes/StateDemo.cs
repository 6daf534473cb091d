/*
 * Builds a playable demo of a state machine in code, then drives it by polling once per frame.
 * Build runs first and wires everything: level templates go into the level data, each row of the
 * state table becomes a state object with its own group of shapes, and the buttons are bound to
 * state changes. The states must be in logic.States before the buttons look them up. During play,
 * StateDemoLevel spawns and removes the current level's copy, while StateDemoDriver turns keys
 * into state changes and refreshes the texts and buttons that Build handed to it.
 */
using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// The game state machine at work: each of the seven game states shows its own group of shapes and a
/// label; a Play button starts a level, W wins and L loses it, and the result's button moves on to the
/// next level (or the same one after a loss), whose number is shown.
/// </summary>
[SceneEntry(0)]
public sealed class StateDemoScene : SceneBuilder
{
    public override string Name => "state-demo";
    public override string Description => "The seven game states and the level loop: Play, then W wins / L loses, Next / Retry";

    /// <summary>
    /// Each label is used three times: as the state object's name, which the driver shows on
    /// screen, as the group's name and as the 3D text. The row's position also picks the shapes and
    /// their rotation in StateGroup, so reordering rows changes how the groups look.
    /// </summary>
    private static readonly (Type type, string label, Color color)[] States =
    {
        (typeof(GameStateMenu), "Menu", new Color(0.25f, 0.55f, 0.95f)),
        (typeof(GameStateSetup), "Setup", new Color(0.6f, 0.6f, 0.65f)),
        (typeof(GameStateGameplay), "Gameplay", new Color(0.3f, 0.8f, 0.4f)),
        (typeof(GameStatePaused), "Paused", new Color(0.95f, 0.8f, 0.2f)),
        (typeof(GameStateGameOver), "Game Over", new Color(0.9f, 0.25f, 0.25f)),
        (typeof(GameStateLevelWon), "Level Won", new Color(1f, 0.6f, 0.15f)),
        (typeof(GameStatePostOver), "Post Over", new Color(0.7f, 0.4f, 0.9f)),
    };

    public override void Build(Scene scene)
    {
        var camera = SceneKit.MainCamera(new Color(0.12f, 0.14f, 0.2f)).SceneObject;
        camera.Transform.Position = new Vector3(0f, 3.2f, -9f);
        camera.Transform.Rotation = Rotations.Euler(12f, 0f, 0f);
        camera.AddComponent<CameraManager>();

        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.1f);
        RenderSettings.AmbientLight = new Color(0.35f, 0.37f, 0.42f);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        SceneKit.Tint(ground, new Color(0.22f, 0.25f, 0.3f));

        var canvas = UiKit.Canvas("Canvas");
        UiKit.EventSystem();
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var stateText = UiKit.Label("State", canvas.Transform, top, new Vector2(0f, -120f), new Vector2(1000f, 110f), "", 80f, Color.White, style: FontStyle.Bold);
        var levelText = UiKit.Label("Level", canvas.Transform, top, new Vector2(0f, -230f), new Vector2(1000f, 80f), "", 56f, new Color(0.85f, 0.9f, 1f));
        var hint = UiKit.Label("Hint", canvas.Transform, bottom, new Vector2(0f, 420f), new Vector2(1000f, 70f), "", 44f, new Color(0.8f, 0.85f, 0.9f));

        // The game flow.
        var flow = new SceneObject("GameFlow");
        var levels = flow.AddComponent<LevelManager>();
        levels.LevelSourceType = LevelSourceType.LoopData;
        var data = DataAsset.Create<LevelDataManager>("StateDemoLevels");
        var levelColors = new[] { new Color(0.95f, 0.35f, 0.35f), new Color(0.35f, 0.8f, 0.95f), new Color(0.95f, 0.85f, 0.3f) };
        // Level i gets i + 1 cubes in its own colour, so adding a colour to the array adds a
        // level.
        for (int i = 0; i < levelColors.Length; i++)
        {
            var so = DataAsset.Create<LevelDataTemplateSO>("Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            so.LevelData.Template = LevelTemplate(i, levelColors[i]);
            data.LevelData.Add(so);
        }
        levels.LevelDataManager = data;

        var gameplay = flow.AddComponent<GameplayManager>();
        var level = flow.AddComponent<StateDemoLevel>();
        gameplay.GameplayBehaviourList.Add(level);

        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        var driver = logicObject.AddComponent<StateDemoDriver>();
        driver.StateText = stateText;
        driver.LevelText = levelText;
        driver.HintText = hint;

        State? menu = null;
        for (int i = 0; i < States.Length; i++)
        {
            var (type, label, color) = States[i];
            var stateObject = new SceneObject(label);
            stateObject.Transform.SetParent(logicObject.Transform, false);
            // The cast throws if a type in the table does not derive from State.
            var state = (State)stateObject.AddComponent(type);
            var group = StateGroup(label, color, i);
            state.ObjectToActivate = group;
            // Groups start hidden; the state holds its group through ObjectToActivate.
            group.SetActive(false);
            logic.States.Add(state);
            if (type == typeof(GameStateMenu)) menu = state;
        }
        // The loop sets menu only when it meets the GameStateMenu row, so that row must stay in
        // the table.
        logic.InitialState = menu!;

        // Buttons shown by the menu and result states.
        var play = UiKit.Button("Play", canvas.Transform, bottom, new Vector2(0f, 260f), new Vector2(520f, 150f), "PLAY", new Color(0.2f, 0.7f, 0.35f));
        var playEffect = play.SceneObject.AddComponent<EffectChangeGameState>();
        // Find returns null when no state matches, so this lookup has to come after the loop that
        // fills logic.States.
        playEffect.GameState = logic.States.Find(s => s is GameStateSetup);
        play.OnClick.Bind(playEffect.Execute);
        // The three buttons share one position and size, and rely on the driver to show only the
        // one that fits the state.
        driver.PlayButton = play.SceneObject;

        var next = UiKit.Button("Next", canvas.Transform, bottom, new Vector2(0f, 260f), new Vector2(520f, 150f), "NEXT", new Color(1f, 0.55f, 0.1f));
        // Next and Retry both lead to this same state. Whether the level advances or repeats is
        // not decided by the buttons.
        var postOver = logic.States.Find(st => st is GameStatePostOver)!;
        next.OnClick.Bind(postOver.ChangeToThisState);
        driver.NextButton = next.SceneObject;

        var retry = UiKit.Button("Retry", canvas.Transform, bottom, new Vector2(0f, 260f), new Vector2(520f, 150f), "RETRY", new Color(0.85f, 0.25f, 0.25f));
        retry.OnClick.Bind(postOver.ChangeToThisState);
        driver.RetryButton = retry.SceneObject;
    }

    private static SceneObject StateGroup(string label, Color color, int index)
    {
        var group = new SceneObject(label + " Group");
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        for (int k = 0; k < 3; k++)
        {
            // The modulo wraps the shape list, so neighbouring states show different mixes: index
            // 3 gives cylinder, cube, sphere.
            var p = Primitives.CreatePrimitive(shapes[(index + k) % shapes.Length]);
            p.Transform.SetParent(group.Transform, false);
            p.Transform.LocalPosition = new Vector3(-2.2f + 2.2f * k, 0.75f, 2f);
            p.Transform.LocalRotation = Rotations.Euler(0f, 25f * k + 10f * index, 0f);
            // The factors are 0.75, 0.9 and 1.05, so the shapes brighten from left to right around
            // the base colour.
            float shade = 0.75f + 0.15f * k;
            SceneKit.Tint(p, new Color(color.R * shade, color.G * shade, color.B * shade, 1f));
        }
        var labelObject = new SceneObject(label + " Label");
        labelObject.Transform.SetParent(group.Transform, false);
        labelObject.Transform.LocalPosition = new Vector3(0f, 2.6f, 2f);
        var text = labelObject.AddComponent<TextLabel3D>();
        text.Text = label;
        text.FontSize = 0.8f;
        text.Color = color;
        return group;
    }

    private static SceneObject LevelTemplate(int index, Color color)
    {
        // The root and all its cubes are created inside this scope, which is disposed only after
        // the finished root has been picked as the return value.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Level " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int k = 0; k <= index; k++)
            {
                var p = Primitives.CreatePrimitive(PrimitiveType.Cube);
                p.Transform.SetParent(root.Transform, false);
                p.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
                // Subtracting half the index centres the row on x = 0: index 1 gives -0.6 and 0.6,
                // index 2 gives -1.2, 0 and 1.2.
                p.Transform.LocalPosition = new Vector3((k - index * 0.5f) * 1.2f, 0.4f, -1.5f);
                SceneKit.Tint(p, color);
                p.AddComponent<Spinner>();
            }
            return root;
        }
    }
}

/// <summary>Puts the current level's template in the scene while the level is set up.</summary>
public sealed class StateDemoLevel : GameplayBehaviourBase
{
    private SceneObject? _instance;

    public override void Setup()
    {
        // With no level manager, no level data of this type or no template, nothing is spawned and
        // _instance keeps its value. The field holds a single copy, so each Setup needs an Unsetup
        // before the next one.
        if (LevelManager.Instance?.CurrentLevelData is LevelDataTemplateSerializable data && data.Template != null)
            _instance = Instantiate(data.Template);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (_instance != null) Destroy(_instance);
        // Clearing the reference makes a repeated Unsetup harmless and lets go of the destroyed
        // copy.
        _instance = null;
    }
}

/// <summary>Turns slowly; shows that a level is running.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 60f;
    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate; 60 degrees per second
    /// is one turn in six seconds.
    /// </summary>
    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Shows the state and level, the buttons that fit the state, and takes the demo's keys.</summary>
public sealed class StateDemoDriver : Behaviour
{
    public Text? StateText;
    public Text? LevelText;
    public Text? HintText;
    public SceneObject? PlayButton;
    public SceneObject? NextButton;
    public SceneObject? RetryButton;
    private State? _shown;
    /// <summary>
    /// Starting at -1 differs from the fallback level 0, so the first refresh happens even if the
    /// state is still null.
    /// </summary>
    private int _levelShown = -1;

    protected override void Update()
    {
        var logic = GameLogic.Instance;
        var gameplay = GameplayManager.Instance;
        if (logic == null || gameplay == null) return;
        var state = logic.CurrentState;

        // The chain tests the state read once above, so at most one action runs per frame. That
        // keeps a single press of P from pausing and resuming at once.
        if (state is GameStateMenu && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
            logic.ChangeState<GameStateSetup>();
        else if (state is GameStateGameplay)
        {
            if (Input.GetKeyDown(KeyCode.W)) gameplay.GameWon();
            else if (Input.GetKeyDown(KeyCode.L)) gameplay.GameOver();
            else if (Input.GetKeyDown(KeyCode.P)) logic.ChangeState<GameStatePaused>();
        }
        else if (state is GameStatePaused && Input.GetKeyDown(KeyCode.P)) logic.ChangeState<GameStateGameplay>();
        else if ((state is GameStateLevelWon || state is GameStateGameOver) && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.N)))
            logic.ChangeState<GameStatePostOver>();

        // Read again because a key handled above may have changed the state, which lets the
        // display follow in the same frame.
        state = logic.CurrentState;
        int level = LevelManager.Instance?.CurrentLevelIndex ?? 0;
        // Texts and buttons are touched only when the state or the level differs from what was
        // last shown.
        if (state == _shown && level == _levelShown) return;
        _shown = state;
        _levelShown = level;
        if (StateText != null) StateText.Text = state == null ? "" : state.SceneObject.Name;
        if (LevelText != null) LevelText.Text = "Level " + LevelManager.LevelNumberText(level);
        if (HintText != null)
            HintText.Text = state switch
            {
                GameStateMenu => "Tap PLAY (or Enter)",
                GameStateGameplay => "W: win   L: lose   P: pause",
                GameStatePaused => "P: resume",
                GameStateLevelWon => "Well done! NEXT (or Enter)",
                GameStateGameOver => "Try again: RETRY (or Enter)",
                _ => "",
            };
        // Type tests are false for null, so with no current state all three buttons are hidden.
        PlayButton?.SetActive(state is GameStateMenu);
        NextButton?.SetActive(state is GameStateLevelWon);
        RetryButton?.SetActive(state is GameStateGameOver);
    }
}
