/*
 * Forwards each call to the random source owned by the current runtime, so callers need no
 * reference to it. No state is kept here: seeding and drawing act on that one source, and calls
 * from different places therefore affect each other's sequence.
 */
using System.Numerics;

namespace Platform;

/// <summary>Static access to the running runtime's random source.</summary>
public static class Rng
{
    /// <summary>
    /// Looked up again on each use and not cached, so a change of runtime is picked up by the next
    /// call.
    /// </summary>
    private static EngineRandom R => Runtime.Require().Random;

    public static void InitState(int seed) => R.InitState(seed);
    /// <summary>
    /// Looks like a field, but each read asks the source again; keep the result in a local when one
    /// number is needed twice.
    /// </summary>
    public static float Value => R.Value;
    public static float Range(float min, float max) => R.Range(min, max);
    /// <summary>
    /// The argument types choose the overload: Range(0, 1) comes here, while Range(0f, 1f) or a mix
    /// of int and float uses the float version.
    /// </summary>
    public static int Range(int min, int max) => R.Range(min, max);
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
    public static Quaternion Rotation => R.Rotation;
    /// <summary>
    /// Reads the same source property as Rotation, so the two are interchangeable.
    /// </summary>
    public static Quaternion RotationUniform => R.Rotation;
    public static Color ColorHSV() => R.ColorHSV();
    public static Color ColorHSV(float hueMin, float hueMax) => R.ColorHSV(hueMin, hueMax);
    /// <summary>
    /// Arguments go in min, max pairs; all are floats, so a swapped pair compiles without
    /// complaint.
    /// </summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax) =>
        R.ColorHSV(hueMin, hueMax, saturationMin, saturationMax);
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax) =>
        R.ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax);
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin, float alphaMax) =>
        R.ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);
}
