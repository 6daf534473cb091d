using Platform;

/// <summary>The player's start spot of a level: before its first frame it moves the player rig's body and figure
/// onto itself.</summary>
public class Quibbleton_TeleportPlayerOnSpot : Behaviour
{
    protected override void Start()
    {
        var rig = Quibbleton_LvlLoader.Instance?.Player?.Parent;
        if (rig == null || rig.ChildCount < 2)
        {
            Log.Error("Quibbleton_TeleportPlayerOnSpot - the loader's player has no rig with a body and a figure: the player stays where it is", this);
            return;
        }
        var spot = Transform.Position;
        for (int i = 0; i < 2; i++)
        {
            var child = rig.GetChild(i);
            var body = child.SceneObject.GetComponent<Rigidbody>();
            // A body is placed at once, not at the next physics step.
            if (body != null) body.Position = spot;
            else child.Position = spot;
        }
    }
}
