using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

/// <summary>Builders for the input tests. The headless screen is 540x960; an overlay canvas without a scaler
/// has scale 1, so canvas units are screen pixels.</summary>
internal static class InputTestKit
{
    public static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static string P(Vector3 p) => "(" + F(p.X) + "," + F(p.Y) + ")";

    public static string P(Vector2 p) => "(" + F(p.X) + "," + F(p.Y) + ")";

    public static Canvas Canvas(string name = "Canvas")
    {
        var o = new SceneObject(name, rectTransform: true);
        var c = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rect anchored at the parent's lower-left corner, so on a root canvas its position is in pixels.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 min, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, rectTransform: true);
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = pivot ?? Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = min;
        return rt;
    }

    /// <summary>An event system and a canvas with one raycast target over x in [200, 300), the whole height.</summary>
    public static Image InterfaceStrip()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = Canvas();
        return Rect("Strip", canvas.Transform, new Vector2(200f, 0f), new Vector2(100f, 960f)).SceneObject.AddComponent<Image>();
    }

    /// <summary>The game flow: the seven states (the menu first), the gameplay manager holding
    /// <paramref name="behaviours"/>, and a level manager with one level.</summary>
    public static GameLogic Flow(params GameplayBehaviourBase[] behaviours)
    {
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        State? menu = null;
        foreach (var t in new[]
                 {
                     typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                     typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
                 })
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var s = (State)child.AddComponent(t);
            logic.States.Add(s);
            menu ??= s;
        }
        logic.InitialState = menu;
        var managers = new SceneObject("Managers");
        var gm = managers.AddComponent<GameplayManager>();
        gm.GameplayBehaviourList.AddRange(behaviours);
        var levels = managers.AddComponent<LevelManager>();
        var data = DataAsset.Create<LevelDataManager>("Levels");
        data.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>("Level"));
        levels.LevelDataManager = data;
        return logic;
    }
}

/// <summary>An input manager that writes every touch call it receives, with the frame it came in.</summary>
public class JournalInputManager : GameplayBehaviourInputManagerBase
{
    public readonly List<string> Journal = new();
    public int FirstFrame;
    public bool TraceTrack;

    private string Frame => "f" + (Time.FrameCount - FirstFrame).ToString(CultureInfo.InvariantCulture);

    protected override void OnTouchBegan(Vector3 p) => Journal.Add(Frame + " began " + InputTestKit.P(p));

    protected override void OnTouchMoved(Vector3 p) => Journal.Add(Frame + " moved " + InputTestKit.P(p));

    protected override void OnTouchEnded(Vector3 p) => Journal.Add(Frame + " ended " + InputTestKit.P(p));

    protected override void OnTrackInput(bool hasInput)
    {
        if (TraceTrack) Journal.Add(Frame + " track " + hasInput);
    }
}
