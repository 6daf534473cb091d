using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Tab switches the camera between free flight and drag-panning; while it pans, a left press pans
/// instead of sending the agent.</summary>
public sealed class DeskTestsCameraMode : Behaviour
{
    public PCMovementRotationController? Flight;
    public GameplayBehaviourInputManagerDraggable? Drag;
    public TestNavMeshSurfaceTargeting? Targeting;
    public Text? ModeLabel;
    public bool Panning;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Tab)) return;
        Panning = !Panning;
        Apply();
    }

    private void Apply()
    {
        if (EngineObject.Alive(Flight)) Flight!.Enabled = !Panning;
        if (EngineObject.Alive(Drag)) Drag!.Enabled = Panning;
        if (EngineObject.Alive(Targeting)) Targeting!.Enabled = !Panning;
        if (EngineObject.Alive(ModeLabel))
            ModeLabel!.Text = Panning ? "Tab: drag to pan the camera" : "Tab: free flight (right button looks, WASDQE, Shift, Space)";
    }
}

/// <summary>Turns the collider's object and draws the box <see cref="DebugTestColliderBounds"/> works out for it.</summary>
public sealed class DeskTestsBoundsView : Behaviour
{
    public DebugTestColliderBounds? Bounds;
    public LineRenderer? Box;
    public float DegreesPerSecond = 40f;

    // A path over all twelve edges of a box with corners numbered by their signs (x, y, z).
    private static readonly int[] s_path = { 0, 1, 3, 2, 0, 4, 5, 7, 6, 4, 5, 1, 3, 7, 6, 2 };

    protected override void Update()
    {
        if (!EngineObject.Alive(Bounds) || !EngineObject.Alive(Box)) return;
        Bounds!.Transform.Rotate(new Vector3(DegreesPerSecond * 0.35f, DegreesPerSecond, 0f) * Time.DeltaTime, Space.World);
        Bounds.Recalculate();
        var b = Bounds.TransformedBounds;
        var line = Box!;
        if (line.PositionCount != s_path.Length) line.PositionCount = s_path.Length;
        for (int i = 0; i < s_path.Length; i++)
        {
            int c = s_path[i];
            var sign = new Vector3((c & 1) != 0 ? 1f : -1f, (c & 2) != 0 ? 1f : -1f, (c & 4) != 0 ? 1f : -1f);
            line.SetPosition(i, b.Center + sign * b.Extents);
        }
    }
}

/// <summary>Moves the sphere the particle kill follows to and fro across the particle field.</summary>
public sealed class DeskTestsSweep : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float Period = 4f;

    protected override void Update()
    {
        float t = 0.5f - 0.5f * MathF.Cos(Time.TimeSinceStart * MathF.PI * 2f / Period);
        Transform.Position = Vector3.Lerp(From, To, t);
    }
}

/// <summary>Shows what the reflection target last reported.</summary>
public sealed class DeskTestsReflectionLog : Behaviour
{
    public Text? Label;
    public TestReflectionTarget? Target;
    private string _field = "-", _property = "-";
    private int _calls;

    public void FieldChanged(string value) { _field = value; Show(); }
    public void PropertyChanged(string value) { _property = value; Show(); }
    public void MethodCalled() { _calls++; Show(); }

    protected override void Start() => Show();

    private void Show()
    {
        if (EngineObject.Alive(Label))
            Label!.Text = "field " + _field + "   property " + _property + "   calls " + _calls.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>With DESK_TESTS_SCRIPT set: presses the sprite's override button and clicks the floor, so a
/// screenshot shows the walked vertex and the agent's path.</summary>
public sealed class DeskTestsScript : Behaviour
{
    public const string EnvironmentVariable = "DESK_TESTS_SCRIPT";
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public Vector2 FloorClick;
    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        float height = Screen.Height;
        var button = new Vector2(110f, height - 65f);
        // The host reports its own pointer every frame, so the script places it again for the release.
        Click(new Vector2(110f, height - 115f), 10);
        for (int i = 0; i < 4; i++) Click(button, 20 + i * 4);
        Click(FloorClick, 50);
    }

    private void Click(Vector2 at, int frame)
    {
        _script.MoveTo(at, frame).PressButton(0, frame).MoveTo(at, frame + 1).ReleaseButton(0, frame + 1);
    }
}
