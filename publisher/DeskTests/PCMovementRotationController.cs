/*
 * Each Update first turns TargetTransform by the mouse movement since the stored position, then
 * builds a velocity from the held keys and moves the target along its own, already turned axes.
 * _lastMousePosition and _totalShiftTime carry over between frames: one is the base of the next
 * turn, the other the boost built up by Left Shift. Awake falls back to the object's own
 * transform, and Update does nothing while the target is not alive.
 */
using System.Numerics;
using Platform;

/// <summary>Free flight for a camera or an object: the mouse turns it while the right button is held, WASD
/// and Q/E move it along its own axes, Shift speeds it up the longer it is held, Space keeps its height.</summary>
public class PCMovementRotationController : Behaviour
{
    public Transform? TargetTransform;
    public bool RightClickMustBeDown = true;
    public float MainSpeed = 10f;
    public float ShiftAdd = 25f;
    public float MaxShift = 100f;
    public float CamSensitivity = 0.25f;
    [ContentField] internal Vector3 _lastMousePosition = new(255f, 255f, 255f);
    [ContentField] internal float _totalShiftTime = 1f;

    /// <summary>The velocity of the last move, in the target's own axes.</summary>
    public Vector3 Velocity { get; private set; }

    protected override void Awake()
    {
        if (!EngineObject.Alive(TargetTransform)) TargetTransform = Transform;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        var target = TargetTransform!;
        var mouse = Input.MousePosition;
        bool held = Input.GetMouseButton(1);
        // The frame of the press is left out: the stored position may still date from the last
        // drag, and the target would jump by the whole distance between the two.
        if (RightClickMustBeDown && held && !Input.GetMouseButtonDown(1))
        {
            var d = mouse - _lastMousePosition;
            var e = target.EulerAngles;
            target.EulerAngles = new Vector3(e.X - d.Y * CamSensitivity, e.Y + d.X * CamSensitivity, 0f);
        }
        if (!RightClickMustBeDown || held) _lastMousePosition = mouse;

        var input = GetBaseInput();
        float dt = Time.DeltaTime;
        Vector3 velocity;
        if (Input.GetKey(KeyCode.LeftShift))
        {
            _totalShiftTime += dt;
            velocity = input * _totalShiftTime * ShiftAdd;
            // Each axis is limited on its own. With the default values one key reaches the limit
            // of 100 when the total is 4, three seconds after starting from 1.
            velocity = Vector3.Clamp(velocity, new Vector3(-MaxShift), new Vector3(MaxShift));
        }
        else
        {
            // Without Shift the boost halves every frame down to 1: 8 becomes 4, 2, then 1.
            _totalShiftTime = Math.Clamp(_totalShiftTime * 0.5f, 1f, 1000f);
            velocity = input * MainSpeed;
        }
        Velocity = velocity;

        // Taken before the move, so that Space can undo its vertical part.
        float height = target.Position.Y;
        target.Translate(velocity * dt, Space.Self);
        if (Input.GetKey(KeyCode.Space))
        {
            var p = target.Position;
            target.Position = new Vector3(p.X, height, p.Z);
        }
    }

    public static Vector3 GetBaseInput()
    {
        var v = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) v += new Vector3(0f, 0f, 1f);
        if (Input.GetKey(KeyCode.S)) v += new Vector3(0f, 0f, -1f);
        if (Input.GetKey(KeyCode.A)) v += new Vector3(-1f, 0f, 0f);
        if (Input.GetKey(KeyCode.D)) v += new Vector3(1f, 0f, 0f);
        if (Input.GetKey(KeyCode.Q)) v += new Vector3(0f, -1f, 0f);
        if (Input.GetKey(KeyCode.E)) v += new Vector3(0f, 1f, 0f);
        return v;
    }
}
