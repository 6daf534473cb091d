using Platform;

/// <summary>The ragdolls' tools for their bones' bodies: holding them kinematic, and recording, scaling and summing
/// their masses.</summary>
public static class RagdollBodies
{
    public static void SetKinematic(List<Rigidbody> bodies, bool value)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (EngineObject.Alive(bodies[i])) bodies[i].IsKinematic = value;
    }

    /// <summary>Fills <paramref name="list"/> with every body below <paramref name="owner"/> (inactive ones included)
    /// and its mass; <paramref name="scratch"/> is left empty.</summary>
    public static void RecordMasses(Component owner, List<Rigidbody> scratch, List<RigidbodyMassData> list)
    {
        owner.GetComponentsInChildren(scratch, true);
        list.Clear();
        for (int i = 0; i < scratch.Count; i++)
            list.Add(new RigidbodyMassData { RB = scratch[i], Mass = scratch[i].Mass });
        scratch.Clear();
    }

    /// <summary>Sets each recorded body's mass to <paramref name="scale"/> times its recorded mass.</summary>
    public static void ScaleMasses(List<RigidbodyMassData> list, float scale)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && EngineObject.Alive(list[i].RB)) list[i].RB!.Mass = scale * list[i].Mass;
    }

    /// <summary>The sum of the recorded bodies' current masses.</summary>
    public static float SumMasses(List<RigidbodyMassData> list)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && EngineObject.Alive(list[i].RB)) sum += list[i].RB!.Mass;
        return sum;
    }
}
