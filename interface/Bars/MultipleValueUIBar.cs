using Platform;

/// <summary>A bar split into segments, one slider per segment: each slider shows the running total of the
/// shares up to its segment, so the segments stack from the left.</summary>
public class MultipleValueUIBar : Behaviour
{
    public List<Slider> SliderList = new();

    // The values are copied before use; kept so a bar set every frame allocates nothing.
    private readonly List<float> _values = new();

    public void SetValues(IReadOnlyList<float> values)
    {
        if (values.Count > SliderList.Count)
        {
            Log.Error("MultipleValueUIBar - " + Name + " got " + values.Count + " values for " + SliderList.Count + " sliders; the bar is left as it is", this);
            return;
        }
        _values.Clear();
        for (int i = 0; i < values.Count; i++) _values.Add(values[i]);
        int n = _values.Count;
        for (int i = 0; i < SliderList.Count; i++)
            if (EngineObject.Alive(SliderList[i])) SliderList[i].SceneObject.SetActive(i < n);
        if (n == 0) return;

        float sum = 0f;
        for (int i = 0; i < n; i++) sum += _values[i];
        if (sum <= 0f)
        {
            for (int j = 0; j < n; j++) SetSlider(j, (j + 1) / (float)n);
            return;
        }
        float total = 0f;
        for (int j = 0; j < n; j++)
        {
            total += _values[j] / sum;
            SetSlider(j, j == n - 1 ? 1f : total);
        }
    }

    /// <summary>Colours segment <paramref name="index"/>: the first image under its slider's fill.</summary>
    public void SetColor(int index, Color color)
    {
        if (index < 0 || index >= SliderList.Count || !EngineObject.Alive(SliderList[index]))
        {
            Log.Error("MultipleValueUIBar - " + Name + " has no slider " + index + " to colour", this);
            return;
        }
        var fill = SliderList[index].FillRect;
        var image = EngineObject.Alive(fill) ? fill!.GetComponentInChildren<Image>(true) : null;
        if (image == null)
        {
            Log.Error("MultipleValueUIBar - slider " + index + " of " + Name + " has no image under its fill to colour", this);
            return;
        }
        image.Color = color;
    }

    private void SetSlider(int index, float value)
    {
        if (EngineObject.Alive(SliderList[index])) SliderList[index].Value = value;
    }
}
