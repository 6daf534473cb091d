using System.Collections;
using Platform;

/// <summary>Drives a mirrored copy of a ragdoll from this one (a reflection, a shadow twin): once syncing, the
/// copy's bones lose their physics and take this ragdoll's local bone poses every physics step, and the copy is
/// flipped in x. Both ragdolls must have the same bones in the same order.</summary>
public class GenericRagdollSyncController : Behaviour
{
    internal const string SyncRoutine = "CRT";

    public GenericRagdoll? MyRagdoll;
    public Transform? ScaleTransform;
    public GenericRagdollSyncController? OtherSync;
    public List<Transform> MyTransformsList = new();
    public List<Transform> OtherTransformsList = new();
    public bool IsSyncing;

    private readonly List<Collider> _colliderScratch = new();

    protected override void Reset()
    {
        MyRagdoll = GetComponent<GenericRagdoll>();
        if (MyRagdoll != null && Alive(MyRagdoll.RagdollRootObject)) ScaleTransform = MyRagdoll.RagdollRootObject!.Transform.Parent;
    }

    /// <summary>Stores the flag, pairs the bones of both ragdolls (again on every call) and starts the routine
    /// that hands the copy over to this ragdoll.</summary>
    public void SetIsSyncing(bool value)
    {
        IsSyncing = value;
        if (!Alive(MyRagdoll) || !Alive(OtherSync) || !Alive(OtherSync!.MyRagdoll))
        {
            Log.Error("GenericRagdollSyncController - MyRagdoll or the other controller's ragdoll is missing on \"" + SceneObject.Name + "\", nothing paired", this);
            return;
        }
        var mine = MyRagdoll!.RagdollRigidbodies;
        var theirs = OtherSync.MyRagdoll!.RagdollRigidbodies;
        if (mine.Count != theirs.Count)
            Log.Error("GenericRagdollSyncController - \"" + SceneObject.Name + "\" has " + mine.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " bones and its copy " + theirs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", only the common ones are paired", this);
        int n = Math.Min(mine.Count, theirs.Count);
        for (int i = 0; i < n; i++)
        {
            if (!Alive(mine[i]) || !Alive(theirs[i])) continue;
            MyTransformsList.Add(mine[i].Transform);
            OtherTransformsList.Add(theirs[i].Transform);
        }
        StartCoroutine(SyncRoutine);
    }

    private IEnumerator CRT()
    {
        yield return null;
        if (!Alive(OtherSync) || !Alive(OtherSync!.MyRagdoll)) yield break;
        var bones = OtherSync.MyRagdoll!.RagdollRigidbodies;
        for (int i = 0; i < bones.Count; i++)
        {
            if (!Alive(bones[i])) continue;
            bones[i].IsKinematic = true;
            bones[i].GetComponents(_colliderScratch);
            for (int c = 0; c < _colliderScratch.Count; c++) _colliderScratch[c].Enabled = false;
        }
        _colliderScratch.Clear();
        var scale = OtherSync.ScaleTransform;
        if (Alive(scale))
        {
            var s = scale!.LocalScale;
            s.X = -MathF.Abs(s.X);
            scale.LocalScale = s;
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsSyncing) return;
        var mine = MyTransformsList;
        var theirs = OtherTransformsList;
        int n = Math.Min(mine.Count, theirs.Count);
        for (int i = 0; i < n; i++)
        {
            var from = mine[i];
            var to = theirs[i];
            if (!Alive(from) || !Alive(to)) continue;
            to.LocalRotation = from.LocalRotation;
            to.LocalPosition = from.LocalPosition;
        }
    }
}
