using Platform;

/// <summary>
/// Shows the wanted level as up to three stars, coloured by level, blinking at level 3. It follows the wanted-level
/// announcements, hides every star when the level is cleared, and starts every level with none.
/// </summary>
public class Quibbleton_StarsController : Behaviour
{
    public const string BlinkParameter = "Blink";

    /// <summary>The stars from left to right.</summary>
    public List<Image> Images = new();
    /// <summary>The colours for wanted levels 1, 2 and 3.</summary>
    public List<Color> LvlColor = new();
    public Animator? Blink;

    private Quibbleton_PrankController? _prank;
    private GameplayManager? _manager;

    protected override void Start()
    {
        _prank = Quibbleton_PrankController.Instance;
        if (_prank != null)
        {
            _prank.OnChangeWantedLevel.AddListener(ChangeStarLvl);
            _prank.OnResetWantedLevel.AddListener(HandleReset);
        }
        _manager = GameplayManager.Instance;
        _manager?.OnGameStart.AddListener(HandleGameStart);
    }

    protected override void OnDestroy()
    {
        if (Alive(_prank))
        {
            _prank!.OnChangeWantedLevel.RemoveListener(ChangeStarLvl);
            _prank.OnResetWantedLevel.RemoveListener(HandleReset);
        }
        if (Alive(_manager)) _manager!.OnGameStart.RemoveListener(HandleGameStart);
        _prank = null;
        _manager = null;
    }

    /// <summary>Shows <paramref name="lvl"/> stars (0 to 3) in that level's colour; another value changes nothing.</summary>
    public void ChangeStarLvl(int lvl)
    {
        if (lvl is < 0 or > 3) return;
        var color = lvl > 0 ? ColorFor(lvl - 1) : default;
        for (int i = 0; i < 3; i++) SetStar(i, i < lvl, color, lvl > 0);
        SetBlink(lvl == 3);
    }

    private void HandleReset()
    {
        for (int i = 0; i < 3; i++) SetStar(i, false, default, false);
        SetBlink(false);
    }

    private void HandleGameStart(int levelIndex) => ChangeStarLvl(0);

    private void SetStar(int index, bool on, Color color, bool recolor)
    {
        if (index >= Images.Count || !Alive(Images[index])) return;
        var image = Images[index];
        image.Enabled = on;
        if (on && recolor) image.Color = color;
    }

    private Color ColorFor(int index) => index < LvlColor.Count ? LvlColor[index] : Color.White;

    private void SetBlink(bool value)
    {
        if (Alive(Blink)) Blink!.SetBool(BlinkParameter, value);
    }
}
