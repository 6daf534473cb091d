using System.Numerics;
using Platform;

/// <summary>Fills a lane ahead of a moving target with random templates: at setup up to
/// <see cref="InitialSpawnDistance"/>, then during play up to <see cref="ForwardSpawnDistance"/> ahead of
/// the target. The lane only grows; its instances are destroyed at unsetup.</summary>
public class PositionBasedSpawnerBehaviour : GameplayBehaviourBaseUpdateable
{
    // A pass whose lane end has not moved past its furthest point for this many spawns never fills.
    internal const int MaxSpawnsWithoutProgress = 100;

    public Vector3 TargetPositionAxisMultiplier = new(0f, 0f, 1f);
    public Vector3 HorizontalVector = new(1f, 0f, 0f);
    public Vector3 VerticalVector = new(0f, 1f, 0f);
    public Vector3 Offset = new(0f, 20f, 50f);
    public float InitialSpawnDistance = 50f;
    public float ForwardSpawnDistance = 50f;
    public Vector2 AxisOffsetRange = new(5f, 10f);
    public Vector2 HorizontalRange = new(-15f, 15f);
    public Vector2 VerticalRange = new(-5f, 5f);
    public Vector3 ScaleRangeMin = Vector3.One;
    public Vector3 ScaleRangeMax = Vector3.One;
    public Vector3 RotationRangeMin = Vector3.Zero;
    public Vector3 RotationRangeMax = Vector3.Zero;
    public List<SceneObject> TemplateList = new();
    public Transform? TargetTransform;
    public float LastAxisPosition;
    public List<SceneObject> InstanceList = new();

    // Set when the lane cannot be filled; spawning waits for the next setup.
    private bool _isStalled;

    public override void Setup()
    {
        base.Setup();
        LastAxisPosition = 0f;
        _isStalled = false;
        if (InitialSpawnDistance > 0f)
        {
            if (SpawnOnce())
                FillTo(InitialSpawnDistance);
        }
    }

    public override void CustomUpdate()
    {
        if (_isStalled || !EngineObject.Alive(TargetTransform)) return;
        float d = (TargetTransform!.Position * TargetPositionAxisMultiplier).Length();
        float reach = d + ForwardSpawnDistance;
        if (reach > LastAxisPosition) FillTo(reach);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        if (Platform.Application.IsPlaying) InstanceList.DestroyObjects();
        else InstanceList.DestroyObjectsImmediate();
    }

    // Spawns while the lane ends before the given axis position.
    private void FillTo(float axisPosition)
    {
        if (TargetPositionAxisMultiplier == Vector3.Zero)
        {
            Stall("TargetPositionAxisMultiplier is zero, so the lane never advances");
            return;
        }
        float best = LastAxisPosition;
        int withoutProgress = 0;
        while (LastAxisPosition < axisPosition)
        {
            if (!SpawnOnce()) return;
            if (LastAxisPosition > best)
            {
                best = LastAxisPosition;
                withoutProgress = 0;
            }
            else if (++withoutProgress >= MaxSpawnsWithoutProgress)
            {
                Stall("the lane stopped advancing (check TargetPositionAxisMultiplier and the scatter vectors)");
                return;
            }
        }
    }

    /// <summary>One spawn; false (logged, spawning stops until the next setup) when there is nothing to spawn.</summary>
    private bool SpawnOnce()
    {
        if (TargetPositionAxisMultiplier == Vector3.Zero)
        {
            Stall("TargetPositionAxisMultiplier is zero, so the lane never advances");
            return false;
        }
        if (TemplateList.Count == 0)
        {
            Stall("the template list is empty");
            return false;
        }
        var template = TemplateList.GetAtRandomIndex();
        if (!EngineObject.Alive(template))
        {
            Stall("a template of the list is missing");
            return false;
        }

        var axis = TargetPositionAxisMultiplier;
        var position = Offset + axis * LastAxisPosition;
        if (AxisOffsetRange.X <= 0f) AxisOffsetRange.X = 1f;
        if (AxisOffsetRange.Y <= 0f) AxisOffsetRange.Y = 1f;
        position += axis * AxisOffsetRange.Random();
        position += HorizontalVector * HorizontalRange.Random();
        position += VerticalVector * VerticalRange.Random();
        var rotation = Rotations.Euler(
            Rng.Range(RotationRangeMin.X, RotationRangeMax.X),
            Rng.Range(RotationRangeMin.Y, RotationRangeMax.Y),
            Rng.Range(RotationRangeMin.Z, RotationRangeMax.Z));

        var instance = Instantiate(template, position, rotation, Transform);
        instance.Transform.LocalScale = new Vector3(
            Rng.Range(ScaleRangeMin.X, ScaleRangeMax.X),
            Rng.Range(ScaleRangeMin.Y, ScaleRangeMax.Y),
            Rng.Range(ScaleRangeMin.Z, ScaleRangeMax.Z));
        InstanceList.Add(instance);

        LastAxisPosition = ((position - Offset) * axis).Length();
        return true;
    }

    private void Stall(string reason)
    {
        _isStalled = true;
        Log.Error("PositionBasedSpawnerBehaviour - " + reason + " on " + Name + "; spawning stopped", this);
    }
}
