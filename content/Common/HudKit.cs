using System.Numerics;
using Platform;

namespace Content;

/// <summary>Builders for the head-up pieces the game scenes share: the start countdown and the floating-text
/// templates (praise words, "+N" scores).</summary>
public static class HudKit
{
    /// <summary>The countdown label on its own canvas (sorted at <paramref name="sortingOrder"/>) over the rest, and
    /// a dimming canvas just under it that swallows touches while it counts; both start off.</summary>
    public static StartCountdownView Countdown(Transform root, Vector2 position, float fontSize, int sortingOrder, Color dim, Color color,
        Color outlineColor)
    {
        var blockerRt = UiKit.Stretch("Countdown Blocker", root);
        var blocker = blockerRt.SceneObject.AddComponent<Canvas>();
        blocker.OverrideSorting = true;
        blocker.SortingOrder = sortingOrder - 1;
        blockerRt.SceneObject.AddComponent<GraphicRaycaster>();
        blockerRt.SceneObject.AddComponent<Image>().Color = dim;
        blocker.Enabled = false;

        var labelRt = UiKit.Rect("Countdown", root, new Vector2(0.5f, 0.5f), position, new Vector2(900f, 400f));
        var canvas = labelRt.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        var label = labelRt.SceneObject.AddComponent<Text>();
        label.FontSize = fontSize;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Color = color;
        label.RaycastTarget = false;
        var outline = labelRt.SceneObject.AddComponent<Outline>();
        outline.EffectColor = outlineColor;
        outline.EffectDistance = new Vector2(5f, -5f);
        canvas.Enabled = false;

        var view = labelRt.SceneObject.AddComponent<StartCountdownView>();
        view.CountdownCanvas = canvas;
        view.BlockInputCanvas = blocker;
        view.Text = label;
        return view;
    }

    /// <summary>A floating text to clone (build it inside a template scope): a bold outlined label that moves
    /// along an ease-in-out curve, shades from <paramref name="from"/> to <paramref name="to"/>, stays opaque
    /// until <paramref name="opaqueUntil"/> of its run and ends at <paramref name="endAlpha"/>, then destroys
    /// itself. Starts disabled.</summary>
    public static FloatingText FloatingTextTemplate(string name, Vector2 size, float fontSize, float duration, Color from, Color to,
        Color outlineColor, float outlineDistance = 4f, float opaqueUntil = 0.75f, float endAlpha = 0f)
    {
        var o = new SceneObject(name, true);
        ((RectTransform)o.Transform).SizeDelta = size;
        var label = o.AddComponent<Text>();
        label.FontSize = fontSize;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        var outline = o.AddComponent<Outline>();
        outline.EffectColor = outlineColor;
        outline.EffectDistance = new Vector2(outlineDistance, -outlineDistance);
        var floating = o.AddComponent<FloatingText>();
        floating.Enabled = false;
        floating.Duration = duration;
        floating.Text = label;
        floating.GraphicsToColor.Add(label);
        floating.BaseMeshEffectToColorAlpha.Add(outline);
        floating.PositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        floating.Gradient.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, opaqueUntil), new GradientAlphaKey(endAlpha, 1f) });
        o.AddComponent<DestroyEffect>();
        floating.OnCompleted.Bind(o.GetComponent<DestroyEffect>()!.DestroyThisSceneObject);
        return floating;
    }
}
