/*
 * Enabling hooks the grid's unlock event; an unlocked ID then reaches OnIDUnlocked, which shows
 * the panel through DeveloperOptionsController when it matches.
 */
using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>Opens the developer-options panel when the tap grid unlocks the panel's ID.</summary>
public class DeveloperOptionsActivationBridge : Behaviour
{
    public InputGridUnlockController? InputGridUnlockController;
    public string DeveloperOptionsID = "Devops";

    private readonly Action<string> _listener;
    private InputGridUnlockController? _subscribed;

    public DeveloperOptionsActivationBridge()
    {
        _listener = OnIDUnlocked;
    }

    protected override void OnEnable()
    {
        // Subscribed once and never removed.
        var grid = InputGridUnlockController;
        // Re-enabling with the same grid stops here; a grid assigned later is hooked only at the
        // next enable.
        if (grid == null || !grid.IsAlive || ReferenceEquals(grid, _subscribed)) return;
        grid.OnIDUnlocked.AddListener(_listener);
        _subscribed = grid;
    }

    public void OnIDUnlocked(string id)
    {
        // Case counts: "devops" does not match "Devops". Instance may first have to find the
        // controller and build its panel.
        if (string.Equals(id, DeveloperOptionsID, StringComparison.Ordinal)) DeveloperOptionsController.Instance?.SetVisible(true);
    }
}
