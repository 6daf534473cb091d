using Platform;

/// <summary>
/// Asks the player: the answer buttons open with the step's answers, and the answer picked decides where the
/// script goes on, by executing its <see cref="SimulationChoiceData.NextEffect"/>. The step itself never finishes.
/// </summary>
public class SimulationSequenceChoiceEffect : SimulationSequenceEffectBase
{
    [ContentField] internal SimulationChoiceData[] _choices =
    {
        new("Choice A"),
        new("Choice B"),
    };

    private Action<int, SimulationChoiceData>? _onChoiceSelected;

    public SimulationChoiceData[] Choices => _choices;

    protected override void CustomExecute()
    {
        var view = SimulationChoiceButtonsView.Instance;
        if (view == null)
        {
            Log.Error("SimulationSequenceChoiceEffect - no answer buttons in the scene for step \"" + SceneObject.Name + "\": the script waits", this);
            return;
        }
        view.Open(_choices, _onChoiceSelected ??= OnChoiceSelected);
    }

    private void OnChoiceSelected(int index, SimulationChoiceData choice)
    {
        if (choice != null && Alive(choice.NextEffect))
        {
            choice.NextEffect!.Execute();
            return;
        }
        Log.Error("SimulationSequenceChoiceEffect - answer " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                  " (\"" + (choice?.Text ?? "") + "\") of step \"" + SceneObject.Name + "\" has no NextEffect: the script waits", this);
    }
}
