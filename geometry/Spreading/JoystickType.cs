/// <summary>How a joystick drag picks the brush position on the spreading outline.</summary>
public enum JoystickType
{
    ClosestVertexByAngle = 0,
    ClosestVertexByAngle_ClosestNeighbourByDistance = 1,
    ClosestVertexByDistanceWithinAngle = 2,
}
