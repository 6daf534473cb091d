using Platform;

/// <summary>The place of a publisher bridge with nothing to connect; a scene may carry it.</summary>
public class GrendleBridge : Behaviour
{
}
