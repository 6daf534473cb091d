using Platform;

/// <summary>Switches a room of the scene's room controller on or off (bound in the content); nothing without a room controller.</summary>
public class ZembrookRoomSetActiveEffect : Behaviour
{
    public string RoomID = "";
    public bool ShouldSetToEnabled = true;

    public void Execute() => Execute(ShouldSetToEnabled);

    public void Execute(bool value) => ZembrookRoomController.Instance?.SetRoomActive(RoomID, value);
}
