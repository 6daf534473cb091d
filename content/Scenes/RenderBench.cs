/*
 * Builds a fixed load for timing the renderer: one camera, a sun, a point lamp, a grid of cubes
 * under one parent and a capped particle system. Build runs top to bottom and sets everything up
 * once; after that the only script at work is BenchSpin, which turns the parent and so moves every
 * cube with it. A subclass changes the load through the Colliders property, which Build reads for
 * each cube.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Renderer load: 1,000 lit cubes (primitives with their colliders) in a turning grid and a
/// fountain of 10,000 particles.</summary>
[SceneEntry(11)]
public class RenderBench : SceneBuilder
{
    /// <summary>
    /// The description spells both counts out as text, so it has to be edited along with these
    /// constants.
    /// </summary>
    public const int Cubes = 1000;
    public const int Particles = 10000;

    public override string Name => "render-bench";
    public override string Description => "Renderer benchmark: 1,000 lit cubes and 10,000 particles";

    /// <summary>The cubes keep the colliders primitives come with (so the turning grid moves 1,000 static colliders).</summary>
    protected virtual bool Colliders => true;

    public override void Build(Scene scene)
    {
        SceneKit.MainCamera(new Color(0.12f, 0.13f, 0.16f), new Vector3(0f, 18f, -34f), new Vector3(0f, 0f, 0f)).FarClipPlane = 200f;

        SceneKit.Sun(new Vector3(45f, 30f, 0f));
        var lamp = new SceneObject("Lamp");
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Range = 15f;
        point.Intensity = 2f;
        point.Color = new Color(1f, 0.6f, 0.3f);
        lamp.Transform.Position = new Vector3(0f, 4f, 0f);

        var grid = new SceneObject("Grid");
        grid.AddComponent<BenchSpin>();
        var mats = new Material[8];
        // Hues step by 1/8 and stop at 0.875, because hue 1 would repeat the red of hue 0.
        for (int i = 0; i < mats.Length; i++)
            mats[i] = SceneKit.Lit(Color.HSVToRGB(i / 8f, 0.6f, 0.9f), "Cube " + i);
        // The smallest square that holds all cubes: the root of 1,000 is about 31.6, so side is
        // 32. Rows 0 to 30 are full and row 31 holds the last 8 cubes.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Cubes));
        for (int i = 0; i < Cubes; i++)
        {
            var c = Primitives.CreatePrimitive(PrimitiveType.Cube);
            c.Name = "Cube";
            if (!Colliders) EngineObject.DestroyImmediate(c.GetComponent<Collider>());
            c.Transform.SetParent(grid.Transform, false);
            int x = i % side, z = i / side;
            c.Transform.LocalPosition = new Vector3((x - side / 2f) * 1.5f, MathF.Sin(x * 0.5f) * MathF.Cos(z * 0.5f), (z - side / 2f) * 1.5f);
            // Diagonals share a colour, and the cubes share eight materials instead of owning one
            // each.
            c.GetComponent<MeshRenderer>()!.SharedMaterial = mats[(x + z) % mats.Length];
        }

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(0f, 1f, 0f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = Particles;
        ps.Main.StartLifetime = 2f;
        ps.Main.StartSpeed = new MinMaxCurve(6f, 10f);
        ps.Main.StartSize = new MinMaxCurve(0.15f, 0.35f);
        ps.Main.GravityModifier = 0.6f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.3f), new Color(0.3f, 0.7f, 1f));
        // 5,000 a second times a life of 2 s gives 10,000 live particles, exactly the cap. The
        // burst supplies half of them at once, so the cap is reached after about 1 s instead of 2.
        ps.Emission.RateOverTime = Particles / 2f;
        ps.Emission.Bursts.Add(new Burst(0f, Particles / 2f));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 30f;
        ps.Shape.Radius = 0.5f;
    }
}

/// <summary>Turns the cube grid slowly.</summary>
public sealed class BenchSpin : Behaviour
{
    /// <summary>
    /// 10 degrees a second whatever the frame rate, a full turn in 36 s.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, 10f * Time.DeltaTime, 0f));
}
