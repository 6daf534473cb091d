using Platform;

/// <summary>Placeholder of a developer tool that would count components of one type; it does nothing.</summary>
public class ComponentCountLogController : Behaviour
{
    public string ComponentTypeName = "ParticleSystem";
}
