using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Bonus gems of the flow demo: spawned from the pool on a timer while a level is played, collected
/// for extra score, returned to the pool after a few seconds or when the level is torn down.
/// </summary>
public static class FlowDemoBonusGems
{
    public const int GemScore = 25;
    public const float GemLifetime = 3.5f;

    /// <summary>Adds the spawner (driven by a repeating timer) under <paramref name="parent"/>.</summary>
    public static FlowDemoGemSpawner Add(Transform parent)
    {
        var o = new SceneObject("Bonus Gems");
        o.Transform.SetParent(parent, false);
        var spawner = o.AddComponent<FlowDemoGemSpawner>();
        spawner.Template = Template();
        var timer = o.AddComponent<RepeatedRandomTimedEffect>();
        timer._initialDelayRange = new Vector2(1f, 1.5f);
        timer._loopDelayRange = new Vector2(1.2f, 2f);
        timer._startOnEnable = true;
        timer.Event.Bind(spawner.SpawnOne);
        return spawner;
    }

    private static SceneObject Template()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var gem = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            gem.Name = "Bonus Gem";
            gem.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
            var material = new Material(Shader.Find("Standard")) { Name = "Gem", Color = new Color(0.75f, 0.35f, 1f) };
            gem.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            var collider = gem.GetComponent<SphereCollider>() ?? gem.AddComponent<SphereCollider>();
            collider.IsTrigger = true;
            gem.AddComponent<PickupScoreComponent>().ScoreAmount = GemScore;
            gem.AddComponent<FlowDemoGem>();
            var despawn = gem.AddComponent<DespawnTimed>();
            despawn.TimeToDestoy = GemLifetime;
            despawn.EditorReset();
            gem.AddComponent<OnUnsetupDespawnToPool>();
            gem.AddComponent<FlowDemoSpin>();
            return gem;
        }
    }
}

/// <summary>Marks a pooled pickup: it goes back to the pool instead of being destroyed.</summary>
public sealed class FlowDemoGem : Behaviour
{
}

/// <summary>Spawns a gem from the pool at a free spot of the floor while a level is being played.</summary>
public sealed class FlowDemoGemSpawner : Behaviour
{
    public SceneObject? Template;
    public int Spawned;

    public void SpawnOne()
    {
        if (Template == null || GameplayManager.Instance is not { IsInGameplay: true }) return;
        var position = new Vector3(Rng.Range(-FlowDemoPlayer.HalfWidth + 1f, FlowDemoPlayer.HalfWidth - 1f), 0.6f,
            Rng.Range(-FlowDemoPlayer.HalfDepth + 2f, FlowDemoPlayer.HalfDepth - 2f));
        if (Pool.Instance?.Spawn(Template, position, Quaternion.Identity) != null) Spawned++;
    }
}
