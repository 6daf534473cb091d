using System.Numerics;
using Platform;

/// <summary>Sets an object's local scale to a configured or given scale, from an event.</summary>
public class SetTransformScale : Behaviour
{
    public new Transform? Transform;
    public Vector3 CustomScale = Vector3.One;

    protected override void Reset() => Transform = base.Transform;

    public void SetScale() => SetScale(CustomScale);

    public void SetScale(Vector3 scale)
    {
        if (Alive(Transform)) Transform!.LocalScale = scale;
        else Log.Error("SetTransformScale - no Transform on \"" + SceneObject.Name + "\", nothing scaled", this);
    }
}
