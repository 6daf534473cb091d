using Platform;

/// <summary>
/// Gates the drag that turns the rings: the input switches on <see cref="DelayOnSetupBeforeCanUseInput"/> seconds
/// after a level's setup (so the touch that started the level turns nothing), off at a pause, a stop and an
/// unsetup, and on again at a resume.
/// </summary>
public class LumenhopInputManager : GameplayBehaviourBase
{
    internal const string DelayMethod = nameof(DelaySetUseInput);

    private static LumenhopInputManager? s_instance;

    static LumenhopInputManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float DelayOnSetupBeforeCanUseInput = 0.25f;
    public HorizontalPositionInput? HorizontalPositionInput;

    /// <summary>The cached manager, or the scene's one while none is cached.</summary>
    public static LumenhopInputManager? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<LumenhopInputManager>();
            return s_instance;
        }
    }

    /// <summary>The drag input's switch (false without an input).</summary>
    public bool CanUseInput
    {
        get => Alive(HorizontalPositionInput) && HorizontalPositionInput!.CanUseInput;
        set
        {
            if (Alive(HorizontalPositionInput)) HorizontalPositionInput!.CanUseInput = value;
        }
    }

    public override void Setup()
    {
        CancelInvoke(DelayMethod);
        CanUseInput = false;
        Invoke(DelayMethod, DelayOnSetupBeforeCanUseInput);
    }

    public override void Pause() => SwitchNow(false);

    public override void Resume() => SwitchNow(true);

    public override void Stop() => SwitchNow(false);

    public override void Unsetup(bool isQuittingGameplay) => SwitchNow(false);

    /// <summary>Switches the input on (the end of the delay after setup).</summary>
    public void DelaySetUseInput() => CanUseInput = true;

    private void SwitchNow(bool value)
    {
        CancelInvoke(DelayMethod);
        CanUseInput = value;
    }
}
