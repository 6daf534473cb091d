using System.Numerics;
using Platform;

/// <summary>
/// A bunch of balloons set down in the level. In the crafting level it calls the nearest patroller over; the first
/// character to reach it is carried off into the sky.
/// </summary>
public class Quibbleton_BalonsPrank : Quibbleton_PrankBase
{
    /// <summary>Patrollers farther than this are only sent when none is nearer (then the first one is).</summary>
    public const float CallDistance = 100f;

    public BoxCollider? BallonsCollider;
    public Animator? Ballons;
    public SceneObject? BallonsObject;

    protected override void Start()
    {
        Ballons = AnimatorUnderParent();
        var level = GetComponentInParent<Quibbleton_ThirdLvl>() ?? FindObjectOfType<Quibbleton_ThirdLvl>();
        if (level == null) return;
        var patroller = Nearest(level.Patrollers, Transform.Position);
        if (patroller != null) patroller.GoToLocation(Transform.Position);
        else Log.Error("Quibbleton_BalonsPrank - the level's Patrollers list is empty (or holds only missing entries): " + SceneObject.Name + " calls nobody over", this);
    }

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.BaloonsPrank();
        Trigger(Ballons, "Baloon");
        SetEnabled(BallonsCollider, false);
        if (Alive(BallonsObject)) Destroy(BallonsObject);
    }

    /// <summary>The patroller nearest to <paramref name="position"/> within <see cref="CallDistance"/>, else the first
    /// one; missing entries are passed over, and none is found in a list without a live one.</summary>
    public static Quibbleton_PatrolBehaviuor? Nearest(List<Quibbleton_PatrolBehaviuor> patrollers, Vector3 position)
    {
        Quibbleton_PatrolBehaviuor? best = null, first = null;
        float bestDistance = CallDistance;
        for (int i = 0; i < patrollers.Count; i++)
        {
            var p = patrollers[i];
            if (!Alive(p)) continue;
            first ??= p;
            float d = Vector3.Distance(p.Transform.Position, position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = p;
        }
        return best ?? first;
    }
}
