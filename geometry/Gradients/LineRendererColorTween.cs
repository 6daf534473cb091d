using System.Collections;
using Platform;

/// <summary>Tweens the start and end colours of a line renderer along a curve, each end on its own.</summary>
public class LineRendererColorTween : Behaviour
{
    public LineRenderer? MyLineRenderer;
    /// <summary>Blend factor over the elapsed fraction 0..1 (linear when unset).</summary>
    public AnimationCurve? ColorChangeCurve;
    internal Coroutine? _startCoroutine;
    internal Coroutine? _endCoroutine;
    public Color TestStartColor = new(0f, 0f, 0f, 0f);
    public Color TestEndColor = new(0f, 0f, 0f, 0f);
    public float TestTime = 3f;

    protected override void Reset() => MyLineRenderer = GetComponent<LineRenderer>();

    /// <summary>Stops the running tween of that end; a time of 0 or less sets the colour at once, otherwise a new
    /// tween runs from the end's present colour to <paramref name="newColor"/> over <paramref name="time"/> seconds.</summary>
    public void ChangeColor(Color newColor, bool isStartColor, float time)
    {
        if (isStartColor)
        {
            StopCoroutine(_startCoroutine);
            _startCoroutine = null;
        }
        else
        {
            StopCoroutine(_endCoroutine);
            _endCoroutine = null;
        }
        if (time <= 0f)
        {
            SetLineRendererColor(newColor, isStartColor);
            return;
        }
        var routine = StartCoroutine(ColorTweenCRT(newColor, isStartColor, time));
        if (isStartColor) _startCoroutine = routine;
        else _endCoroutine = routine;
    }

    public void ChangeBothColors(Color newStartColor, Color newEndColor, float time)
    {
        ChangeColor(newStartColor, true, time);
        ChangeColor(newEndColor, false, time);
    }

    public void SetLineRendererColor(Color c, bool isStart)
    {
        if (!Alive(MyLineRenderer)) return;
        if (isStart) MyLineRenderer!.StartColor = c;
        else MyLineRenderer!.EndColor = c;
    }

    public void TestCacheColorsFromLR()
    {
        if (!Alive(MyLineRenderer)) return;
        TestStartColor = MyLineRenderer!.StartColor;
        TestEndColor = MyLineRenderer.EndColor;
    }

    public void TestChangeColors()
    {
        ChangeColor(TestStartColor, true, TestTime);
        ChangeColor(TestEndColor, false, TestTime);
    }

    private IEnumerator ColorTweenCRT(Color newColor, bool isStartColor, float time)
    {
        var oldColor = !Alive(MyLineRenderer) ? newColor : isStartColor ? MyLineRenderer!.StartColor : MyLineRenderer!.EndColor;
        float t = 0f;
        while (t < time)
        {
            float f = ColorChangeCurve != null ? ColorChangeCurve.Evaluate(t / time) : t / time;
            SetLineRendererColor(Color.Lerp(oldColor, newColor, f), isStartColor);
            t += Time.DeltaTime;
            yield return null;
        }
        SetLineRendererColor(newColor, isStartColor);
        if (isStartColor) _startCoroutine = null;
        else _endCoroutine = null;
    }
}
