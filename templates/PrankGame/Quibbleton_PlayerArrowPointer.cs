using Platform;

/// <summary>An arrow on the player that points to the changing cabin while the player is wanted (from the first
/// announcement above level 1 until the cabin's reset, a win or a loss).</summary>
public class Quibbleton_PlayerArrowPointer : Behaviour
{
    public Transform? Arrow;
    public Transform? Cabine;
    [ContentField] internal bool _isEnabled;

    private Quibbleton_PrankController? _controller;
    private GameplayManager? _manager;

    public bool IsEnabled => _isEnabled;

    protected override void Start()
    {
        _controller = Quibbleton_PrankController.Instance;
        _controller?.OnChangeWantedLevel.AddListener(EnableArrowPointer);
        _controller?.OnResetWantedLevel.AddListener(DisableArrowPointer);
        _manager = GameplayManager.Instance;
        _manager?.OnGameOver.AddListener(DisableArrowPointer);
        _manager?.OnGameWon.AddListener(DisableArrowPointer);
    }

    protected override void OnDestroy()
    {
        if (Alive(_controller))
        {
            _controller!.OnChangeWantedLevel.RemoveListener(EnableArrowPointer);
            _controller.OnResetWantedLevel.RemoveListener(DisableArrowPointer);
        }
        if (Alive(_manager))
        {
            _manager!.OnGameOver.RemoveListener(DisableArrowPointer);
            _manager.OnGameWon.RemoveListener(DisableArrowPointer);
        }
        _controller = null;
        _manager = null;
    }

    protected override void Update()
    {
        if (_isEnabled && Alive(Arrow) && Alive(Cabine)) Arrow!.LookAt(Cabine!.Position);
    }

    /// <summary>A wanted level above 1 shows the arrow; lower ones change nothing.</summary>
    public void EnableArrowPointer(int level)
    {
        if (level <= 1) return;
        _isEnabled = true;
        if (Alive(Arrow)) Arrow!.SceneObject.SetActive(true);
    }

    public void DisableArrowPointer()
    {
        _isEnabled = false;
        if (Alive(Arrow)) Arrow!.SceneObject.SetActive(false);
    }

    public void DisableArrowPointer(int level) => DisableArrowPointer();
}
