using System.Numerics;
using Platform;

/// <summary>Moves a room of the scene's room controller to a position or to a transform's position, or back to
/// the origin (bound in the content); nothing without a room controller.</summary>
public class ZembrookRoomSetPositionEffect : Behaviour
{
    public string RoomID = "";
    public bool SetPosition = true;
    public bool UseVectorPosition = true;
    public Vector3 Position;
    /// <summary>The position source when <see cref="UseVectorPosition"/> is clear.</summary>
    public new Transform? Transform;

    public void Execute()
    {
        var rooms = ZembrookRoomController.Instance;
        if (rooms == null) return;
        if (!SetPosition)
        {
            rooms.ResetRoomPosition(RoomID);
            return;
        }
        if (UseVectorPosition)
        {
            rooms.SetRoomPosition(RoomID, Position);
            return;
        }
        if (!Alive(Transform))
        {
            Log.Error("ZembrookRoomSetPositionEffect - no transform set on \"" + SceneObject.Name + "\"; room \"" + RoomID + "\" not moved", this);
            return;
        }
        rooms.SetRoomPosition(RoomID, Transform!.Position);
    }
}
