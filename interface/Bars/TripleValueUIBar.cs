using Platform;

/// <summary>A bar of three shares: the left slider shows the left share, the middle slider the left and
/// middle shares together, the right slider the right share alone.</summary>
public class TripleValueUIBar : Behaviour
{
    public Slider? LeftSlider;
    public Slider? MiddleSlider;
    public Slider? RightSlider;

    public void SetValues(float left, float middle, float right)
    {
        float sum = left + middle + right;
        float l, m, r;
        if (sum <= 0f) l = m = r = 1f / 3f;
        else
        {
            l = left / sum;
            m = middle / sum;
            r = right / sum;
        }
        if (EngineObject.Alive(LeftSlider)) LeftSlider!.Value = l;
        if (EngineObject.Alive(MiddleSlider)) MiddleSlider!.Value = l + m;
        if (EngineObject.Alive(RightSlider)) RightSlider!.Value = r;
    }
}
