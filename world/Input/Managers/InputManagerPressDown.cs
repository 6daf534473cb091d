using System.Numerics;

/// <summary>The press input manager: announces every touch that begins, with its screen position.</summary>
public class InputManagerPressDown : GameplayBehaviourInputManagerBase
{
    public readonly SafeEvent<Vector3> OnTouch = new();

    protected override void OnTouchBegan(Vector3 screenSpacePosition) => OnTouch.Invoke(screenSpacePosition);
}
