/*
 * Writes a whole amount between a prefix and a suffix into a label, and shows or hides its canvas
 * independently of that text.
 */
using System.Globalization;
using Platform;

/// <summary>The head-up label of the job's money goal.</summary>
public class ZembrookGoalView : Behaviour
{
    public Canvas? Canvas;
    public RichText? Text;
    public string Prefix = "GOAL: ";
    public string Suffix = "$";

    public void SetAmount(int amount)
    {
        if (Text == null || !Text.IsAlive)
        {
            Log.Error("ZembrookGoalView - no text set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        // With the default texts 500 becomes "GOAL: 500$"; the invariant culture keeps this
        // independent of the device's locale.
        Text.Text = Prefix + amount.ToString(CultureInfo.InvariantCulture) + Suffix;
    }

    public void SetVisible(bool value)
    {
        if (Canvas != null && Canvas.IsAlive) Canvas.Enabled = value;
    }
}
