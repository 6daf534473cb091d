/*
 * Forwards static reads to the InputState of whichever runtime Runtime.Require() returns, holding
 * no input data of its own.
 */
using System.Numerics;

namespace Platform;

/// <summary>Engine-style access to the current runtime's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up again on each access rather than stored, so no state outlives its runtime here.
    /// </summary>
    private static InputState S => Runtime.Require().Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector3 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Index must be from 0 to TouchCount - 1, otherwise this throws ArgumentOutOfRangeException.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>
    /// Names match case-sensitively; an unknown one returns 0 and logs an error once per name.
    /// </summary>
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);
    public static string InputString => S.InputString;
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        // Takes effect at once: with three touches latched, false makes TouchCount 1 and
        // GetTouch(1) throw, while true exposes them again.
        set => S.MultiTouchEnabled = value;
    }
}
