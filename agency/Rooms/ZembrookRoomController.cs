using System.Numerics;
using Platform;

/// <summary>The sets (rooms) of a job, switched on and off and moved by their IDs.</summary>
public class ZembrookRoomController : Behaviour
{
    /// <summary>One room: its ID and its scene object.</summary>
    [Serializable]
    public class RoomData
    {
        public string ID = "";
        public SceneObject? SceneObject;
    }

    private static ZembrookRoomController? s_instance;

    static ZembrookRoomController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public List<RoomData> RoomDataList = new();

    /// <summary>The cached controller, or the scene's first one while none is cached.</summary>
    public static ZembrookRoomController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ZembrookRoomController>();
            return s_instance;
        }
    }

    /// <summary>Activates or deactivates the first room with the ID; an unknown ID is logged and changes nothing.</summary>
    public void SetRoomActive(string id, bool value)
    {
        for (int i = 0; i < RoomDataList.Count; i++)
        {
            var room = RoomDataList[i];
            if (room == null || !string.Equals(room.ID, id, StringComparison.Ordinal)) continue;
            if (Alive(room.SceneObject)) room.SceneObject!.SetActive(value);
            else Log.Error("ZembrookRoomController - room \"" + id + "\" has no scene object", this);
            return;
        }
        Log.Error("Room with ID \"" + id + "\" not found.", this);
    }

    public void DeactivateAllRooms()
    {
        for (int i = 0; i < RoomDataList.Count; i++)
            if (RoomDataList[i] != null && Alive(RoomDataList[i].SceneObject)) RoomDataList[i].SceneObject!.SetActive(false);
    }

    /// <summary>Moves every room with the ID to the world position; no room with the ID moves nothing.</summary>
    public void SetRoomPosition(string roomID, Vector3 position)
    {
        for (int i = 0; i < RoomDataList.Count; i++)
        {
            var room = RoomDataList[i];
            if (room == null || !string.Equals(room.ID, roomID, StringComparison.Ordinal) || !Alive(room.SceneObject)) continue;
            room.SceneObject!.Transform.Position = position;
        }
    }

    public void ResetRoomPosition(string roomID) => SetRoomPosition(roomID, Vector3.Zero);
}
