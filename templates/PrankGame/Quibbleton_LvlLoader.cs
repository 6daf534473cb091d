using Platform;

/// <summary>
/// Loads the prank game's levels: at setup it instantiates the current level's template under its own object (the
/// tutorial level at level index 0, whatever the tutorial progress), and at unsetup it removes the level and clears
/// the stars. It also holds what the level's characters and the player need: the player's figure, the joystick and
/// the player's speed.
/// </summary>
public class Quibbleton_LvlLoader : GameplayBehaviourBase
{
    private static Quibbleton_LvlLoader? s_instance;

    static Quibbleton_LvlLoader()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public Quibbleton_StarsController? StarsController;

    /// <summary>The loader that took over last, or the scene's one while none did.</summary>
    public static Quibbleton_LvlLoader? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<Quibbleton_LvlLoader>();
            return s_instance;
        }
    }

    /// <summary>The player's figure in the player rig: what chasers run after.</summary>
    public Transform? Player;
    public JoystickController? Joystick;
    [ContentField] internal SceneObject? _lvlTemplate;
    public SceneObject? TutorialLvl;
    public float PlayerSpeed;

    /// <summary>The level instance of the current level, while one is loaded.</summary>
    public SceneObject? LevelInstance => Alive(_lvlTemplate) ? _lvlTemplate : null;

    protected override void Awake()
    {
        if (Alive(s_instance) && !ReferenceEquals(s_instance, this)) Destroy(s_instance);
        s_instance = this;
    }

    public override void Setup()
    {
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error("Quibbleton_LvlLoader - no LevelManager in the scene: no level is loaded", this);
            return;
        }
        SceneObject? template;
        if (levels.CurrentLevelIndex == 0)
        {
            template = TutorialLvl;
            if (!Alive(template))
            {
                Log.Error("Quibbleton_LvlLoader - no TutorialLvl set: no level is loaded", this);
                return;
            }
        }
        else
        {
            var data = levels.CurrentLevelData;
            if (data is not LevelDataTemplateSerializable record)
            {
                Log.Error("Quibbleton_LvlLoader - the record of level index " + levels.CurrentLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                          " is " + (data == null ? "missing" : "a " + data.GetType().Name) + ", not a template record: no level is loaded", this);
                return;
            }
            template = record.Template;
            if (!Alive(template))
            {
                Log.Error("Quibbleton_LvlLoader - the template record of level index " + levels.CurrentLevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                          " has no template: no level is loaded", this);
                return;
            }
        }
        _lvlTemplate = Instantiate(template!, Transform);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (Alive(_lvlTemplate))
        {
            // The level goes at once, not at the end of the frame: its characters must not act on a level whose
            // navigation data has already been taken away.
            _lvlTemplate!.SetActive(false);
            Destroy(_lvlTemplate);
        }
        _lvlTemplate = null;
        if (Alive(StarsController)) StarsController!.ChangeStarLvl(0);
    }
}
