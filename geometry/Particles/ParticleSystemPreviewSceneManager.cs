using Platform;

/// <summary>Marks the scene that previews particle effects one by one; it carries no behaviour.</summary>
public class ParticleSystemPreviewSceneManager : Behaviour
{
}
