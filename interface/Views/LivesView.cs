using Platform;

/// <summary>Shows the lives as a row of images: the ones left in the normal colour, the lost ones in red.</summary>
public class LivesView : Behaviour
{
    public List<Image> LivesImageList = new();
    public Color LifeLostColor = new(1f, 0f, 0f, 1f);
    public Color LifeNormalColor = Color.White;

    private LivesController? _lives;

    protected override void Start()
    {
        _lives = LivesController.Instance;
        if (_lives == null)
        {
            Enabled = false;
            return;
        }
        _lives.OnLivesChanged.AddListener(ShowLives);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_lives)) _lives!.OnLivesChanged.RemoveListener(ShowLives);
        _lives = null;
    }

    private void ShowLives(int previousLives, int newLives)
    {
        var images = LivesImageList;
        for (int i = 0; i < images.Count; i++)
            if (EngineObject.Alive(images[i])) images[i].Color = i < newLives ? LifeNormalColor : LifeLostColor;
    }
}
