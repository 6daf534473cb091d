/*
 * Checks that rooms, looked up by a string ID, can be switched on and off and moved, both by
 * direct calls on the controller and through effect components. Rooms builds five rooms, two of
 * which share an ID, because duplicates are treated differently: switching stops at the first
 * match, moving reaches both. States turns the active flags into one string for the tests to
 * compare.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public class RoomTests
{
    private static ZembrookRoomController Rooms(HeadlessFixture f, Dictionary<string, SceneObject> objects)
    {
        ZembrookRoomController rooms = null!;
        f.BuildScene(_ =>
        {
            rooms = new SceneObject("Rooms").AddComponent<ZembrookRoomController>();
            foreach (var (key, id, active) in new[] { ("office", "office", true), ("casting", "casting", false), ("studio", "studio", false),
                         ("twin A", "twin", true), ("twin B", "twin", true) })
            {
                var o = new SceneObject(key);
                o.Transform.Position = new Vector3(1f, 2f, 3f);
                o.SetActive(active);
                // Keyed by a unique name, since the twins share one room ID and could not both be
                // stored under it.
                objects[key] = o;
                rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = id, SceneObject = o });
            }
        });
        f.Step();
        return rooms;
    }

    /// <summary>
    /// Expected strings depend on room order: nothing is removed from the dictionary, so it
    /// enumerates in the order Rooms added them. A plus marks an active room.
    /// </summary>
    private static string States(Dictionary<string, SceneObject> objects)
    {
        var parts = new List<string>();
        foreach (var (key, o) in objects) parts.Add(key + (o.ActiveSelf ? "+" : "-"));
        return string.Join(" ", parts);
    }

    /// <summary>
    /// IDs match by exact case, and an empty ID is looked up like any other, so both bad cases log
    /// an error and change nothing.
    /// </summary>
    [Theory]
    [InlineData("casting", true, "office+ casting+ studio- twin A+ twin B+", null)]
    [InlineData("office", false, "office- casting- studio- twin A+ twin B+", null)]
    [InlineData("twin", false, "office+ casting- studio- twin A- twin B+", null)] // only the first with the ID
    [InlineData("Office", false, "office+ casting- studio- twin A+ twin B+", "Room with ID \"Office\" not found.")]
    [InlineData("", true, "office+ casting- studio- twin A+ twin B+", "Room with ID \"\" not found.")]
    public void A_room_is_switched_by_its_ID(string id, bool value, string expected, string? error)
    {
        using var f = new HeadlessFixture();
        var objects = new Dictionary<string, SceneObject>();
        var rooms = Rooms(f, objects);
        rooms.SetRoomActive(id, value);
        Assert.Equal(expected, States(objects));
        if (error == null) Assert.Empty(f.Errors);
        else Assert.Equal(new[] { error }, f.Errors);
    }

    [Fact]
    public void The_effects_switch_and_move_rooms_and_do_nothing_without_a_controller()
    {
        using var f = new HeadlessFixture();
        var objects = new Dictionary<string, SceneObject>();
        var rooms = Rooms(f, objects);
        var holder = new SceneObject("Effects");
        var activate = holder.AddComponent<ZembrookRoomSetActiveEffect>();
        activate.RoomID = "studio";
        // Called without an argument, the effect switches the room on; studio starts inactive.
        activate.Execute();
        Assert.True(objects["studio"].ActiveSelf);
        activate.Execute(false);
        Assert.False(objects["studio"].ActiveSelf);

        var move = holder.AddComponent<ZembrookRoomSetPositionEffect>();
        move.RoomID = "twin";
        move.Position = new Vector3(5f, 0f, 0f);
        move.Execute();
        Assert.Equal(new Vector3(5f, 0f, 0f), objects["twin A"].Transform.Position); // every room with the ID
        Assert.Equal(new Vector3(5f, 0f, 0f), objects["twin B"].Transform.Position);
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(0f, 7f, 0f);
        // From here the target comes from the marker's transform, and the vector set above must be
        // ignored.
        move.UseVectorPosition = false;
        move.Transform = marker.Transform;
        move.RoomID = "office";
        move.Execute();
        Assert.Equal(new Vector3(0f, 7f, 0f), objects["office"].Transform.Position);
        // With SetPosition off the room goes to the origin, although the marker still stands at
        // (0, 7, 0).
        move.SetPosition = false;
        move.Execute();
        Assert.Equal(Vector3.Zero, objects["office"].Transform.Position);
        rooms.SetRoomPosition("nowhere", Vector3.One); // silently nothing

        rooms.DeactivateAllRooms();
        Assert.Equal("office- casting- studio- twin A- twin B-", States(objects));
        // The room objects are not children of the controller's object, so they outlive it. Studio
        // is off at this point and would turn on if the effect still acted.
        EngineObject.Destroy(rooms.SceneObject);
        f.Step();
        activate.Execute(true);
        move.Execute();
        Assert.Equal("office- casting- studio- twin A- twin B-", States(objects));
        Assert.Empty(f.Errors);
    }
}
