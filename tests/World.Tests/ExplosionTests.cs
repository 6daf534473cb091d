/*
 * Checks two ways of throwing a group of bodies apart: a component that pushes the bodies cached
 * under it when Hit is called, and one that sets a listed group of pieces loose, throws them and
 * later removes them. A typical test builds its objects inside BuildScene, fires the effect, steps
 * the simulation and then reads velocities, parents and layers. Order matters: children are
 * attached before the bodies are cached, and options are set before the hit.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class ExplosionTests
{
    /// <summary>
    /// Gravity is off so that a body at rest stays at rest, and the velocity a test reads later
    /// came from the blast. The parent is optional because the range test lists its pieces by hand,
    /// while the Hit tests need them below the blast to be cached.
    /// </summary>
    private static Rigidbody Floating(string name, Vector3 at, Transform? parent = null)
    {
        var o = PhysicsKit.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f));
        if (parent != null) o.Transform.SetParent(parent, true);
        var body = o.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void ExplosionForceEffect_with_its_defaults_moves_nothing_but_still_clears_and_relayers()
    {
        using var f = new HeadlessFixture();
        ExplosionForceEffect blast = null!;
        Rigidbody a = null!, b = null!;
        Animator holder = null!;
        f.BuildScene(_ =>
        {
            blast = new SceneObject("Blast").AddComponent<ExplosionForceEffect>();
            a = Floating("A", new Vector3(1f, 0f, 0f), blast.Transform);
            b = Floating("B", new Vector3(0f, 0f, 1f), blast.Transform);
            // Layer 8 is just a start other than 0, so the relayering to 0 can be seen after the
            // hit.
            a.SceneObject.Layer = b.SceneObject.Layer = 8;
            holder = blast.SceneObject.AddComponent<Animator>();
            blast.ComponentsToRemove.Add(holder);
            // Caching comes last, once both bodies hang under the blast, since it collects what is
            // there when it runs.
            blast.CacheAllRigidbodiesInChildren();
        });
        blast.Hit();
        f.Step(5);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.Equal((0, 0), (a.SceneObject.Layer, b.SceneObject.Layer));
        Assert.False(holder.IsAlive);
        Assert.Empty(blast.ComponentsToRemove);
        Assert.Same(blast.Transform, a.Transform.Parent); // not set loose by default
    }

    [Fact]
    public void The_radial_blast_pushes_bodies_in_its_radius_away_from_the_point()
    {
        using var f = new HeadlessFixture();
        ExplosionForceEffect blast = null!;
        Rigidbody near = null!, far = null!;
        f.BuildScene(_ =>
        {
            blast = new SceneObject("Blast").AddComponent<ExplosionForceEffect>();
            near = Floating("Near", new Vector3(2f, 0f, 0f), blast.Transform);
            // Twenty units out, this body lies beyond the radius the component starts with, so it
            // must not move at all.
            far = Floating("Far", new Vector3(-20f, 0f, 0f), blast.Transform);
            blast._forceAmount = 10f;
            // With the upward modifier at 0 the push runs along the line from point to body, here
            // +x, which is why y can be held to within 0.01 below.
            blast._forceUpwardsModifier = 0f;
            blast._unparent = true;
            blast.CacheAllRigidbodiesInChildren();
        });
        blast.Hit(new Vector3(0f, 0f, 0f));
        f.Step(3);
        Assert.True(near.Velocity.X > 1f && MathF.Abs(near.Velocity.Y) < 0.01f, "near: " + near.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);
        Assert.Null(near.Transform.Parent);
    }

    // The directed kick with no random sideways part: away from the hit (flat unless told otherwise), plus up and
    // forward, as an impulse on a body of mass 2.
    [Theory]
    [InlineData(true, 3f, 1f, 0f, 2f, 0.5f, 0f)] // at (3, 1, 0): y dropped from the direction
    [InlineData(false, 3f, 4f, 0f, 1.2f, 2.1f, 0f)] // keeping y: along (0.6, 0.8)
    [InlineData(true, 0f, 0f, 0f, 0f, 0.5f, 1.5f)] // at the hit point: no direction, only up and forward
    public void The_directed_blast_kicks_away_up_and_forward(bool flat, float x, float y, float z, float vx, float vy, float vz)
    {
        using var f = new HeadlessFixture();
        ExplosionForceEffect blast = null!;
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            blast = new SceneObject("Blast").AddComponent<ExplosionForceEffect>();
            body = Floating("Piece", new Vector3(x, y, z), blast.Transform);
            // Impulse over mass gives the expected speeds: 4 / 2 = 2 along the direction, 1 / 2 =
            // 0.5 up and 3 / 2 = 1.5 forward. With y kept, (3, 4, 0) has length 5, so x is 0.6 x 2
            // = 1.2 and y is 0.8 x 2 + 0.5 = 2.1.
            body.Mass = 2f;
            blast._useExplosionForce = false;
            blast._setForceYToZero = flat;
            blast._forceInDirection = 4f;
            blast._forceUp = 1f;
            // Only the row at the hit point gets a forward kick, so the other two rows show the
            // direction and the lift alone.
            blast._forceForward = x == 0f ? 3f : 0f;
            blast._randomForceHorizontal = Vector2.Zero;
            blast.CacheAllRigidbodiesInChildren();
        });
        blast.Hit(blast.Transform);
        f.Step(2);
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), body.Velocity) < 1e-3f, "got " + body.Velocity);
    }

    [Fact]
    public void The_directed_blast_adds_a_random_sideways_part_of_either_sign()
    {
        using var f = new HeadlessFixture();
        ExplosionForceEffect blast = null!;
        var bodies = new List<Rigidbody>();
        f.BuildScene(_ =>
        {
            blast = new SceneObject("Blast").AddComponent<ExplosionForceEffect>();
            // The pieces line up on the z axis with x at 0, so their x speed comes from the random
            // sideways part, whatever the forward kick adds along z.
            for (int i = 0; i < 16; i++) bodies.Add(Floating("Piece " + i, new Vector3(0f, 0f, 2f + i), blast.Transform));
            blast._useExplosionForce = false;
            blast._forceInDirection = 0f;
            blast._forceUp = 0f;
            blast._randomForceHorizontal = new Vector2(1f, 2f);
            blast.CacheAllRigidbodiesInChildren();
        });
        blast.Hit(Vector3.Zero);
        f.Step(2);
        Assert.All(bodies, b => Assert.InRange(MathF.Abs(b.Velocity.X), 1f, 2f));
        // With even odds for either sign, sixteen pieces would share one only about once in 32768
        // runs.
        Assert.Contains(bodies, b => b.Velocity.X < 0f);
        Assert.Contains(bodies, b => b.Velocity.X > 0f);
    }

    [Fact]
    public void Blasted_objects_without_a_body_get_one_and_only_active_bodies_are_cached()
    {
        using var f = new HeadlessFixture();
        ExplosionForceEffect blast = null!;
        SceneObject plain = null!;
        f.BuildScene(_ =>
        {
            blast = new SceneObject("Blast").AddComponent<ExplosionForceEffect>();
            Floating("Active", Vector3.UnitX, blast.Transform);
            Floating("Hidden", Vector3.UnitZ, blast.Transform).SceneObject.SetActive(false);
            plain = new SceneObject("Plain");
        });
        blast.CacheAllRigidbodiesInChildren();
        Assert.Equal(new[] { "Active" }, Array.ConvertAll(blast.BodySceneObjects, o => o.Name));
        blast.BodySceneObjects = new[] { plain };
        blast.Hit();
        Assert.NotNull(plain.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ExplodeEffect_sets_loose_and_throws_pieces_that_were_hidden_under_a_moving_object_then_removes_them()
    {
        using var f = new HeadlessFixture();
        ExplodeEffect explode = null!;
        SceneObject crate = null!;
        var pieces = new List<SceneObject>();
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            crate = PhysicsKit.Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One);
            var body = crate.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.Velocity = new Vector3(2f, 0f, 0f);
            explode = crate.AddComponent<ExplodeEffect>();
            explode._forceAmount = 6f;
            for (int i = 0; i < 4; i++)
            {
                // Centres run from -0.4 to 0.35 in steps of 0.25; at 0.2 wide the pieces lie
                // inside the unit crate without touching each other. Only the first has a body of
                // its own, so the effect must add the other three.
                var piece = PhysicsKit.Box("Piece " + i, crate.Transform.Position + new Vector3(i * 0.25f - 0.4f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), body: i == 0);
                piece.Transform.SetParent(crate.Transform, true);
                piece.SetActive(false);
                pieces.Add(piece);
                explode._objects.Add(piece);
            }
            // A kinematic body ignores impulses, so the effect has to clear this flag for the
            // piece to fly.
            pieces[0].GetComponent<Rigidbody>()!.IsKinematic = true;
            explode.OnBeforeExplode.AddListener(() => journal.Add("before:" + (pieces[0].Transform.Parent == crate.Transform ? "attached" : "loose")));
            // As content does: the whole crate stops being solid as it breaks.
            explode.OnBeforeExplode.AddListener(() => crate.GetComponent<Collider>()!.Enabled = false);
        });
        f.StepSeconds(0.5f);
        explode.Execute();
        Assert.Equal(new[] { "before:attached" }, journal);
        f.Step(2);
        foreach (var piece in pieces)
        {
            Assert.Null(piece.Transform.Parent);
            Assert.True(piece.ActiveSelf);
            var body = piece.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
            Assert.True(body.Velocity.Length() > 4f, piece.Name + " barely moves: " + body.Velocity);
            Assert.True(body.AngularVelocity.Length() > 0.5f, piece.Name + " does not spin");
        }
        // Together with the two steps above this is just over 2.7 s after the break, and the next
        // wait passes 3.1 s; the pieces must vanish between the two, while the crate itself stays.
        f.StepSeconds(2.7f);
        Assert.All(pieces, p => Assert.True(p.IsAlive));
        f.StepSeconds(0.4f);
        Assert.All(pieces, p => Assert.False(p.IsAlive));
        Assert.True(crate.IsAlive);
    }

    [Fact]
    public void ExplodeEffect_picks_impulses_from_its_range()
    {
        using var f = new HeadlessFixture();
        ExplodeEffect explode = null!;
        var bodies = new List<Rigidbody>();
        f.BuildScene(_ =>
        {
            explode = new SceneObject("Breaker").AddComponent<ExplodeEffect>();
            explode._useForceAmountRange = true;
            explode._forceAmountRange = new Vector2(3f, 4f);
            explode._rotationImpulse = 0f;
            // No call to Execute follows: enabling the component sets it off, after the builder
            // has filled in the range and the list.
            explode._executeOnEnable = true;
            for (int i = 0; i < 12; i++)
            {
                // Two units apart, the boxes cannot reach each other within two frames, so no
                // collision alters the speeds.
                var body = Floating("Piece " + i, new Vector3(i * 2f, 0f, 0f));
                bodies.Add(body);
                explode._objects.Add(body.SceneObject);
            }
        });
        f.Step(2);
        Assert.All(bodies, b => Assert.InRange(b.Velocity.Length(), 2.999f, 4.001f));
        // Speeds on both sides of 3.5 show that the impulse is drawn per piece and not once for
        // the whole break.
        Assert.True(bodies.Exists(b => b.Velocity.Length() < 3.5f) && bodies.Exists(b => b.Velocity.Length() > 3.5f));
    }
}
