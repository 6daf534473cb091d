/*
 * Builds tweens that read and write one material property through a getter and a setter. The
 * shortcuts all go through Make, which creates the tween in the current runtime's TweenManager and
 * ties it to the material.
 */
using System.Numerics;

namespace Platform;

/// <summary>Tween shortcuts for materials (colour, alpha, named floats, colours and texture offsets).
/// The material is the tween's target, so <c>Tween.Kill(material)</c> stops them; a destroyed material
/// stops its tweens.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Looked up for each new tween, so a runtime must be current when a shortcut is called.
    /// </summary>
    private static TweenManager M => Runtime.Require().GetModule<TweenManager>();

    private static Tweener<T> Make<T>(Material target, Func<T> getter, Action<T> setter, T end, float duration)
    {
        // The plugin is chosen by T and taken as present, so a shortcut for a new value type needs
        // a plugin for that type.
        var tw = M.Create(getter, setter, end, duration, TweenPlugins.Get<T>()!);
        tw._target = target;
        return tw;
    }

    public static Tweener<Color> DoColor(this Material m, Color endValue, float duration) =>
        Make(m, () => m.Color, c => m.Color = c, endValue, duration);

    public static Tweener<Color> DoColor(this Material m, Color endValue, string property, float duration)
    {
        // Resolved once here, so the getter and setter use the id and don't look the name up on
        // each update.
        int id = Shader.PropertyToID(property);
        return Make(m, () => m.GetColor(id), c => m.SetColor(id, c), endValue, duration);
    }

    /// <summary>Tweens the alpha of the main colour.</summary>
    public static Tweener<float> DoFade(this Material m, float endValue, float duration) =>
        Make(m, () => m.Color.A, a => { var c = m.Color; c.A = a; m.Color = c; }, endValue, duration);

    public static Tweener<float> DoFloat(this Material m, float endValue, string property, float duration)
    {
        int id = Shader.PropertyToID(property);
        return Make(m, () => m.GetFloat(id), v => m.SetFloat(id, v), endValue, duration);
    }

    public static Tweener<Vector4> DoVector(this Material m, Vector4 endValue, string property, float duration)
    {
        int id = Shader.PropertyToID(property);
        return Make(m, () => m.GetVector(id), v => m.SetVector(id, v), endValue, duration);
    }

    public static Tweener<Vector2> DoOffset(this Material m, Vector2 endValue, float duration) =>
        Make(m, () => m.MainTextureOffset, v => m.MainTextureOffset = v, endValue, duration);
}
