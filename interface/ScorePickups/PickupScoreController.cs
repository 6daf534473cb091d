using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Turns the touching of score pickups into score: from the point of contact on the screen it sends
/// floating items to the score display (the interface rectangle registered as "ScoreFloatingTextRoot"),
/// either one item that shows the amount or a stream of blank items worth 1 each spread over
/// <see cref="SpawnTime"/>. The score grows only as the items arrive.
/// </summary>
public class PickupScoreController : Behaviour
{
    public const string ScoreFloatingTextRootID = "ScoreFloatingTextRoot";

    /// <summary>Parent of the flying items.</summary>
    public RectTransform? PickupTweenTargetTransform;
    /// <summary>Template of the flying items (a disabled <see cref="FloatingText"/> at its root).</summary>
    public SceneObject? PickupTemplate;
    /// <summary>Seconds over which the single items of one pickup are sent.</summary>
    public float SpawnTime = 0.5f;
    /// <summary>Send one item worth 1 per point; cleared, one item worth the whole amount.</summary>
    public bool UseSingleScorePickup = true;
    /// <summary>Start at the screen point of the touching collider.</summary>
    public bool UseCollisionScreenPoint;
    /// <summary>Start reference when <see cref="UseCollisionScreenPoint"/> is cleared.</summary>
    public Transform? SpawnReferenceTransform;
    public bool UseOnTriggerEnter;
    /// <summary>The reference transform's position is already a screen point.</summary>
    public bool IsSpawnReferenceTransformScreenPoint;
    public Vector3 FloatingTextStartOffset;
    public Vector3 FloatingTextEndOffset;

    protected override void OnTriggerEnter(Collider other)
    {
        if (UseOnTriggerEnter) ProcessCollider(other);
    }

    /// <summary>Sends the items for the score pickup on the collider's object or its parents; nothing for
    /// an object that is not a score pickup.</summary>
    public void ProcessCollider(Collider other)
    {
        if (other == null || !other.IsAlive) return;
        var pickup = other.GetComponentInParent<PickupScoreComponent>();
        if (pickup == null) return;
        int amount = pickup.ScoreAmount;

        Vector3 screenPos;
        if (!UseCollisionScreenPoint && IsSpawnReferenceTransformScreenPoint && Alive(SpawnReferenceTransform))
        {
            screenPos = SpawnReferenceTransform!.Position;
        }
        else
        {
            var world = UseCollisionScreenPoint ? other.Transform.Position : Alive(SpawnReferenceTransform) ? SpawnReferenceTransform!.Position : (Vector3?)null;
            var camera = CameraManager.Instance?.Camera;
            if (world == null || camera == null || !camera.IsAlive)
            {
                AddAtOnce(amount, world == null ? "no SpawnReferenceTransform" : "no gameplay camera");
                return;
            }
            screenPos = camera.WorldToScreenPoint(world.Value);
        }
        StartCoroutine(nameof(PickupCRT), PickupCRT(screenPos, amount));
    }

    /// <summary>Sends the items of one pickup: one item, or <paramref name="amount"/> blank ones an even
    /// interval apart followed by one more interval.</summary>
    public IEnumerator PickupCRT(Vector3 screenPos, int amount)
    {
        var end = TransformCacheController.Instance?.GetRectTransformForID(ScoreFloatingTextRootID);
        var floating = FloatingTextUI.Instance;
        if (end == null || floating == null)
        {
            AddAtOnce(amount, end == null ? "no \"" + ScoreFloatingTextRootID + "\" registered" : "no FloatingTextUI in the scene");
            yield break;
        }

        if (!UseSingleScorePickup)
        {
            floating.SpawnScreenSpaceFloatingText(amount.ToString(CultureInfo.InvariantCulture), PickupTweenTargetTransform, PickupTemplate,
                screenPos, FloatingTextStartOffset, FloatingTextEndOffset, end, amount, OnCompletedAddItemScore);
            yield break;
        }
        if (amount <= 0) yield break;

        var interval = new WaitForSeconds(SpawnTime / amount);
        for (int i = 0; i < amount; i++)
        {
            // Looked up again for each item: the registry entry or the service may have gone meanwhile.
            end = TransformCacheController.Instance?.GetRectTransformForID(ScoreFloatingTextRootID);
            floating = FloatingTextUI.Instance;
            if (end == null || floating == null)
            {
                AddAtOnce(amount - i, end == null ? "no \"" + ScoreFloatingTextRootID + "\" registered" : "no FloatingTextUI in the scene");
                yield break;
            }
            floating.SpawnScreenSpaceFloatingText("", PickupTweenTargetTransform, PickupTemplate,
                screenPos, FloatingTextStartOffset, FloatingTextEndOffset, end, 1, OnCompletedAddSingleScore);
            yield return interval;
        }
        yield return interval;
    }

    /// <summary>Completion handler of one blank item: adds 1 to the score and shows the score.</summary>
    public void OnCompletedAddSingleScore(FloatingText item)
    {
        item.OnCompletedSafe.RemoveListener(OnCompletedAddSingleScore);
        AddScore(1);
    }

    // Completion handler of a one-item pickup: adds what the item carries.
    private void OnCompletedAddItemScore(FloatingText item)
    {
        item.OnCompletedSafe.RemoveListener(OnCompletedAddItemScore);
        AddScore(item.Amount);
    }

    // Without an end point or a service the items cannot fly: the score is added now instead of lost.
    private void AddAtOnce(int amount, string reason)
    {
        Log.Error("PickupScoreController - " + reason + "; " + amount.ToString(CultureInfo.InvariantCulture) + " score is added at once", this);
        AddScore(amount);
    }

    private static void AddScore(int amount)
    {
        var score = ScoreManager.Instance;
        if (score == null)
        {
            Log.Error("PickupScoreController - no ScoreManager in the scene; " + amount.ToString(CultureInfo.InvariantCulture) + " score is not added");
            return;
        }
        score.AddToCurrentScore(amount);
        score.SetDiplayScoreToCurrentScore();
    }
}
