namespace Platform;

public abstract partial class Behaviour
{
    /// <summary>Debug drawing of the "always" kind: called once a frame while the debug overlay is shown
    /// (and whenever <see cref="RenderingModule.DrawComponentGizmos"/> is asked), for every active and
    /// enabled behaviour whose type overrides it. Draw with <see cref="Gizmos"/>; the colour and matrix
    /// start white and identity for each call.</summary>
    protected virtual void OnDrawGizmos() { }

    /// <summary>Debug drawing of the "when selected" kind: as <see cref="OnDrawGizmos"/>, but only while
    /// <see cref="RenderingModule.Selected"/> is this behaviour's object or lies under it.</summary>
    protected virtual void OnDrawGizmosSelected() { }

    /// <summary>The immediate-mode GUI call: once a frame, before rendering, for started, active and enabled
    /// behaviours whose type overrides it, in start order. Draw with <see cref="ImmediateGui"/>.</summary>
    protected virtual void OnGUI() { }

    internal void CallOnGUI() => OnGUI();

    internal void CallOnDrawGizmos() => OnDrawGizmos();
    internal void CallOnDrawGizmosSelected() => OnDrawGizmosSelected();
}
