using Platform;

/// <summary>
/// A boxing glove on a spring, placed in the level: the first character to come by is punched. The punch animation
/// calls <see cref="SetPhysics"/> at its impact: the character is knocked out as a ragdoll from the glove, the box
/// jumps up under its own physics and is gone 5 s later.
/// </summary>
public class Quibbleton_PunchPrank : Quibbleton_PrankBase
{
    public const float LifeAfterImpact = 5f;

    public Animator? MyAnimator;
    public Transform? Glove;
    public float Force;
    public Rigidbody? MyRigidbody;
    internal IEnemy? _enemyScript;

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        _enemyScript = EnemyOf(enemy);
        Trigger(MyAnimator, "Punch");
        SetEnabled(GetComponent<BoxCollider>(), false);
    }

    /// <summary>The punch lands: the character is knocked out from the glove, the box jumps and goes 5 s later.</summary>
    public void SetPhysics()
    {
        if (_enemyScript is EngineObject alive && !alive.IsAlive) _enemyScript = null;
        if (_enemyScript != null) _enemyScript.GetPunched(Alive(Glove) ? Glove!.Position : Transform.Position);
        else Log.Error("Quibbleton_PunchPrank - " + SceneObject.Name + " landed a punch on no character (none with an IEnemy was touched): nobody is knocked out", this);
        if (Alive(MyRigidbody))
        {
            MyRigidbody!.IsKinematic = false;
            MyRigidbody.AddForce(new System.Numerics.Vector3(0f, Force, 0f), ForceMode.Impulse);
        }
        Destroy(SceneObject, LifeAfterImpact);
    }
}
