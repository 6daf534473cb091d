using Platform;

/// <summary>The layer filter the contact components share: with the filter on, only objects on a layer of the
/// mask pass (an empty mask lets nothing through).</summary>
internal static class ContactFilter
{
    public static bool Passes(bool useFilter, LayerMask mask, SceneObject other) =>
        !useFilter || other.IsInLayerMask(mask);

    /// <summary>The first contact point of a collision; the other body's position for a record without points.</summary>
    public static System.Numerics.Vector3 FirstContactPoint(Collision collision) =>
        collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
}
