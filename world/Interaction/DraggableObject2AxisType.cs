/// <summary>The plane of a two-axis drag, named by the two axes it moves along.</summary>
public enum DraggableObject2AxisType
{
    XY = 0,
    XZ = 1,
    YZ = 2,
}
