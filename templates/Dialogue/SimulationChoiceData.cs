/// <summary>One answer of a choice step: its text, how right it is (for the button's colours) and the step the
/// script goes on with when it is picked.</summary>
[Serializable]
public class SimulationChoiceData
{
    public enum ResponseType
    {
        NotSpecified = 0,
        Correct = 1,
        Incorrect = 2,
    }

    public string Text = "";
    public ResponseType Response;
    public SequenceEffectBase? NextEffect;

    public SimulationChoiceData()
    {
    }

    public SimulationChoiceData(string text, ResponseType response = ResponseType.NotSpecified)
    {
        Text = text;
        Response = response;
    }
}
