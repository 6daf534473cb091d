using Platform;

/// <summary>A view that can be initialized, shown and hidden.</summary>
public abstract class ViewBase : Behaviour
{
    public abstract void Initialize();
    public abstract void Show();
    public abstract void Hide();
}

/// <summary>A view on a canvas: showing enables the canvas, hiding disables it.</summary>
public abstract class UIViewBase : ViewBase
{
    /// <summary>The view's canvas (any behaviour that draws the view).</summary>
    public Behaviour? Canvas;

    public override void Show()
    {
        if (Canvas != null) Canvas.Enabled = true;
    }

    public override void Hide()
    {
        if (Canvas != null) Canvas.Enabled = false;
    }
}
