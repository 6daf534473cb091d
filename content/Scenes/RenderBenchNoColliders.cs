namespace Content.Scenes;

/// <summary>The renderer benchmark without physics: the same cubes without their colliders, and the particles,
/// to tell the renderer's share of a frame from the colliders'.</summary>
[SceneEntry(12)]
public sealed class RenderBenchNoColliders : RenderBench
{
    public override string Name => "render-bench-no-colliders";
    public override string Description => "Renderer benchmark without physics: the same 1,000 cubes without colliders, and 10,000 particles";

    protected override bool Colliders => false;
}
