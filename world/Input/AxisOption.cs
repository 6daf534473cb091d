/// <summary>Which axes an on-screen joystick knob moves along.</summary>
public enum AxisOption
{
    Both = 0,
    OnlyHorizontal = 1,
    OnlyVertical = 2,
}
