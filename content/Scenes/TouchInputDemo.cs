using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Cycles the scene's input forms with Tab: only the active form is set up, the others stay stopped,
/// and each form's view shows with it.</summary>
public sealed class TouchInputForms : GameplayBehaviourBase
{
    public List<GameplayBehaviourBase> Forms = new();
    /// <summary>Shown while the form of the same index is active (entries may be empty).</summary>
    public List<SceneObject?> Views = new();
    public Text? Label;
    public int Current;

    private static readonly string[] s_labels =
    {
        "Form: Drag   (Tab: next)", "Form: Joystick   (Tab: next)", "Form: Press   (Tab: next)", "Form: Aim   (Tab: next)",
    };

    private bool _playing;

    public override void Setup()
    {
        _playing = true;
        Apply();
    }

    public override void Pause() => _playing = false;

    // The gameplay manager resumed every form: stop those that are not active again.
    public override void Resume()
    {
        _playing = true;
        Apply();
    }

    public override void Stop() => _playing = false;

    public override void Unsetup(bool isQuittingGameplay) => _playing = false;

    protected override void Update()
    {
        if (!_playing || Forms.Count == 0 || !Input.GetKeyDown(KeyCode.Tab)) return;
        Forms[Current].Stop();
        Current = (Current + 1) % Forms.Count;
        Forms[Current].Setup();
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < Forms.Count; i++)
        {
            if (i != Current) Forms[i].Stop();
            if (i < Views.Count) Views[i]?.SetActive(i == Current);
        }
        if (Label != null) Label.Text = s_labels[Current % s_labels.Length];
    }
}

/// <summary>Draws a drag as a trail of dots between a press mark and a release mark.</summary>
public sealed class TouchInputTrail : Behaviour
{
    public GameplayBehaviourInputManagerDraggable? Drag;
    public List<Image> Dots = new();
    public Image? PressMark;
    public Image? ReleaseMark;
    /// <summary>Pixels between dots.</summary>
    public float Spacing = 9f;

    private int _next;
    private Vector3 _last;

    protected override void Start()
    {
        if (Drag == null) return;
        Drag.OnDragPressed.AddListener(OnPressed);
        Drag.OnDragChangedNewPosition.AddListener(OnMoved);
        Drag.OnDragReleasedPosition.AddListener(OnReleased);
    }

    private void OnPressed(Vector3 p)
    {
        for (int i = 0; i < Dots.Count; i++) Dots[i].Enabled = false;
        Place(PressMark, p);
        if (ReleaseMark != null) ReleaseMark.Enabled = false;
        _next = 0;
        _last = p;
    }

    private void OnMoved(Vector3 p)
    {
        if (Dots.Count == 0 || Vector3.Distance(p, _last) < Spacing) return;
        Place(Dots[_next % Dots.Count], p);
        _next++;
        _last = p;
    }

    private void OnReleased(Vector3 p) => Place(ReleaseMark, p);

    private static void Place(Image? image, Vector3 p)
    {
        if (image == null) return;
        image.Transform.Position = p;
        image.Enabled = true;
    }
}

/// <summary>Pops a fading ring at every press of the press form.</summary>
public sealed class TouchInputPressMarks : Behaviour
{
    public InputManagerPressDown? Press;
    public List<Image> Marks = new();
    public Color Tint = new(1f, 0.85f, 0.3f);
    public float Life = 1.2f;

    private float[] _age = Array.Empty<float>();
    private int _next;

    protected override void Start()
    {
        _age = new float[Marks.Count];
        for (int i = 0; i < Marks.Count; i++)
        {
            _age[i] = Life;
            Marks[i].Enabled = false;
        }
        Press?.OnTouch.AddListener(OnTouch);
    }

    private void OnTouch(Vector3 p)
    {
        if (Marks.Count == 0) return;
        var mark = Marks[_next];
        mark.Transform.Position = p;
        mark.Enabled = true;
        _age[_next] = 0f;
        _next = (_next + 1) % Marks.Count;
    }

    protected override void Update()
    {
        for (int i = 0; i < Marks.Count; i++)
        {
            if (_age[i] >= Life) continue;
            _age[i] += Time.DeltaTime;
            float u = Math.Min(1f, _age[i] / Life);
            var mark = Marks[i];
            mark.Transform.LocalScale = new Vector3(0.6f + 0.8f * u, 0.6f + 0.8f * u, 1f);
            mark.Color = new Color(Tint.R, Tint.G, Tint.B, 1f - u);
            if (u >= 1f) mark.Enabled = false;
        }
    }
}

/// <summary>Shows an arrow in the direction of each recognised swipe for a moment.</summary>
public sealed class TouchInputSwipeArrow : Behaviour
{
    public SwipeGestureRecognizer? Recognizer;
    public Image? Arrow;
    public Text? Label;
    public float ShowTime = 1.4f;

    private static readonly string[] s_texts = { "Swipe: Up", "Swipe: Down", "Swipe: Right", "Swipe: Left" };
    private static readonly float[] s_angles = { 90f, 270f, 0f, 180f };

    private float _age = float.MaxValue;

    protected override void Start()
    {
        if (Arrow != null) Arrow.Enabled = false;
        Recognizer?.OnSwipeCompleted.AddListener(OnSwipe);
    }

    private void OnSwipe(SwipeDirection direction)
    {
        int i = (int)direction;
        if ((uint)i >= (uint)s_texts.Length) return;
        if (Arrow != null)
        {
            Arrow.Transform.LocalRotation = Rotations.Euler(0f, 0f, s_angles[i]);
            Arrow.Enabled = true;
        }
        if (Label != null) Label.Text = s_texts[i];
        _age = 0f;
    }

    protected override void Update()
    {
        if (_age >= ShowTime || Arrow == null) return;
        _age += Time.UnscaledDeltaTime;
        float fade = Math.Clamp((ShowTime - _age) / 0.4f, 0f, 1f);
        var c = Arrow.Color;
        Arrow.Color = new Color(c.R, c.G, c.B, fade);
        if (_age >= ShowTime) Arrow.Enabled = false;
    }
}

/// <summary>A row of cards with the chosen one raised and lit.</summary>
public sealed class TouchInputCards : Behaviour
{
    public List<Image> Cards = new();
    public Color Normal = new(0.32f, 0.36f, 0.46f);
    public Color Chosen = new(0.35f, 0.75f, 1f);

    public void Show(int index)
    {
        for (int i = 0; i < Cards.Count; i++)
        {
            bool chosen = i == index;
            Cards[i].Color = chosen ? Chosen : Normal;
            Cards[i].Transform.LocalScale = chosen ? new Vector3(1.18f, 1.18f, 1f) : Vector3.One;
        }
    }
}

/// <summary>Turns the ring by the horizontal value (degrees of yaw).</summary>
public sealed class TouchInputRing : Behaviour
{
    public HorizontalPositionInput? Value;

    protected override void LateUpdate()
    {
        if (Value != null) Transform.LocalRotation = Rotations.Euler(0f, Value.CurrentValue, 0f);
    }
}

/// <summary>A ball on the floor steered by the joystick's offset (x positive to the left).</summary>
public sealed class TouchInputBall : Behaviour
{
    public GameplayBehaviourInputManagerJoystick? Joystick;
    public float Speed = 4f;
    public Vector2 HalfArea = new(3.5f, 2.5f);
    public Vector3 Home;

    private Vector2 _delta;

    protected override void Start() => Joystick?.OnJoystickDeltaChanged.AddListener(OnDelta);

    private void OnDelta(Vector2 delta) => _delta = delta;

    public void ResetPosition()
    {
        Transform.Position = Home;
        _delta = Vector2.Zero;
    }

    protected override void Update()
    {
        if (_delta == Vector2.Zero) return;
        var p = Transform.Position + new Vector3(-_delta.X, 0f, _delta.Y) * (Speed * Time.DeltaTime);
        p.X = Math.Clamp(p.X, Home.X - HalfArea.X, Home.X + HalfArea.X);
        p.Z = Math.Clamp(p.Z, Home.Z - HalfArea.Y, Home.Z + HalfArea.Y);
        Transform.Position = p;
    }
}

/// <summary>A box on the plane z = 0 moved by the pointer mover.</summary>
public sealed class TouchInputBox : Behaviour, IProxyMovable
{
    /// <summary>Lowest x and y, then highest x and y.</summary>
    public Vector4 Area = new(-3f, 0f, 3f, 4f);
    public Vector3 Home;

    public void MoveBy(Vector2 delta)
    {
        var p = Transform.Position + new Vector3(delta.X, delta.Y, 0f);
        p.X = Math.Clamp(p.X, Area.X, Area.Z);
        p.Y = Math.Clamp(p.Y, Area.Y, Area.W);
        Transform.Position = p;
    }

    public void ResetPosition() => Transform.Position = Home;
}

/// <summary>Throws a dart at the aimed point on the board (the plane z = 0) and starts aiming again once it
/// has landed, while the aim is the active form.</summary>
public sealed class TouchInputDart : Behaviour
{
    public InputManagerDoubleAxisAim? Aim;
    public Vector3 Home;
    public float FlightTime = 0.35f;
    public float RestTime = 1.3f;

    private Vector3 _from, _to;
    private float _t = -1f;
    private float _rest = -1f;

    protected override void Start()
    {
        Transform.Position = Home;
        Aim?.OnAimComplete.AddListener(Fire);
    }

    private void Fire(Vector3 screenPoint)
    {
        var cameras = CameraManager.Instance;
        if (cameras == null) return;
        _from = Home;
        _to = cameras.GetZ0WorldPosition(screenPoint);
        _t = 0f;
        _rest = -1f;
        Transform.Position = _from;
        Transform.LookAt(_to);
    }

    protected override void Update()
    {
        if (_t >= 0f)
        {
            _t += Time.DeltaTime / FlightTime;
            float u = Math.Min(1f, _t);
            var p = Vector3.Lerp(_from, _to, u) + new Vector3(0f, 1.2f * u * (1f - u), 0f);
            Transform.Position = p;
            if (u < 1f) return;
            _t = -1f;
            _rest = 0f;
            return;
        }
        if (_rest < 0f) return;
        _rest += Time.DeltaTime;
        if (_rest < RestTime) return;
        _rest = -1f;
        if (Aim != null && Aim.IsUpdatingInGameplay && Aim.CurrentState == DoubleAxisStateType.Hidden) Aim.StartAiming();
    }
}

/// <summary>A white flash over the whole screen that fades out.</summary>
public sealed class TouchInputFlash : Behaviour
{
    public Image? Cover;
    public float FadeTime = 0.35f;

    private float _age = float.MaxValue;

    protected override void Start()
    {
        if (Cover != null) Cover.Enabled = false;
    }

    public void Flash()
    {
        _age = 0f;
        if (Cover != null) Cover.Enabled = true;
    }

    protected override void Update()
    {
        if (_age >= FadeTime || Cover == null) return;
        _age += Time.UnscaledDeltaTime;
        float a = Math.Max(0f, 1f - _age / FadeTime) * 0.85f;
        Cover.Color = new Color(1f, 1f, 1f, a);
        if (_age >= FadeTime) Cover.Enabled = false;
    }
}

/// <summary>Puts the ring, the box and the ball back (pressed through the pointer-down relay).</summary>
public sealed class TouchInputReset : Behaviour
{
    public HorizontalPositionInput? Ring;
    public TouchInputBox? Box;
    public TouchInputBall? Ball;

    public void ResetAll()
    {
        Ring?.ResetPosition();
        Box?.ResetPosition();
        Ball?.ResetPosition();
    }
}
