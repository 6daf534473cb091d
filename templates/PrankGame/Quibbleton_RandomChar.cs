using Platform;

/// <summary>Gives a character a random look: before its first frame the first of its looks is hidden and one picked
/// at random (the first included) is shown.</summary>
public class Quibbleton_RandomChar : Behaviour
{
    public List<SceneObject> CharMeshes = new();

    protected override void Start()
    {
        var meshes = CharMeshes;
        if (meshes.Count == 0)
        {
            Log.Error("Quibbleton_RandomChar - no CharMeshes on " + SceneObject.Name + ": its look stays as it is", this);
            return;
        }
        if (Alive(meshes[0])) meshes[0].SetActive(false);
        var pick = meshes[Rng.Range(0, meshes.Count)];
        if (Alive(pick)) pick.SetActive(true);
    }
}
