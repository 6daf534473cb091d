using Platform;

/// <summary>Groups the runner's choice pieces by row at the start of a level, so that choosing one deactivates
/// the others of its row. It finds the pieces that exist when it is set up, so it comes after the level builder
/// in the behaviour list.</summary>
public class GenericStraightRunnerObjectPositionSetMainController : GameplayBehaviourBase
{
    internal readonly Dictionary<float, List<GenericStraightRunnerObjectPositionSetController>> _dict = new();
    private readonly List<GenericStraightRunnerObjectPositionSetController> _found = new();

    public override void Setup()
    {
        _dict.Clear();
        FindObjectsOfType(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            var controller = _found[i];
            float z = controller.Z;
            if (!_dict.TryGetValue(z, out var row))
            {
                row = new List<GenericStraightRunnerObjectPositionSetController>();
                _dict.Add(z, row);
            }
            row.Add(controller);
            controller.OnActivate.AddListener(OnActivate);
        }
        _found.Clear();
    }

    public override void Unsetup(bool isQuittingGameplay) => _dict.Clear();

    /// <summary>Every other choice of <paramref name="go"/>'s row is deactivated.</summary>
    public void OnActivate(GenericStraightRunnerObjectPositionSetController go)
    {
        if (!_dict.TryGetValue(go.Z, out var row)) return;
        for (int i = 0; i < row.Count; i++)
        {
            var other = row[i];
            if (other != go && Alive(other)) other.Deactivate();
        }
    }
}
