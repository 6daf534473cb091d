using System.Numerics;
using Platform;

/// <summary>
/// One tappable object of the tapping minigame: drifts at its speed along its direction, vanishes when tapped,
/// and, with a positive <see cref="DelayToDestroy"/>, goes by itself once that time is up.
/// </summary>
public class ZembrookMinigameCustomTappingObjectController : Behaviour
{
    internal const string CustomDestroyName = "CustomDestroy";

    internal bool _isTapped;
    public EngineEvent OnTapped = new();
    /// <summary>Raised with the object just before it is destroyed (tapped or expired).</summary>
    public EngineEventSceneObject OnBeforeDestroy = new();
    /// <summary>Lifetime in seconds; 0 or less lives until tapped.</summary>
    public float DelayToDestroy = 5f;
    public bool UseSpeedRange;
    public Vector2 SpeedRange = new(1f, 2f);
    public bool UseRandomVelocityAngleRange;
    /// <summary>Degrees in the x-y plane from the x axis.</summary>
    public Vector2 VelocityAngleRange = new(0f, 360f);
    public bool UseRandomInitialZAngle360;
    public bool UseRandomScale;
    public Transform? TransformToScale;
    public Vector2 RandomScale = new(0.3f, 0.5f);
    /// <summary>The object's own transform, taken before its first frame.</summary>
    [NonSerialized] public new Transform? Transform;
    public float Speed = 1f;
    public Vector3 Velocity = new(0f, -1f, 0f);

    private bool _isGone;

    public bool IsTapped => _isTapped;
    /// <summary>Neither tapped nor on its way out.</summary>
    public bool CanBeTapped => !_isTapped && !_isGone;

    protected override void Start()
    {
        Transform = base.Transform;
        if (UseSpeedRange) Speed = SpeedRange.Random();
        if (UseRandomVelocityAngleRange)
        {
            float a = VelocityAngleRange.Random() * (MathF.PI / 180f);
            Velocity = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        if (UseRandomInitialZAngle360) Transform.Rotate(new Vector3(0f, 0f, Rng.Range(0f, 360f)));
        if (UseRandomScale && Alive(TransformToScale))
        {
            float s = RandomScale.Random();
            TransformToScale!.LocalScale = new Vector3(s, s, s);
        }
        if (DelayToDestroy > 0f) Invoke(CustomDestroyName, DelayToDestroy);
    }

    protected override void Update()
    {
        if (Transform != null) Transform.Position += Velocity * (Speed * Time.DeltaTime);
    }

    /// <summary>Marks the object tapped, raises <see cref="OnTapped"/> and <see cref="OnBeforeDestroy"/>, and destroys it.</summary>
    public void Tap()
    {
        if (!CanBeTapped) return;
        _isTapped = true;
        _isGone = true;
        CancelInvoke(CustomDestroyName);
        OnTapped.Invoke();
        OnBeforeDestroy.Invoke(SceneObject);
        Destroy(SceneObject);
    }

    /// <summary>The end of the object's lifetime: raises <see cref="OnBeforeDestroy"/> and destroys it.</summary>
    public void CustomDestroy()
    {
        if (_isGone) return;
        _isGone = true;
        OnBeforeDestroy.Invoke(SceneObject);
        Destroy(SceneObject);
    }
}
