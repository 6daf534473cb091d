using Platform;

/// <summary>Changes an editor tween's settings before a tween controller builds its tween.</summary>
public abstract class TrvTweenPreprocessorBase : Behaviour
{
    public abstract void Prepare();
}
