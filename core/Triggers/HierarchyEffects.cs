using Platform;

/// <summary>Makes one transform the child of another, keeping its world placement.</summary>
public class ParentEffect : Behaviour
{
    public Transform? ParentToBe;
    public Transform? ChildToBe;

    public void Execute()
    {
        if (!EngineObject.Alive(ChildToBe))
        {
            Log.Error("ParentEffect - ChildToBe is not set", this);
            return;
        }
        ChildToBe!.SetParent(EngineObject.Alive(ParentToBe) ? ParentToBe : null, true);
    }
}

/// <summary>Moves a transform (its own by default) to the scene root, keeping its world placement.</summary>
public class UnparentEffect : Behaviour
{
    public Transform? TransformToUnparent;

    protected override void Reset() => TransformToUnparent = Transform;

    public void Execute()
    {
        if (!EngineObject.Alive(TransformToUnparent)) TransformToUnparent = Transform;
        TransformToUnparent!.SetParent(null, true);
    }
}

/// <summary>A parent and the child to put under it.</summary>
[Serializable]
public class TransformPair
{
    public Transform? Parent;
    public Transform? Child;
}

/// <summary>Applies a list of parent changes in order, keeping world placements.</summary>
public class ChangeHierarchy : Behaviour
{
    public List<TransformPair> TransformPairList = new();

    public void Execute()
    {
        var list = TransformPairList;
        for (int i = 0; i < list.Count; i++)
        {
            var pair = list[i];
            if (pair == null || !EngineObject.Alive(pair.Child))
            {
                Log.Error("ChangeHierarchy - pair " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no Child", this);
                continue;
            }
            pair.Child!.SetParent(EngineObject.Alive(pair.Parent) ? pair.Parent : null, true);
        }
    }
}
