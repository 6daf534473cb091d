using System.Globalization;
using Platform;

/// <summary>
/// The job selection's faces: puts a card face on each card when the selection sets up, shows the current and
/// the next offer on them after every swipe, hides the selection controls once a job is accepted, and at the
/// page-flip moment gives the page the accepted job's picture and lifts the front card out of the selection.
/// </summary>
public class ZembrookJobSelectionView : Behaviour
{
    public const string PageFlipTextureProperty = "_MainTex";

    [ContentField] internal ZembrookJobSelectionController? _controller;
    [ContentField] internal ZembrookJobSelectionButtonView? _jobSelectionButtonViewTemplate;
    [ContentField] internal Button? _acceptJobButton;
    [ContentField] internal Canvas? _screenSpaceCanvas;
    [ContentField] internal Canvas? _worldSpaceCanvas;
    [ContentField] internal ZembrookJobSelectionButtonView? _currentJobView;
    [ContentField] internal ZembrookJobSelectionButtonView? _nextJobView;
    [ContentField] internal RectTransform? _transformToReparentSelectedJobTo;
    [ContentField] internal Material? _pageFlipMaterial;

    private ZembrookJobSelectionController? _listened;
    private Button? _listenedButton;

    public ZembrookJobSelectionButtonView? CurrentJobView => Alive(_currentJobView) ? _currentJobView : null;
    public ZembrookJobSelectionButtonView? NextJobView => Alive(_nextJobView) ? _nextJobView : null;

    protected override void Awake()
    {
        if (!Alive(_controller))
        {
            Log.Error("ZembrookJobSelectionView - no ZembrookJobSelectionController set on \"" + SceneObject.Name + "\"", this);
        }
        else
        {
            _listened = _controller;
            _listened!.OnPreSetup.AddListener(Setup);
            _listened.OnJobsChanged.AddListener(Refresh);
        }
        if (Alive(_acceptJobButton))
        {
            _listenedButton = _acceptJobButton;
            _listenedButton!.OnClick.AddListener(OnAcceptJobButtonClicked);
        }
        else
        {
            Log.Error("ZembrookJobSelectionView - no accept button set on \"" + SceneObject.Name + "\"", this);
        }
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnPreSetup.RemoveListener(Setup);
            _listened.OnJobsChanged.RemoveListener(Refresh);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnAcceptJobButtonClicked);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>Puts a card face under the front and under the back card and shows the offers.</summary>
    public void Setup()
    {
        if (!Alive(_jobSelectionButtonViewTemplate))
        {
            Log.Error("ZembrookJobSelectionView - no card face template set on \"" + SceneObject.Name + "\"", this);
        }
        else if (Alive(_controller))
        {
            if (Alive(_controller!.CurrentJobTransform)) _currentJobView = Instantiate(_jobSelectionButtonViewTemplate!, _controller.CurrentJobTransform);
            if (Alive(_controller.NextJobTransform)) _nextJobView = Instantiate(_jobSelectionButtonViewTemplate!, _controller.NextJobTransform);
        }
        Refresh();
    }

    /// <summary>Shows the current offer on the front card and the next one on the back card.</summary>
    public void Refresh()
    {
        if (!Alive(_controller)) return;
        Show(_currentJobView, _controller!.CurrentJobData);
        Show(_nextJobView, _controller.NextJobData);
    }

    private void Show(ZembrookJobSelectionButtonView? face, ZembrookJobData? job)
    {
        if (!Alive(face)) return;
        if (job == null)
        {
            face!.SceneObject.SetActive(false);
            return;
        }
        face!.SetSprite(job.Sprite);
        face.SetTexts(job.Name, GoalText(job));
    }

    /// <summary>The money the job pays, read from the first scoring stage of its template ("10000$" by default);
    /// empty, and logged, for a template without one.</summary>
    internal string GoalText(ZembrookJobData job)
    {
        var scoring = Alive(job.Template) ? job.Template!.GetComponentInChildren<ZembrookLevelEndScoringMainController>(true) : null;
        if (scoring == null)
        {
            Log.Error("ZembrookJobSelectionView - job \"" + job.Name + "\" has no ZembrookLevelEndScoringMainController; its card shows no money", this);
            return "";
        }
        return scoring.MoneyGoalAmount.ToString(CultureInfo.InvariantCulture) + scoring.MoneyGoalSuffix;
    }

    private void OnAcceptJobButtonClicked()
    {
        if (!Alive(_controller) || !_controller!.AcceptJob()) return;
        if (Alive(_screenSpaceCanvas)) _screenSpaceCanvas!.Enabled = false;
        if (Alive(_nextJobView)) _nextJobView!.SceneObject.SetActive(false);
    }

    /// <summary>The page-flip moment: the page shows the accepted job's picture and the front card moves under
    /// the transition's rectangle, staying where it is on the screen.</summary>
    public void Reparent()
    {
        if (!Alive(_controller)) return;
        var job = _controller!.SelectedJobData;
        if (_pageFlipMaterial != null && _pageFlipMaterial.IsAlive)
            _pageFlipMaterial.SetTexture(PageFlipTextureProperty, job?.Sprite?.Texture);
        var front = _controller.CurrentJobTransform;
        if (Alive(front) && Alive(_transformToReparentSelectedJobTo)) front!.SetParent(_transformToReparentSelectedJobTo, true);
        else Log.Error("ZembrookJobSelectionView - the front card or the transition's rectangle is missing on \"" + SceneObject.Name + "\"", this);
    }
}
