using System.Numerics;
using Platform;

/// <summary>Pointer reading shared by mouse and touch builds.</summary>
public static class CrossMobileInputUtilityQor
{
    /// <summary>The first touch's position (z 0) while a finger touches the screen, else the mouse position.</summary>
    public static Vector3 GetFirstMouseTouchPosition
    {
        get
        {
            if (Input.TouchCount < 1) return Input.MousePosition;
            var p = Input.GetTouch(0).Position;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
