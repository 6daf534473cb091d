/*
 * Builds a demo with three animated figures, a portrait face and a banner, then leaves a driver
 * component to run it. Build creates the objects and fills the driver's public fields, which must
 * be set before the driver's Start reads them. Start gives each figure its first clip and launches
 * the endless tweens; Update then handles the ragdoll, the keys and the timed changes before it
 * moves a dragged target and blends the face. A clip is known throughout by its index in
 * KeyStates, and a figure by its index in Figures, which also selects its label and its style of
 * fade.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Three tinted mannequins cross-fading between clips (keys 1-9, and on their own every few
/// seconds); the middle one's hands and feet follow targets by IK (drag the spheres); the rightmost one
/// turns into a ragdoll and back on R; a close-up face changes expression through blend shapes; a tweened
/// banner on top.</summary>
[SceneEntry(30)]
public class MannequinScene : SceneBuilder
{
    public override string Name => "mannequin";
    public override string Description => "Mannequins: clips cross-fading on keys 1-9, hands and feet by IK (drag the spheres), a ragdoll on R, face blend shapes, a tweened banner";

    /// <summary>The states keys 1-9 cross-fade to.</summary>
    public static readonly string[] KeyStates =
    {
        "Idle", "Idle_Happy", "Walk", "Run", "Dance_1", "Dance_2", "Boxer_Idle", "Catwalk", "Dance_3",
    };

    public override void Build(Scene scene)
    {
        var bg = new Color(0.13f, 0.14f, 0.2f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.56f);

        // Far enough back that the outer dancers' arms stay on a 9:16 screen.
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 2.2f, 8.8f), new Vector3(0f, 1.55f, 0f));
        cam.FieldOfView = 50f;

        SceneKit.Sun(new Vector3(40f, 160f, 0f), 1.1f);

        SceneKit.CheckerGround(new Color(0.34f, 0.36f, 0.42f), new Color(0.28f, 0.3f, 0.36f), new Vector2(4f, 4f), new Vector3(1f, 1f, 1f));

        // One clip library and controller shared by the three figures.
        var clips = new MannequinClips();
        // Crossfade passes the KeyStates entries to this controller by name, so each entry needs a
        // state of the same name in it.
        var controller = MannequinController.Create(clips);
        // The camera looks back along -z, so +x is on the left of the screen.
        var left = Figure("Coral", new Color(0.95f, 0.45f, 0.4f), new Vector3(1.35f, 0f, 0f), controller);
        // Stands 0.4 nearer the camera than its neighbours; the IK spheres and the knee goal below
        // are placed relative to this spot.
        var middle = Figure("Mint", new Color(0.4f, 0.85f, 0.65f), new Vector3(0f, 0f, 0.4f), controller);
        var right = Figure("Sky", new Color(0.45f, 0.65f, 1f), new Vector3(-1.35f, 0f, 0f), controller);
        // The rightmost figure on screen falls as a ragdoll on R.
        var ragdoll = RagdollBuilder.Build(right);

        var driverObj = new SceneObject("Demo");
        var driver = driverObj.AddComponent<MannequinSceneDriver>();
        // This order is the figure index used everywhere in the driver: it picks the kind of fade
        // in Crossfade, the label and the ragdoll figure.
        driver.Figures = new[] { left.GetComponent<Animator>()!, middle.GetComponent<Animator>()!, right.GetComponent<Animator>()! };
        driver.Ragdoll = ragdoll;
        // Must stay the index of the figure that was given to RagdollBuilder, or the "ragdoll"
        // text appears over the wrong one.
        driver.RagdollFigure = 2;
        driver.Labels = new TextLabel3D[3];
        for (int i = 0; i < 3; i++)
        {
            var label = new SceneObject("Label " + i);
            // Parented without keeping the world position, so the height set next is measured from
            // the figure's own origin and the label travels with it.
            label.Transform.SetParent(driver.Figures[i].Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, 2.02f, 0f);
            var text = label.AddComponent<TextLabel3D>();
            text.FontSize = 0.16f;
            text.Color = new Color(0.92f, 0.94f, 1f);
            driver.Labels[i] = text;
        }

        // IK on the middle figure: hands and feet follow the spheres.
        var ik = middle.AddComponent<FullBodyBipedIK>();
        // Runs before the effector targets, the bend goal and its weight are set, so whatever it
        // resets cannot undo them.
        ik.EditorReset();
        var animator = middle.GetComponent<Animator>()!;
        var targets = new List<Transform>();
        // Hands come first and feet after: the driver's Start picks the size of the idle sway by
        // index, with 0 and 1 taken as hands.
        var spots = new (FullBodyBipedEffector e, HumanBone bone, Vector3 offset, Color color)[]
        {
            (FullBodyBipedEffector.LeftHand, HumanBone.LeftHand, new Vector3(0.22f, 0.32f, 0.15f), new Color(1f, 0.85f, 0.3f)),
            (FullBodyBipedEffector.RightHand, HumanBone.RightHand, new Vector3(-0.2f, -0.2f, 0.25f), new Color(1f, 0.85f, 0.3f)),
            (FullBodyBipedEffector.LeftFoot, HumanBone.LeftFoot, new Vector3(-0.1f, 0.02f, 0.05f), new Color(1f, 0.5f, 0.85f)),
            (FullBodyBipedEffector.RightFoot, HumanBone.RightFoot, new Vector3(0.18f, 0.35f, 0.25f), new Color(1f, 0.5f, 0.85f)),
        };
        // One material per distinct colour: the four spheres use two colours and so share two
        // materials.
        var sphereMats = new Dictionary<Color, Material>();
        foreach (var (effector, bone, offset, color) in spots)
        {
            var t = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            t.Name = effector + " Target";
            t.Transform.LocalScale = new Vector3(0.14f);
            if (!sphereMats.TryGetValue(color, out var mat)) sphereMats[color] = mat = SceneKit.Lit(color);
            t.GetComponent<MeshRenderer>()!.SharedMaterial = mat;
            // Uses the bone's world position at build time, so the figure must already stand in
            // its final place, which Figure has seen to. A missing bone throws here.
            t.Transform.Position = animator.GetBoneTransform(bone)!.Position + offset;
            // The solver is given the transform and not a point, so a limb follows its sphere when
            // a tween or a drag moves it.
            ik.Solver.GetEffector(effector).Target = t.Transform;
            targets.Add(t.Transform);
        }
        var kneeGoal = new SceneObject("Right Knee Goal");
        // Lands at (0.3, 0.6, 1.4), in front of the figure on the camera's side. It is left out of
        // the targets list, so it can't be dragged and stays put while the foot moves.
        kneeGoal.Transform.Position = middle.Transform.Position + new Vector3(0.3f, 0.6f, 1f);
        ik.Solver.GetChain(FullBodyBipedChain.RightLeg).BendConstraint.BendGoal = kneeGoal.Transform;
        ik.Solver.GetChain(FullBodyBipedChain.RightLeg).BendConstraint.Weight = 0.8f;
        driver.Targets = targets.ToArray();
        driver.Camera = cam;

        // A close-up face.
        var head = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        head.Name = "Portrait";
        SceneKit.Paint(head, new Color(1f, 0.82f, 0.62f));
        head.Transform.Position = new Vector3(1.25f, 3.35f, 0.2f);
        head.Transform.LocalScale = new Vector3(0.78f, 0.9f, 0.8f);
        var face = Mannequin.CreateFace("Portrait Face");
        // The head's depth scale of 0.8 gives a unit sphere a radius of 0.4, so this offset puts
        // the face on its front. The face is not a child of the head, which keeps the head's
        // uneven scale off it.
        face.Transform.Position = head.Transform.Position + new Vector3(0f, 0f, 0.4f);
        face.Transform.LocalScale = new Vector3(4.6f);
        driver.Face = face.GetComponent<BlendShapeRenderer>();
        var faceLabel = new SceneObject("Expression");
        faceLabel.Transform.Position = head.Transform.Position + new Vector3(0f, -0.62f, 0.3f);
        driver.ExpressionLabel = faceLabel.AddComponent<TextLabel3D>();
        driver.ExpressionLabel.FontSize = 0.14f;
        driver.ExpressionLabel.Color = new Color(1f, 0.9f, 0.7f);

        // The banner: a board with a title, bobbing and pulsing by tweens.
        var board = Primitives.CreatePrimitive(PrimitiveType.Cube);
        board.Name = "Banner";
        board.Transform.Position = new Vector3(-0.75f, 3.45f, 0f); // right of the portrait on screen
        board.Transform.LocalScale = new Vector3(2.1f, 0.55f, 0.06f);
        // The driver animates this material's colour for as long as the scene runs, so the banner
        // has an instance of its own that nothing else here uses.
        var boardMat = new Material(Shader.Find("Standard")) { Name = "Banner", Color = new Color(0.9f, 0.35f, 0.45f) };
        board.GetComponent<MeshRenderer>()!.SharedMaterial = boardMat;
        var title = new SceneObject("Banner Title");
        // Not parented to the board, so the board's punch and tilt leave the text undistorted. In
        // exchange the driver must bob the title with a tween of its own.
        title.Transform.Position = board.Transform.Position + new Vector3(0f, -0.02f, 0.06f);
        var titleText = title.AddComponent<TextLabel3D>();
        titleText.Text = "MANNEQUINS";
        titleText.FontSize = 0.3f;
        titleText.FaceCamera = false;
        // FaceCamera is off, so this fixed half turn is what makes the text readable from +z,
        // where the camera stands.
        title.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // read from the camera's side
        var help = new SceneObject("Help");
        help.Transform.Position = new Vector3(0f, 0.06f, 2.4f);
        var helpText = help.AddComponent<TextLabel3D>();
        helpText.Text = "keys 1-9: clips    drag the spheres: IK    R: ragdoll";
        helpText.FontSize = 0.12f;
        helpText.Color = new Color(0.75f, 0.78f, 0.9f);
        driver.Banner = board.Transform;
        driver.BannerTitle = title.Transform;
        driver.BannerMaterial = boardMat;
    }

    private static SceneObject Figure(string name, Color tint, Vector3 position, AnimatorController controller)
    {
        var m = Mannequin.Create(name, tint, controller);
        m.Transform.Position = position;
        return m;
    }
}

/// <summary>Runs the mannequin demo: keys and timed changes of clips, target dragging, expressions and the
/// banner tweens.</summary>
public sealed class MannequinSceneDriver : Behaviour
{
    public Animator[] Figures = Array.Empty<Animator>();
    /// <summary>
    /// Matched to Figures by index; ShowLabel ignores a figure that has no label here.
    /// </summary>
    public TextLabel3D[] Labels = Array.Empty<TextLabel3D>();
    /// <summary>
    /// The first two entries are treated as hands and the later ones as feet when Start sets up the
    /// sway.
    /// </summary>
    public Transform[] Targets = Array.Empty<Transform>();
    public Camera? Camera;
    public BlendShapeRenderer? Face;
    public TextLabel3D? ExpressionLabel;
    public Transform? Banner;
    public Transform? BannerTitle;
    public Material? BannerMaterial;

    /// <summary>The ragdoll R switches on and off, and the index of its figure in <see cref="Figures"/>.</summary>
    public RagdollUtility? Ragdoll;
    /// <summary>
    /// The default of -1 means no figure; ShowLabel returns at once on a negative index.
    /// </summary>
    public int RagdollFigure = -1;

    /// <summary>Set (to any value) to have the ragdoll fall on its own a moment after the start, for screenshots.</summary>
    public const string RagdollScreenshotVariable = "MANNEQUIN_SCREENSHOT_RAGDOLL";

    /// <summary>Seconds between the automatic clip changes.</summary>
    public float AutoChangeSeconds = 4f;

    /// <summary>
    /// Shape names are looked up exactly as spelled, and NextExpression skips a name the face
    /// doesn't have. An expression may combine several shapes, each driven to full weight.
    /// </summary>
    private static readonly (string label, string[] shapes)[] s_expressions =
    {
        ("happy", new[] { "Happy", "SmileOpenMouth" }),
        ("surprise", new[] { "surprise" }),
        ("wink", new[] { "EyeClosedL", "smile" }),
        ("sad", new[] { "SadMouthClosed" }),
        ("angry", new[] { "AngryMouthOpen", "SeriousAngry" }),
        ("smirk", new[] { "Smirk" }),
        ("blink", new[] { "blink" }),
    };

    /// <summary>
    /// The position of a key here is the index of its clip in KeyStates, so this list must not grow
    /// longer than that one.
    /// </summary>
    private static readonly KeyCode[] s_keys =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5,
        KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9,
    };

    /// <summary>
    /// The Time.TimeSinceStart value at which the next automatic clip change falls due.
    /// </summary>
    private float _nextChange;
    /// <summary>
    /// Advanced before it is used, so the first automatic change goes to figure 1 and not to figure
    /// 0.
    /// </summary>
    private int _autoIndex;
    /// <summary>
    /// The KeyStates index each figure was last sent to, with -1 before its first clip. It has
    /// three slots, which limits Figures to three entries.
    /// </summary>
    private readonly int[] _shown = { -1, -1, -1 };
    /// <summary>
    /// Index in Targets of the sphere being dragged, or -1 for none.
    /// </summary>
    private int _dragging = -1;
    /// <summary>
    /// The sway tween of each target, by the same index as Targets, kept so that a drag can stop
    /// it.
    /// </summary>
    private readonly TweenBase?[] _targetTweens = new TweenBase?[4];
    private int _expression = -1;
    private float[] _faceFrom = Array.Empty<float>();
    private float[] _faceTo = Array.Empty<float>();
    /// <summary>
    /// Progress from _faceFrom to _faceTo, from 0 to 1; at 1 the blend is finished and BlendFace
    /// does nothing.
    /// </summary>
    private float _faceBlend = 1f;
    /// <summary>
    /// One entry per figure, null where no face is found under the figure.
    /// </summary>
    private BlendShapeRenderer?[] _figureFaces = Array.Empty<BlendShapeRenderer?>();
    /// <summary>
    /// Time at which the ragdoll falls by itself; a negative value means this is off.
    /// </summary>
    private float _autoRagdollAt = -1f;
    private string[] _stateLabels = Array.Empty<string>();

    protected override void Start()
    {
        _figureFaces = new BlendShapeRenderer?[Figures.Length];
        // Label texts made once: the timed clip changes then allocate nothing.
        _stateLabels = new string[MannequinScene.KeyStates.Length];
        // Gives texts such as "1  Idle", numbered like the keys and not like the indices.
        for (int i = 0; i < _stateLabels.Length; i++)
            _stateLabels[i] = (i + 1).ToString(CultureInfo.InvariantCulture) + "  " + MannequinScene.KeyStates[i];
        for (int i = 0; i < Figures.Length; i++)
            _figureFaces[i] = Figures[i].Transform.Find(Mannequin.FacePath)?.SceneObject.GetComponent<BlendShapeRenderer>();

        // Start the three on different clips.
        Crossfade(0, 4, 0f);
        // The three start on indices 4, 1 and 6: Dance_1, Idle_Happy and Boxer_Idle. The label
        // texts must exist by now, because Crossfade shows them.
        Crossfade(1, 1, 0f);
        Crossfade(2, 6, 0f);
        _nextChange = AutoChangeSeconds;

        for (int i = 0; i < Targets.Length && i < _targetTweens.Length; i++)
        {
            var t = Targets[i];
            var lift = i < 2 ? new Vector3(0f, 0.16f, 0.05f) : new Vector3(0f, 0.15f, 0.08f);
            // One-way times are 1.1, 1.35, 1.6 and 1.85 seconds, so the spheres drift out of step
            // with one another.
            _targetTweens[i] = t.DoMove(t.Position + lift, 1.1f + 0.25f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        if (Banner != null)
        {
            Banner.DoLocalMoveY(Banner.LocalPosition.Y + 0.12f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            // Same distance, time and ease as the board's bob, which keeps the separate title in
            // place on it.
            BannerTitle?.DoLocalMoveY(BannerTitle.LocalPosition.Y + 0.12f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            // One round lasts 3.6 seconds: 1.5 of waiting, 0.6 of punch, 1.5 of waiting. The
            // joined tilt takes 0.3 out and 0.3 back, so it ends with the punch and the next round
            // starts level.
            Tween.Sequence()
                .AppendInterval(1.5f)
                .Append(Banner.DoPunchScale(new Vector3(0.25f, 0.12f, 0f), 0.6f, 6))
                .Join(Banner.DoLocalRotate(new Vector3(0f, 0f, 4f), 0.3f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo))
                .AppendInterval(1.5f)
                .SetLoops(-1);
        }
        BannerMaterial?.DoColor(new Color(1f, 0.62f, 0.3f), 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        NextExpression();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RagdollScreenshotVariable))) _autoRagdollAt = 0.6f;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R) || (_autoRagdollAt >= 0f && Time.TimeSinceStart >= _autoRagdollAt))
        {
            // Cleared so the timed fall happens once; otherwise the ragdoll would toggle on every
            // later frame.
            _autoRagdollAt = -1f;
            ToggleRagdoll();
        }
        for (int k = 0; k < s_keys.Length; k++)
            if (Input.GetKeyDown(s_keys[k]))
            {
                // Offsets of 0, 0.15 and 0.3 keep the figures from moving in unison on the same
                // clip.
                for (int i = 0; i < Figures.Length; i++) Crossfade(i, k, 0.15f * i);
                // A key press holds off the automatic changes for twice the usual time, 8 seconds
                // by default.
                _nextChange = Time.TimeSinceStart + AutoChangeSeconds * 2f;
            }

        if (Time.TimeSinceStart >= _nextChange)
        {
            _nextChange = Time.TimeSinceStart + AutoChangeSeconds;
            // One figure changes per interval, in turn. Figures must not be empty here, since the
            // remainder by zero throws.
            _autoIndex = (_autoIndex + 1) % Figures.Length;
            // Steps three clips on and wraps round: with nine clips, a figure on 1 goes to 4, then
            // 7, then 1 again. A key press moves it to another such cycle.
            int state = (_shown[_autoIndex] + 3) % MannequinScene.KeyStates.Length;
            Crossfade(_autoIndex, state, 0f);
            NextExpression();
        }

        Drag();
        BlendFace();
    }

    private void ToggleRagdoll()
    {
        if (Ragdoll == null) return;
        if (Ragdoll.IsRagdoll) Ragdoll.DisableRagdoll();
        else Ragdoll.EnableRagdoll();
        // ShowLabel reads the ragdoll's current state, so it has to come after the switch.
        ShowLabel(RagdollFigure);
    }

    private bool IsRagdoll(int figure) => figure == RagdollFigure && Ragdoll != null && Ragdoll.IsRagdoll;

    private void ShowLabel(int figure)
    {
        // Also covers a RagdollFigure left at -1 and a driver that was given fewer labels than
        // figures.
        if (figure < 0 || figure >= Labels.Length || figure >= _shown.Length) return;
        // The ragdoll text wins over the clip name. Crossfade still records clips meanwhile, so
        // the newest one is shown once the ragdoll is off.
        if (IsRagdoll(figure)) Labels[figure].Text = "ragdoll (R)";
        else if (_shown[figure] >= 0)
            Labels[figure].Text = _stateLabels[_shown[figure]];
    }

    // Left: fixed-time fade; middle: fade as a fraction of the state; right: fixed with a start offset.
    private void Crossfade(int figure, int state, float offset)
    {
        // Start always asks for figures 0 to 2, so a driver with fewer figures relies on this
        // return.
        if (figure >= Figures.Length) return;
        var a = Figures[figure];
        var name = MannequinScene.KeyStates[state];
        // The offset means seconds for the outer figures but a fraction of the clip for the middle
        // one. After a key press they enter at 0 s, 15% of the clip and 0.25 + 0.3 = 0.55 s.
        switch (figure)
        {
            case 0: a.CrossFadeInFixedTime(name, 0.4f, 0, offset); break;
            case 1: a.CrossFade(name, 0.3f, 0, offset); break;
            default: a.CrossFadeInFixedTime(name, 0.5f, 0, 0.25f + offset); break;
        }
        // Recorded before ShowLabel, which takes the clip's text from it.
        _shown[figure] = state;
        ShowLabel(figure);
    }

    private void Drag()
    {
        if (Camera == null || Targets.Length == 0) return;
        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            // Pick radius of 45 pixels, squared to match LengthSquared. A sphere 40 pixels away
            // gives 1600 and passes the limit of 2025; one 50 away gives 2500 and doesn't.
            float best = 45f * 45f;
            _dragging = -1;
            for (int i = 0; i < Targets.Length; i++)
            {
                var s = Camera.WorldToScreenPoint(Targets[i].Position);
                // A target behind the camera still projects to a screen position, so it is ruled
                // out by its depth.
                if (s.Z <= 0f) continue;
                float d = (new Vector2(s.X, s.Y) - new Vector2(mouse.X, mouse.Y)).LengthSquared();
                if (d < best) { best = d; _dragging = i; }
            }
            // The sway would keep writing the position and fight the drag. It is not started
            // again, so a sphere stays where it is dropped.
            if (_dragging >= 0 && _dragging < _targetTweens.Length && _targetTweens[_dragging] is { IsActive: true } tw) tw.Kill();
        }
        if (Input.GetMouseButtonUp(0)) _dragging = -1;
        if (_dragging < 0 || !Input.GetMouseButton(0)) return;

        // Move the target in the plane through it that faces the camera.
        var target = Targets[_dragging];
        var ray = Camera.ScreenPointToRay(mouse);
        var normal = Camera.Transform.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        // The ray runs almost parallel to the plane, and the division below would throw the target
        // far away.
        if (MathF.Abs(denom) < 1e-5f) return;
        // Distance along the ray to the plane. With the camera at the origin looking along +z, a
        // target at depth 8 and a ray of (0.6, 0, 0.8), t is 8 / 0.8 = 10 and the target goes to
        // (6, 0, 8), its depth unchanged.
        float t = Vector3.Dot(target.Position - ray.Origin, normal) / denom;
        if (t > 0f) target.Position = ray.Origin + ray.Direction * t;
    }

    private void NextExpression()
    {
        if (Face == null) return;
        int n = Face.BlendShapeCount;
        if (_faceFrom.Length != n) { _faceFrom = new float[n]; _faceTo = new float[n]; }
        // Starts from the weights now on the face and not from the last goal, so a change in
        // mid-blend doesn't jump.
        for (int i = 0; i < n; i++) _faceFrom[i] = Face.GetBlendShapeWeight(i);
        _expression = (_expression + 1) % s_expressions.Length;
        // Zeroes every goal first, so shapes of the previous expression that the new one doesn't
        // use fade out.
        Array.Clear(_faceTo);
        foreach (var shape in s_expressions[_expression].shapes)
        {
            int idx = Face.GetBlendShapeIndex(shape);
            if (idx >= 0) _faceTo[idx] = 100f;
        }
        _faceBlend = 0f;
        if (ExpressionLabel != null) ExpressionLabel.Text = s_expressions[_expression].label;
    }

    // Eases the face from the last expression to the new one over a third of a second, also on the figures.
    private void BlendFace()
    {
        if (Face == null || _faceBlend >= 1f) return;
        // Capped at 1 so the last step lands exactly on the goal. At 60 frames a second each step
        // adds 0.05, which takes 20 frames.
        _faceBlend = MathF.Min(1f, _faceBlend + Time.DeltaTime * 3f);
        float k = EaseFunctions.Evaluate(Ease.InOutSine, _faceBlend);
        for (int i = 0; i < _faceTo.Length; i++)
        {
            float w = _faceFrom[i] + (_faceTo[i] - _faceFrom[i]) * k;
            Face.SetBlendShapeWeight(i, w);
            // The figures' faces are written by the portrait's shape index and not by name, so
            // they must list their shapes in the same order.
            for (int f = 0; f < _figureFaces.Length; f++) _figureFaces[f]?.SetBlendShapeWeight(i, w);
        }
    }
}
