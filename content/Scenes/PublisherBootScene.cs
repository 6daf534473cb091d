using Platform;

namespace Content.Scenes;

/// <summary>The boot scene a publisher build starts with: the consent loader and the first-launch bridge, going
/// straight on to the scene at build index 1 (the agency game).</summary>
[SceneEntry(96)]
public sealed class PublisherBootScene : SceneBuilder
{
    public override string Name => "publisher-boot";
    public override string Description => "Publisher boot scene: the consent loader and the first-launch bridge, going on to build index 1 (the agency game)";

    public override void Build(Scene scene)
    {
        SceneKit.MainCamera(new Color(0.08f, 0.09f, 0.12f));
        var boot = new SceneObject("Boot");
        boot.AddComponent<TarvelQuellConsentController>();
        boot.AddComponent<TarvelPeltaBridge>();
    }
}
