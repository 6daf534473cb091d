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
    public Canvas? Canvas;

    public override void Show()
    {
        if (Canvas != null) Canvas.Enabled = true;
    }

    public override void Hide()
    {
        if (Canvas != null) Canvas.Enabled = false;
    }

    /// <summary>Editor reset: the first canvas of this object or its children, inactive ones included.</summary>
    protected override void Reset()
    {
        Canvas = GetComponentInChildren<Canvas>(true);
    }
}
