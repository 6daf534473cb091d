using Platform;

/// <summary>A 2D hazard: any 2D collision or trigger entry on its object asks the gameplay manager for a lost
/// level (the manager decides whether the loss stands).</summary>
public class OnCollision2DGameOver : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision) => AskGameOver();

    protected override void OnTriggerEnter2D(Collider2D other) => AskGameOver();

    private void AskGameOver()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("OnCollision2DGameOver - no GameplayManager in the scene, the level goes on", this);
            return;
        }
        manager.GameOver();
    }
}
