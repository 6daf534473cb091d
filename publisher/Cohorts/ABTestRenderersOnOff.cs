/*
 * Clears the Enabled flag of each listed renderer when SetupOnStart runs, passing over empty slots
 * and renderers already destroyed.
 */
using Platform;

/// <summary>Switches renderers off.</summary>
public class ABTestRenderersOnOff : CustomABTestingBehaviourBase
{
    public List<Renderer> RenderersToTurnOff = new();

    public override void SetupOnStart()
    {
        for (int i = 0; i < RenderersToTurnOff.Count; i++)
            if (RenderersToTurnOff[i] != null && RenderersToTurnOff[i].IsAlive) RenderersToTurnOff[i].Enabled = false;
    }
}
