/*
 * Builds a screen whose texts are rewritten by a looping chain of steps, and the behaviour that
 * counts the passes. Build first creates the services and the labels with their IDs, then adds the
 * steps as children of one composite effect, and finally hands that composite to a controller. The
 * gate step links the two classes: its events switch a waiting flag in the counter, and while the
 * flag is set the button is shown and two keys are accepted. Button and keys both end in the
 * gate's Continue. At the end of a pass one step calls Loop and the next jumps back by step ID.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// A chain of sequence steps: texts set by ID, a delay, a step held until the Continue button is
/// pressed, and a jump back to the start, which makes the chain loop.
/// </summary>
[SceneEntry(60)]
public sealed class SequenceDemoScene : SceneBuilder
{
    public override string Name => "sequence";
    public override string Description => "Sequence steps: texts by ID, a delay, a held step continued by a button, a jump back";

    public override void Build(Scene scene)
    {
        SceneKit.MainCamera(new Color(0.16f, 0.13f, 0.24f));

        var services = new SceneObject("Services");
        services.AddComponent<ProxyIDEffectController>();
        services.AddComponent<TextIDMainController>();

        var canvas = UiKit.Canvas("Canvas");
        UiKit.EventSystem();
        var top = new Vector2(0.5f, 1f);
        var mid = new Vector2(0.5f, 0.5f);
        UiKit.Panel("Card", canvas.Transform, mid, new Vector2(0f, 80f), new Vector2(940f, 900f), new Color(1f, 1f, 1f, 0.08f));
        var title = UiKit.Label("Title", canvas.Transform, top, new Vector2(0f, -200f), new Vector2(1000f, 120f), "", 76f, Color.White, style: FontStyle.Bold);
        Register(title, "title");
        var body = UiKit.Label("Body", canvas.Transform, mid, new Vector2(0f, 150f), new Vector2(900f, 400f), "", 54f, new Color(0.9f, 0.88f, 1f));
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Register(body, "body");
        var step = UiKit.Label("Step", canvas.Transform, mid, new Vector2(0f, -200f), new Vector2(900f, 90f), "", 44f, new Color(1f, 0.8f, 0.35f));
        Register(step, "step");
        var loops = UiKit.Label("Loops", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(900f, 70f), "", 40f, new Color(0.7f, 0.7f, 0.8f));
        Register(loops, "loops");

        var chainObject = new SceneObject("Chain");
        var chain = chainObject.AddComponent<CompositeEffect>();
        var counter = chainObject.AddComponent<SequenceDemoCounter>();

        // The last argument gives this step the ID that JumpBack looks for, so the two "start"
        // strings must stay equal. The steps are merely parented to the chain, with no separate
        // list, so the order of these calls is the order to keep.
        SetText(chain, "Start", "title", "Sequence steps", "start");
        SetText(chain, "Intro", "body", "Each line is set by a step that finds its text by ID.");
        SetText(chain, "Step1", "step", "Step 1: a short delay...");
        Delay(chain, "Wait", 1.2f);
        SetText(chain, "Step2", "step", "Step 2: press Continue");
        SetText(chain, "Ask", "body", "This step waits for someone outside the chain.");

        var gateObject = Child(chain, "Gate");
        var gate = gateObject.AddComponent<ExternallyEnabledEffect>();
        gate._id = "gate";
        var button = UiKit.Button("Continue", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(560f, 150f), "CONTINUE", new Color(0.45f, 0.35f, 0.95f));
        button.OnClick.Bind(gate.Continue);
        // The counter receives the button's whole object because it switches the object on and
        // off. It sits on the chain's object itself, so hiding the button does not stop its
        // Update.
        counter.ContinueButton = button.SceneObject;
        counter.Gate = gate;

        SetText(chain, "Step3", "step", "Step 3: back to the start soon");
        SetText(chain, "Thanks", "body", "A jump step sends the chain back to its first step.");
        Delay(chain, "Pause", 1.5f);
        // Count has to stand before JumpBack: a step placed behind the jump would not be reached,
        // and the pass would go uncounted.
        var count = Child(chain, "Count").AddComponent<EventEffect>();
        count.ExecuteEvent.Bind(counter.Loop);
        var jump = Child(chain, "JumpBack").AddComponent<GoToSequenceStepIDEffect>();
        jump._cacheCompositeEffect = true;
        jump._sequenceEffectStepID = "start";

        var controller = new SceneObject("Sequence").AddComponent<SequenceEffectController>();
        controller._effect = chain;
        chain._showLog = false;
    }

    /// <summary>
    /// Gives a label the ID by which the SetText steps and the counter address it. A step must use
    /// one of the IDs registered in Build, or it finds no label of this scene.
    /// </summary>
    private static void Register(Text text, string id)
    {
        var textID = text.SceneObject.AddComponent<TextID>();
        textID._id = id;
        textID.EditorReset();
    }

    private static SceneObject Child(CompositeEffect chain, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(chain.Transform, false);
        return o;
    }

    private static void SetText(CompositeEffect chain, string name, string textID, string text, string stepID = "")
    {
        var s = Child(chain, name).AddComponent<SetTextContentEffect>();
        s._textID = textID;
        s._textContent = text;
        s._id = stepID;
    }

    private static void Delay(CompositeEffect chain, string name, float seconds) =>
        Child(chain, name).AddComponent<DelayEffect>()._delay = seconds;
}

/// <summary>Counts the loops and shows the Continue button only while the chain waits for it.</summary>
public sealed class SequenceDemoCounter : Behaviour
{
    public SceneObject? ContinueButton;
    public ExternallyEnabledEffect? Gate;
    public int Loops;
    /// <summary>
    /// True from the gate's OnPreExecute until its OnExecuted.
    /// </summary>
    private bool _waiting;

    protected override void Start()
    {
        // Without a gate the listeners are not attached and the starting text with the count of 0
        // is not written either.
        if (Gate == null) return;
        Gate.OnPreExecute.AddListener(() => _waiting = true);
        Gate.OnExecuted.AddListener(_ => _waiting = false);
        Show();
    }

    protected override void Update()
    {
        // Comparing first avoids a SetActive call in frames without a change. As this runs before
        // the keys are read, a flag changed by a key press reaches the button at the next Update.
        if (ContinueButton != null && ContinueButton.ActiveSelf != _waiting) ContinueButton.SetActive(_waiting);
        if (_waiting && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) Gate?.Continue();
    }

    public void Loop()
    {
        Loops++;
        Show();
    }

    /// <summary>
    /// If there is no text controller the line is skipped but Loops keeps its value, so a later
    /// call still shows the right total.
    /// </summary>
    private void Show() =>
        TextIDMainController.Instance?.Setup("loops", "Loops completed: " + Loops.ToString(CultureInfo.InvariantCulture));
}
