using System.Collections;
using Platform;

/// <summary>Tweens the colour of a group of sprites along a curve, from the first sprite's present colour.</summary>
public class MultipleSpriteColorTween : Behaviour
{
    /// <summary>The sprites recoloured together; the first one is the colour source.</summary>
    public List<SpriteRenderer> SpriteRendererList = new();
    /// <summary>Blend factor over the elapsed fraction 0..1 (linear when unset).</summary>
    public AnimationCurve? ColorChangeCurve;
    internal Coroutine? _startCoroutine;
    public Color TestColor = new(0f, 0f, 0f, 0f);
    public float TestTime = 3f;

    /// <summary>Stops the running tween and starts one to <paramref name="newColor"/> over <paramref name="time"/>
    /// seconds; with a time of 0 or less the colour is written at once, inside this call.</summary>
    public void ChangeColor(Color newColor, float time)
    {
        StopCoroutine(_startCoroutine);
        _startCoroutine = null;
        var routine = StartCoroutine(ColorTweenCRT(newColor, time));
        // A tween of no time has already finished inside the start call.
        if (time > 0f) _startCoroutine = routine;
    }

    public void SetSpritesColor(Color c)
    {
        for (int i = 0; i < SpriteRendererList.Count; i++)
            if (Alive(SpriteRendererList[i])) SpriteRendererList[i].Color = c;
    }

    public void TestCacheColorsFromSprites()
    {
        var first = FirstSprite();
        if (first != null) TestColor = first.Color;
    }

    public void TestChangeColors() => ChangeColor(TestColor, TestTime);

    private SpriteRenderer? FirstSprite() => SpriteRendererList.Count > 0 && Alive(SpriteRendererList[0]) ? SpriteRendererList[0] : null;

    private IEnumerator ColorTweenCRT(Color newColor, float time)
    {
        var oldColor = FirstSprite()?.Color ?? newColor;
        float t = 0f;
        while (t < time)
        {
            float f = ColorChangeCurve != null ? ColorChangeCurve.Evaluate(t / time) : t / time;
            SetSpritesColor(Color.Lerp(oldColor, newColor, f));
            t += Time.DeltaTime;
            yield return null;
        }
        SetSpritesColor(newColor);
        _startCoroutine = null;
    }
}
