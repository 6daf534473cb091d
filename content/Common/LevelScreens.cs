using System.Numerics;
using Platform;

namespace Content;

/// <summary>The screens of a small level-based game on the flow scaffold: the menu with its title, help and Play
/// button, the head-up line (level and score, an optional progress bar), and the win and loss cards with Next and
/// Retry. Each panel is the object its game state shows.</summary>
public static class LevelScreens
{
    /// <summary>Where the Play, Next and Retry buttons sit, as fractions of the screen.</summary>
    public static readonly Vector2 ButtonAnchor = new(0.5f, 0.36f);

    public sealed class Screens
    {
        public Text Level = null!;
        public Text Score = null!;
        public Text Status = null!;
        public Slider? Progress;
        public Text WinTitle = null!;
        public Text WinScore = null!;
        public Text LossTitle = null!;
        public Text LossScore = null!;
    }

    /// <summary>The point of the screen (pixels) where the buttons are.</summary>
    public static Vector2 ButtonOnScreen() => new(Platform.Screen.Width * ButtonAnchor.X, Platform.Screen.Height * ButtonAnchor.Y);

    /// <summary>Builds the screens; a game that cannot be lost passes <paramref name="lossCard"/> false and gets no
    /// loss card (its loss texts are then left unset).</summary>
    public static Screens Build(GameFlowKit.Flow flow, string title, string help, Color accent, bool progressBar, bool lossCard = true)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Screens", 10);
        var root = canvas.Transform;
        var screens = new Screens();
        var top = new Vector2(0.5f, 1f);

        var hud = UiKit.Stretch("HUD", root).SceneObject;
        screens.Level = UiKit.Label("Level", hud.Transform, new Vector2(0f, 1f), new Vector2(200f, -70f), new Vector2(360f, 80f), "", 48f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        screens.Score = UiKit.Label("Score", hud.Transform, new Vector2(1f, 1f), new Vector2(-200f, -70f), new Vector2(360f, 80f), "", 48f, Color.White, TextAnchor.MiddleRight, FontStyle.Bold);
        screens.Status = UiKit.Label("Status", hud.Transform, top, new Vector2(0f, -260f), new Vector2(1000f, 80f), "", 54f, new Color(1f, 0.92f, 0.4f), TextAnchor.MiddleCenter, FontStyle.Bold);
        if (progressBar) screens.Progress = ProgressBar(hud.Transform, accent);
        flow.State<GameStateGameplay>().ObjectToActivate = hud;

        var menu = Screen("Menu", root, new Color(0.05f, 0.07f, 0.12f, 0.86f), 1100f);
        UiKit.Label("Title", menu.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 760f), new Vector2(900f, 140f), title, 96f, accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiKit.Label("Help", menu.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 430f), new Vector2(900f, 380f), help, 40f, Color.White);
        StateButton("Play", menu.Transform, new Color(0.2f, 0.65f, 0.35f), flow.State<GameStateSetup>());
        flow.State<GameStateMenu>().ObjectToActivate = menu;

        var won = Screen("Won", root, new Color(0.04f, 0.14f, 0.07f, 0.88f), 640f);
        screens.WinTitle = UiKit.Label("Title", won.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 400f), new Vector2(900f, 120f), "", 80f, new Color(0.55f, 1f, 0.6f), TextAnchor.MiddleCenter, FontStyle.Bold);
        screens.WinScore = UiKit.Label("Score", won.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 250f), new Vector2(900f, 90f), "", 52f, Color.White);
        StateButton("Next", won.Transform, new Color(0.2f, 0.65f, 0.35f), flow.State<GameStatePostOver>());
        flow.State<GameStateLevelWon>().ObjectToActivate = won;

        foreach (var panel in new[] { hud, menu, won }) panel.SetActive(false);
        if (!lossCard) return screens;

        var lost = Screen("Lost", root, new Color(0.16f, 0.04f, 0.05f, 0.88f), 640f);
        screens.LossTitle = UiKit.Label("Title", lost.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 400f), new Vector2(900f, 120f), "", 80f, new Color(1f, 0.55f, 0.5f), TextAnchor.MiddleCenter, FontStyle.Bold);
        screens.LossScore = UiKit.Label("Score", lost.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, 250f), new Vector2(900f, 90f), "", 52f, Color.White);
        StateButton("Retry", lost.Transform, new Color(0.75f, 0.3f, 0.25f), flow.State<GameStatePostOver>());
        flow.State<GameStateGameOver>().ObjectToActivate = lost;
        lost.SetActive(false);
        return screens;
    }

    // A screen over the whole canvas holding a card that reaches from below the buttons up to the given height, so
    // the scene stays visible above and below it. Its parts are anchored at the buttons' height.
    private static SceneObject Screen(string name, Transform root, Color color, float height)
    {
        var screen = UiKit.Stretch(name, root).SceneObject;
        UiKit.Panel("Card", screen.Transform, new Vector2(0.5f, ButtonAnchor.Y), new Vector2(0f, height * 0.5f - 140f), new Vector2(1000f, height), color);
        return screen;
    }

    private static void StateButton(string name, Transform screen, Color color, State target)
    {
        var button = UiKit.Button(name, screen, ButtonAnchor, Vector2.Zero, new Vector2(420f, 140f), name, color);
        var effect = button.SceneObject.AddComponent<EffectChangeGameState>();
        effect.GameState = target;
        button.OnClick.Bind(effect.Execute);
    }

    private static Slider ProgressBar(Transform parent, Color fill)
    {
        var back = UiKit.Panel("ProgressBack", parent, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 34f), new Color(0f, 0f, 0f, 0.45f));
        back.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        var area = UiKit.Stretch("FillArea", back.Transform);
        UiKit.Stretch(area, 4f);
        var image = UiKit.Stretch("Fill", area).SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.RaycastTarget = false;
        slider.FillRect = image.RectTransform;
        slider.Value = 0f;
        return slider;
    }
}
