using System.Globalization;
using Platform;

/// <summary>A label that shows a new random number at every level setup (a made-up count for the level's story).</summary>
public class SetRandomUINumberView : GameplayBehaviourBase
{
    public RichText? NumberText;
    /// <summary>From x inclusive to y exclusive.</summary>
    public Vector2Int NumberRange = new(12, 100);

    public override void Setup()
    {
        int number = Rng.Range(NumberRange.X, NumberRange.Y);
        if (EngineObject.Alive(NumberText)) NumberText!.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
    }
}
