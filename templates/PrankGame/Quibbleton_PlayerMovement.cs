using System.Numerics;
using Platform;

/// <summary>
/// Moves the prank game's player by the on-screen joystick: while controllable, the knob pushed right moves the
/// player's body toward world +X and pushed up toward +Z, at <see cref="PlayerSpeed"/> units per second at full
/// deflection, with a dead zone of 0.1 on each axis. The visible figure eases after the body and faces where it
/// goes, and the camera eases after its holder.
/// </summary>
public class Quibbleton_PlayerMovement : Behaviour
{
    public const float DeadZone = 0.1f;
    public const float FollowFactor = 0.1f;
    public const float CameraKeepFactor = 0.9f;

    [ContentField] internal JoystickController? _joystick;
    [ContentField] internal Transform? _camera;
    public Rigidbody? PlayerPosition;
    public Transform? PlayerBody;
    public Transform? CameraHolder;
    public float PlayerSpeed;
    public bool IsControllable = true;
    public bool IsCameraFollowing = true;

    private GameplayManager? _manager;

    protected override void Start()
    {
        var loader = Quibbleton_LvlLoader.Instance;
        if (loader == null) Log.Error("Quibbleton_PlayerMovement - no Quibbleton_LvlLoader in the scene: no joystick and no speed", this);
        _joystick = loader?.Joystick;
        _camera = Camera.Main?.Transform;
        if (Alive(_camera) && Alive(CameraHolder)) _camera!.Rotation = CameraHolder!.Rotation;
        if (loader != null) PlayerSpeed = loader.PlayerSpeed;
        _manager = GameplayManager.Instance;
        _manager?.OnGameStart.AddListener(HandleGameStart);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager)) _manager!.OnGameStart.RemoveListener(HandleGameStart);
        _manager = null;
    }

    protected override void Update()
    {
        if (!Alive(PlayerPosition)) return;
        if (IsControllable && Alive(_joystick))
        {
            var offset = _joystick!.DeltaOffset;
            float step = PlayerSpeed * Time.DeltaTime;
            if (offset.X > DeadZone || offset.X < -DeadZone) PlayerPosition!.Position += new Vector3(-1f, 0f, 0f) * (step * offset.X);
            if (offset.Y > DeadZone || offset.Y < -DeadZone) PlayerPosition!.Position += new Vector3(0f, 0f, 1f) * (step * offset.Y);
        }
        if (!Alive(PlayerBody)) return;
        var target = PlayerPosition!.Position;
        PlayerBody!.Position = Vector3.Lerp(PlayerBody.Position, target, FollowFactor);
        PlayerBody.LookAt(target);
    }

    protected override void LateUpdate()
    {
        if (!IsCameraFollowing || !Alive(_camera) || !Alive(CameraHolder)) return;
        _camera!.Position = Vector3.Lerp(CameraHolder!.Position, _camera.Position, CameraKeepFactor);
    }

    private void HandleGameStart(int levelIndex) => Enabled = true;
}
