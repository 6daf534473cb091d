using Platform;

/// <summary>
/// Waving text: every frame each visible character of a rich-text label (UI or in the world) is scaled
/// about its own centre by a cosine wave that travels along the text. The wave runs on real time, so it
/// keeps moving while the game is paused.
/// </summary>
public class TextAnimationIncrease : Behaviour
{
    public IRichTextLabel? TextComponent;
    public float BaseSize = 1f;
    public float Amplitude = 1.5f;
    public float Frequency = -10f;
    public float WaveSize = 0.5f;

    /// <summary>The scale of character <paramref name="index"/> at <paramref name="realTime"/> seconds.</summary>
    public float ScaleAt(double realTime, int index) =>
        BaseSize + Amplitude * (float)Math.Cos(realTime * Frequency + WaveSize * index);

    protected override void LateUpdate()
    {
        var label = TextComponent;
        if (label == null || label is EngineObject { IsAlive: false }) return;
        label.ForceMeshUpdate();
        var info = label.TextInfo;
        var vertices = info.Vertices;
        double now = Time.RealtimeSinceStartup;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            ref var c = ref info.CharacterInfo[i];
            if (!c.IsVisible) continue;
            int v = c.VertexIndex;
            var centre = (vertices[v] + vertices[v + 1] + vertices[v + 2] + vertices[v + 3]) * 0.25f;
            float f = ScaleAt(now, i);
            for (int k = v; k < v + 4; k++) vertices[k] = centre + (vertices[k] - centre) * f;
        }
        label.UpdateVertexData();
    }
}
