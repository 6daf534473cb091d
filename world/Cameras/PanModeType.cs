/// <summary>The world plane a <see cref="CameraDragPanController"/> drags across.</summary>
public enum PanModeType
{
    XY = 0,
    XZ = 1,
    YZ = 2,
}
