using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// What every prank of the prank game shares: a trigger that a character tagged "Enemy" sets off. An activation
/// raises the wanted level by the prank's step and completes its stage (a mini or the main prank), pays the prank's
/// money and raises <see cref="OnPrankActivate"/>; each prank then acts on the character in its own way.
/// </summary>
public abstract class Quibbleton_PrankBase : Behaviour
{
    public const string EnemyTag = "Enemy";
    internal const string MiniPrankOnRoutine = "MiniPrankOn";
    public const float MiniPrankOnSeconds = 2f;

    /// <summary>The wanted-level step of the prank.</summary>
    public int PrankLvl;
    /// <summary>Soft currency paid per activation.</summary>
    public int PrankMoneyGain;
    /// <summary>Completes a mini-prank stage rather than the main prank's.</summary>
    public bool IsMiniPrank;
    public EngineEvent OnPrankActivate = new();

    private readonly WaitForSeconds _miniPrankOnWait = new(MiniPrankOnSeconds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.CompareTag(EnemyTag)) ActivatePrank(other.SceneObject);
    }

    /// <summary>Plays the prank on <paramref name="enemy"/>: the wanted level and the stage, the pay-out and the event.</summary>
    public virtual void ActivatePrank(SceneObject enemy)
    {
        Log.Info("Prank activation " + SceneObject.Name, this);
        var controller = Quibbleton_PrankController.Instance;
        if (controller != null) controller.ActivatePrank(PrankLvl, IsMiniPrank);
        else Log.Error(GetType().Name + " - no Quibbleton_PrankController in the scene: " + SceneObject.Name + " raises no wanted level", this);
        var currency = CurrencyController.Instance;
        if (currency != null) currency.CurrentCurrency += PrankMoneyGain;
        else Log.Error(GetType().Name + " - no CurrencyController in the scene: " + SceneObject.Name + " pays nothing", this);
        OnPrankActivate.Invoke();
    }

    /// <summary>Waits 2 s, then switches the prank's own collider on.</summary>
    public IEnumerator MiniPrankOn()
    {
        yield return _miniPrankOnWait;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
    }

    /// <summary>What the prank acts on: the <see cref="IEnemy"/> of the touched object, or none (with an error: the prank
    /// then leaves the object alone).</summary>
    protected IEnemy? EnemyOf(SceneObject enemy)
    {
        var found = Alive(enemy) ? enemy.GetComponent<IEnemy>() : null;
        if (found == null)
            Log.Error(GetType().Name + " - " + (Alive(enemy) ? enemy.Name : "a destroyed object") + " has no IEnemy: " + SceneObject.Name + " cannot act on it", this);
        return found;
    }

    /// <summary>Makes the prank a child of the loader's player at <paramref name="localPosition"/>; false (with an error)
    /// when there is no player.</summary>
    protected bool AttachToPlayer(Vector3 localPosition)
    {
        var player = Quibbleton_LvlLoader.Instance?.Player;
        if (!Alive(player))
        {
            Log.Error(GetType().Name + " - no player (Quibbleton_LvlLoader.Player) to attach " + SceneObject.Name + " to: it stays where it is", this);
            return false;
        }
        Transform.SetParent(player, false);
        Transform.LocalPosition = localPosition;
        return true;
    }

    /// <summary>The first animator in the hierarchy of the prank's parent, the parent included.</summary>
    protected Animator? AnimatorUnderParent()
    {
        var parent = Transform.Parent;
        return parent == null ? null : parent.SceneObject.GetComponentInChildren<Animator>();
    }

    protected static void Trigger(Animator? animator, string name)
    {
        if (Alive(animator)) animator!.SetTrigger(name);
    }

    protected static void SetEnabled(Behaviour? behaviour, bool value)
    {
        if (Alive(behaviour)) behaviour!.Enabled = value;
    }
}
