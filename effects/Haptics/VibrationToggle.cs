/*
 * Start copies the manager's switch into the toggle, then listens; each later change goes to
 * SetCanUseVibration, which saves it and, on switching off, stops a running continuous haptic.
 * Without a live toggle or a manager, Start binds nothing.
 */
using Platform;

/// <summary>A UI toggle bound to the haptics switch: it shows the saved switch and saves every change.</summary>
public class VibrationToggle : Behaviour
{
    public Toggle? Toggle;
    private VibrationManager? _vm;

    protected override void Start()
    {
        if (Toggle == null || !Toggle.IsAlive)
        {
            Log.Error("VibrationToggle - no toggle on " + SceneObject.Name, this);
            return;
        }
        _vm = VibrationManager.Require(this);
        if (_vm == null) return;
        // Set before the listener is added, so showing the saved value does not save it again.
        Toggle.IsOn = _vm.CanUseVibration;
        Toggle.OnValueChanged.AddListener(HandleToggleChanged);
    }

    protected override void OnDestroy()
    {
        if (Toggle != null && Toggle.IsAlive) Toggle.OnValueChanged.RemoveListener(HandleToggleChanged);
    }

    private void HandleToggleChanged(bool isOn)
    {
        var vm = Alive(_vm) ? _vm : VibrationManager.Require(this);
        vm?.SetCanUseVibration(isOn);
    }

    protected override void Reset() => Toggle = GetComponent<Toggle>();
}
