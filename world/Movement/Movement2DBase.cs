using System.Numerics;
using Platform;

/// <summary>The base of the 2D movers: a body moved one step at a time by whoever drives it
/// (<see cref="CustomUpdate"/> once per step with the step's length), with events around a direct move.</summary>
public abstract class Movement2DBase : Behaviour
{
    public Rigidbody2D? RB;
    public readonly SafeEvent OnBeforeMove = new();
    public readonly SafeEvent OnAfterMove = new();
    /// <summary>The body's position (z = 0) when the component was created.</summary>
    public Vector3 InitialPosition;

    protected override void Reset()
    {
        RB = GetComponent<Rigidbody2D>();
    }

    protected override void Awake()
    {
        if (Alive(RB)) InitialPosition = new Vector3(RB!.Position, 0f);
    }

    /// <summary>Bounds of the movement; the base has none.</summary>
    public virtual void SetLimits(Vector2 horizontal, Vector2 vertical)
    {
    }

    /// <summary>One movement step of <paramref name="deltaTime"/> seconds.</summary>
    public abstract void CustomUpdate(float deltaTime);

    /// <summary>Puts the body at (x, y) at once, between <see cref="OnBeforeMove"/> and <see cref="OnAfterMove"/>.</summary>
    public virtual void MoveTo(Vector3 position)
    {
        OnBeforeMove.Invoke();
        if (Alive(RB)) RB!.Position = new Vector2(position.X, position.Y);
        OnAfterMove.Invoke();
    }
}
