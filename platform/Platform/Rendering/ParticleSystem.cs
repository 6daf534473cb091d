using System.Numerics;

namespace Platform;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle, Edge }

/// <summary>One live particle. Positions and velocities are in the system's simulation space;
/// rotations are in degrees.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Written back through <see cref="ParticleSystem.SetParticles"/> as 0 or less, it removes the particle.</summary>
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color32 StartColor;
    /// <summary>The billboard's turn in the view plane (counter-clockwise on screen).</summary>
    public float Rotation;
    public float AngularVelocity;
    /// <summary>The orientation of a mesh particle as Euler angles measured the other way round from a
    /// transform's: the mesh is drawn turned by <see cref="MeshRotation"/>, Rotations.Euler(-Rotation3D), so a
    /// rotation q is written as -Rotations.ToEuler(q). Billboards ignore it.</summary>
    public Vector3 Rotation3D;
    public uint RandomSeed;

    /// <summary>The turn a mesh particle is drawn with.</summary>
    public readonly Quaternion MeshRotation => Rotations.Euler(-Rotation3D);

    /// <summary>Age over lifetime, 0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Mathx.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;

    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var s = system.SizeOverLifetime;
        return s.Enabled ? StartSize * s.Size.Evaluate(NormalizedAge, Random01(1)) : StartSize;
    }

    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        Color c = StartColor;
        var col = system.ColorOverLifetime;
        return col.Enabled ? c * col.Color.Evaluate(NormalizedAge, Random01(2)) : c;
    }

    /// <summary>A fixed random number in 0..1 for this particle (per purpose).</summary>
    internal readonly float Random01(uint salt)
    {
        uint h = (RandomSeed ^ (salt * 0x9E3779B9u)) * 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}

/// <summary>One burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each loop, repeated
/// <see cref="Cycles"/> times (0 = for ever) every <see cref="RepeatInterval"/> seconds.</summary>
[Serializable]
public struct Burst
{
    public float Time;
    public MinMaxCurve Count;
    public int Cycles;
    public float RepeatInterval;
    public float Probability;

    public Burst(float time, float count, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        RepeatInterval = repeatInterval;
        Probability = 1f;
    }
}

/// <summary>Values that override the system's start values for one <see cref="ParticleSystem.Emit(EmitParams, int)"/>.</summary>
public struct EmitParams
{
    private Vector3 _position, _velocity;
    private float _size, _lifetime, _rotation;
    private Color32 _color;
    internal bool HasPosition, HasVelocity, HasSize, HasLifetime, HasColor, HasRotation;

    public Vector3 Position { readonly get => _position; set { _position = value; HasPosition = true; } }
    public Vector3 Velocity { readonly get => _velocity; set { _velocity = value; HasVelocity = true; } }
    public float StartSize { readonly get => _size; set { _size = value; HasSize = true; } }
    public float StartLifetime { readonly get => _lifetime; set { _lifetime = value; HasLifetime = true; } }
    public Color32 StartColor { readonly get => _color; set { _color = value; HasColor = true; } }
    public float Rotation { readonly get => _rotation; set { _rotation = value; HasRotation = true; } }
    /// <summary>Position and velocity are added to the shape's instead of replacing them.</summary>
    public bool ApplyShapeToPosition;
}

[Serializable]
public sealed class MainModule
{
    public float Duration = 5f;
    public bool Loop = true;
    public MinMaxCurve StartDelay = 0f;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;
    /// <summary>Scales every start size drawn from <see cref="StartSize"/> (not a size given to Emit).</summary>
    public float StartSizeMultiplier = 1f;
    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation = 0f;
    /// <summary>Whether new particles take <see cref="Particle.Rotation3D"/> from the three curves below (else 0).</summary>
    public bool StartRotation3D;
    public MinMaxCurve StartRotationX = 0f;
    public MinMaxCurve StartRotationY = 0f;
    public MinMaxCurve StartRotationZ = 0f;
    public MinMaxGradient StartColor = Color.White;
    public MinMaxCurve GravityModifier = 0f;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    public ParticleSystemStopBehavior StopAction = ParticleSystemStopBehavior.StopEmitting;
}

[Serializable]
public sealed class EmissionModule
{
    public bool Enabled = true;
    public MinMaxCurve RateOverTime = 10f;
    public MinMaxCurve RateOverDistance = 0f;
    public List<Burst> Bursts = new();

    public int BurstCount => Bursts.Count;
    public void SetBursts(Burst[] bursts) { Bursts.Clear(); Bursts.AddRange(bursts); }
    public Burst GetBurst(int index) => Bursts[index];
    public void SetBurst(int index, Burst burst) => Bursts[index] = burst;
}

[Serializable]
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    public float Radius = 1f;
    /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
    public float RadiusThickness = 1f;
    /// <summary>Degrees of the circle/cone used.</summary>
    public float Arc = 360f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 Scale = Vector3.One;
    public Vector3 Position = Vector3.Zero;
    /// <summary>Euler degrees.</summary>
    public Vector3 Rotation = Vector3.Zero;
    public float RandomDirectionAmount;
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled;
    public MinMaxGradient Color = Platform.Color.White;
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve Size = 1f;
}

/// <summary>
/// Emits, moves and ages particles. Simulated once per frame after Update (scaled time x
/// <see cref="MainModule.SimulationSpeed"/>) with the runtime's random source, so a seeded run on a
/// manual clock repeats exactly. Drawn by the <see cref="ParticleSystemRenderer"/> on the same object
/// as camera-facing billboards. Play, Stop, Pause and Clear act on child systems too unless told not to.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    public MainModule Main = new();
    public EmissionModule Emission = new();
    public ShapeModule Shape = new();
    public ColorOverLifetimeModule ColorOverLifetime = new();
    public SizeOverLifetimeModule SizeOverLifetime = new();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _paused, _emitting, _autoPlayed;
    private float _time, _delayLeft, _rateAccum, _distanceAccum;
    private int[] _burstCycles = Array.Empty<int>();
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Bounds _bounds;
    private uint _seedCounter = 1;
    private readonly List<ParticleSystem> _children = new();

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && !_paused && _emitting;
    public bool IsStopped => !_playing && !_paused;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current loop.</summary>
    public float Time => _time;

    /// <summary>World-space bounds of the live particles (after the last simulation).</summary>
    public Bounds ParticleBounds => _bounds;

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() == null) SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        RenderingModule.For(this)?.Register(this);
        if (Main.PlayOnAwake && !_autoPlayed)
        {
            _autoPlayed = true;
            Play(false);
        }
    }

    protected override void OnDisable() => RenderingModule.For(this)?.Unregister(this);

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (_paused) _paused = false;
        else if (!_playing || !_emitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _rateAccum = 0f;
            _distanceAccum = 0f;
            _hasLastPosition = false;
            _delayLeft = Main.StartDelay.Evaluate(0f, RandomValue());
            ResetBursts();
            EnsureCapacity(ExpectedPeakCount());
        }
        _autoPlayed = true;
        if (withChildren) ForChildren(static (c, _) => c.Play(false), 0);
    }

    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(static (c, _) => c.Pause(false), 0);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
        if (withChildren) ForChildren(static (c, b) => c.Stop(false, (ParticleSystemStopBehavior)b), (int)behavior);
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static (c, _) => c.Clear(false), 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now with the system's start values.</summary>
    public void Emit(int count)
    {
        var rng = Rng();
        for (int i = 0; i < count; i++) Spawn(rng, null);
    }

    /// <summary>Emits particles with some start values overridden.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        var rng = Rng();
        for (int i = 0; i < count; i++) Spawn(rng, emitParams);
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/>
    /// (those with no lifetime left, or a start lifetime of 0 or less, are dropped).</summary>
    public void SetParticles(Particle[] particles, int size = -1)
    {
        if (size < 0 || size > particles.Length) size = particles.Length;
        size = Math.Min(size, Math.Max(0, Main.MaxParticles));
        EnsureCapacity(size);
        int w = 0;
        for (int i = 0; i < size; i++)
            if (particles[i].RemainingLifetime > 0f && particles[i].StartLifetime > 0f) _particles[w++] = particles[i];
        _count = w;
    }

    /// <summary>The live particles (no copy; valid until the next simulation).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    // ---- simulation ----

    internal void Simulate(float deltaTime, EngineRandom rng)
    {
        if (_paused) return;
        float dt = deltaTime * Main.SimulationSpeed;
        if (dt < 0f) dt = 0f;
        if (_playing && _emitting) Advance(dt, rng);
        Age(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        UpdateBounds();
    }

    private void Advance(float dt, EngineRandom rng)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(0.0001f, Main.Duration);
        float start = _time;
        float end = _time + dt;
        if (Emission.Enabled)
        {
            float t = Mathx.Clamp01(start / duration);
            _rateAccum += MathF.Max(0f, Emission.RateOverTime.Evaluate(t, rng.Value)) * dt;
            int n = (int)_rateAccum;
            _rateAccum -= n;
            for (int i = 0; i < n; i++) Spawn(rng, null);

            float perUnit = Emission.RateOverDistance.Evaluate(t, rng.Value);
            var pos = Transform.Position;
            if (perUnit > 0f && _hasLastPosition)
            {
                _distanceAccum += Vector3.Distance(pos, _lastPosition) * perUnit;
                int d = (int)_distanceAccum;
                _distanceAccum -= d;
                for (int i = 0; i < d; i++) Spawn(rng, null);
            }
            _lastPosition = pos;
            _hasLastPosition = true;

            RunBursts(start, MathF.Min(end, duration), rng);
        }
        _time = end;
        while (_time >= duration)
        {
            if (!Main.Loop)
            {
                _time = duration;
                _emitting = false;
                break;
            }
            _time -= duration;
            ResetBursts();
            if (Emission.Enabled) RunBursts(0f, MathF.Min(_time, duration), rng);
        }
    }

    private void ResetBursts()
    {
        if (_burstCycles.Length < Emission.Bursts.Count) _burstCycles = new int[Math.Max(4, Emission.Bursts.Count)];
        Array.Clear(_burstCycles);
    }

    // Fires every burst cycle not fired yet in this loop whose time is before the end of the step
    // (a burst at 0 fires on the first simulated frame).
    private void RunBursts(float from, float to, EngineRandom rng)
    {
        _ = from;
        var bursts = Emission.Bursts;
        if (_burstCycles.Length < bursts.Count) Array.Resize(ref _burstCycles, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            float interval = MathF.Max(0.0001f, burst.RepeatInterval);
            while (burst.Cycles <= 0 || _burstCycles[b] < burst.Cycles)
            {
                float at = burst.Time + _burstCycles[b] * interval;
                if (at >= to) break;
                _burstCycles[b]++;
                if (burst.Probability < 1f && rng.Value > burst.Probability) continue;
                int count = (int)MathF.Round(burst.Count.Evaluate(Mathx.Clamp01(at / MathF.Max(0.0001f, Main.Duration)), rng.Value));
                for (int i = 0; i < count; i++) Spawn(rng, null);
            }
        }
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        float g = Main.GravityModifier.Evaluate(Mathx.Clamp01(_time / MathF.Max(0.0001f, Main.Duration)), 0.5f) * Gravity;
        var gravity = new Vector3(0f, -g, 0f);
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.Local && g != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    private void Spawn(EngineRandom rng, EmitParams? ep)
    {
        int max = Math.Max(0, Main.MaxParticles);
        if (_count >= max) return;
        EnsureCapacity(_count + 1);
        float t = Mathx.Clamp01(_time / MathF.Max(0.0001f, Main.Duration));
        SampleShape(rng, out var localPos, out var localDir);
        float speed = Main.StartSpeed.Evaluate(t, rng.Value);
        var p = new Particle
        {
            Position = localPos,
            Velocity = localDir * speed,
            StartLifetime = MathF.Max(0.0001f, Main.StartLifetime.Evaluate(t, rng.Value)),
            StartSize = Main.StartSize.Evaluate(t, rng.Value) * Main.StartSizeMultiplier,
            StartColor = Main.StartColor.Evaluate(t, rng.Value),
            Rotation = Main.StartRotation.Evaluate(t, rng.Value),
            RandomSeed = (uint)(rng.Range(0, int.MaxValue)) ^ _seedCounter++,
        };
        if (Main.StartRotation3D)
            p.Rotation3D = new Vector3(Main.StartRotationX.Evaluate(t, rng.Value), Main.StartRotationY.Evaluate(t, rng.Value), Main.StartRotationZ.Evaluate(t, rng.Value));
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(p.Position);
            p.Velocity = Transform.TransformDirection(p.Velocity);
        }
        if (ep is { } e)
        {
            if (e.HasPosition) p.Position = e.ApplyShapeToPosition ? p.Position + e.Position : e.Position;
            if (e.HasVelocity) p.Velocity = e.ApplyShapeToPosition ? p.Velocity + e.Velocity : e.Velocity;
            if (e.HasSize) p.StartSize = e.StartSize;
            if (e.HasLifetime) p.StartLifetime = MathF.Max(0.0001f, e.StartLifetime);
            if (e.HasColor) p.StartColor = e.StartColor;
            if (e.HasRotation) p.Rotation = e.Rotation;
        }
        p.RemainingLifetime = p.StartLifetime;
        _particles[_count++] = p;
    }

    private void SampleShape(EngineRandom rng, out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        if (!s.Enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float thickness = Mathx.Clamp01(s.RadiusThickness);
        float RandomRadius() => s.Radius * (1f - thickness * (1f - MathF.Sqrt(rng.Value)));
        float arc = Mathx.Clamp(s.Arc, 0f, 360f) * Rotations.Deg2Rad;
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = OnUnitSphere(rng);
                if (s.ShapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                float r = s.Radius * (1f - thickness * (1f - MathF.Cbrt(rng.Value)));
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                pos = new Vector3((rng.Value - 0.5f) * s.Scale.X, (rng.Value - 0.5f) * s.Scale.Y, (rng.Value - 0.5f) * s.Scale.Z);
                dir = Vector3.UnitZ;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = rng.Value * arc;
                float r = RandomRadius();
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = d * r;
                dir = d;
                break;
            }
            case ParticleSystemShapeType.Edge:
            {
                pos = new Vector3((rng.Value - 0.5f) * 2f * s.Radius, 0f, 0f);
                dir = Vector3.UnitY;
                break;
            }
            default: // cone along +z
            {
                float a = rng.Value * arc;
                float r = RandomRadius();
                float frac = s.Radius > 0f ? r / s.Radius : 0f;
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * r;
                float spread = Mathx.Clamp(s.Angle, 0f, 90f) * Rotations.Deg2Rad * frac;
                dir = Vector3.Normalize(new Vector3(radial.X * MathF.Sin(spread), radial.Y * MathF.Sin(spread), MathF.Cos(spread)));
                break;
            }
        }
        if (s.RandomDirectionAmount > 0f)
            dir = Mathx.NormalizeSafe(Vector3.Lerp(dir, OnUnitSphere(rng), Mathx.Clamp01(s.RandomDirectionAmount)));
        if (s.Rotation != Vector3.Zero)
        {
            var q = Rotations.Euler(s.Rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += s.Position;
    }

    private static Vector3 OnUnitSphere(EngineRandom rng)
    {
        float z = rng.Value * 2f - 1f;
        float a = rng.Value * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // The most particles the emission settings keep alive at once (rate x longest lifetime plus the
    // bursts a lifetime can overlap), so a playing system does not grow its buffer mid-play.
    private int ExpectedPeakCount()
    {
        int max = Math.Max(0, Main.MaxParticles);
        if (!Emission.Enabled) return 0;
        float life = MathF.Max(0f, Main.StartLifetime.MaxValue);
        float n = MathF.Max(0f, Emission.RateOverTime.MaxValue) * life;
        var bursts = Emission.Bursts;
        for (int b = 0; b < bursts.Count && n < max; b++)
        {
            var burst = bursts[b];
            float overlapping = MathF.Ceiling(life / MathF.Max(0.0001f, burst.RepeatInterval)) + 1f;
            if (burst.Cycles > 0) overlapping = MathF.Min(overlapping, burst.Cycles);
            n += MathF.Max(0f, burst.Count.MaxValue) * overlapping;
        }
        return n >= max ? max : (int)MathF.Ceiling(n);
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        int cap = Math.Max(16, _particles.Length * 2);
        while (cap < n) cap *= 2;
        cap = Math.Min(cap, Math.Max(n, Main.MaxParticles));
        Array.Resize(ref _particles, cap);
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        bool local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var first = local ? Vector3.Transform(_particles[0].Position, m) : _particles[0].Position;
        var min = first;
        var max = first;
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            var p = local ? Vector3.Transform(_particles[i].Position, m) : _particles[i].Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            size = MathF.Max(size, _particles[i].StartSize);
        }
        if (SizeOverLifetime.Enabled) size *= MathF.Max(1f, SizeOverLifetime.Size.MaxValue);
        var pad = new Vector3(size * 0.5f);
        _bounds = new Bounds((min + max) * 0.5f, max - min + pad * 2f);
    }

    private float RandomValue() => Rng().Value;

    private EngineRandom Rng() => (SceneObject.Runtime ?? Runtime.Require()).Random;

    private void ForChildren(Action<ParticleSystem, int> action, int arg)
    {
        _children.Clear();
        SceneObject.GetComponentsInChildren(_children, true);
        for (int i = 0; i < _children.Count; i++)
            if (_children[i] != this) action(_children[i], arg);
        _children.Clear();
    }
}

public enum ParticleSystemRenderMode { Billboard, HorizontalBillboard, VerticalBillboard, Mesh }

/// <summary>How a <see cref="ParticleSystem"/> on the same object is drawn: camera-facing quads with the
/// renderer's material (a soft white disc with the default particle material), or in the mesh mode a copy of
/// <see cref="Mesh"/> per particle, scaled by its size, turned by its <see cref="Particle.MeshRotation"/> and tinted
/// by its colour (a mesh mode without a mesh draws billboards).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode RenderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>The mesh each particle shows in the mesh mode.</summary>
    public Mesh? Mesh;
    /// <summary>The material of particle trails (a slot for content; the system draws no trails yet).</summary>
    public Material? TrailMaterial;

    private ParticleSystem? _system;

    public ParticleSystem? System
    {
        get
        {
            if (_system == null || !_system.IsAlive) _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    protected override void Awake()
    {
        if (SharedMaterial == null) SharedMaterial = RenderingModule.For(this)?.DefaultParticle;
    }

    public override Bounds LocalBounds => System?.ParticleBounds ?? default;
    protected override bool BoundsInWorldSpace => true;
    internal override bool HasContent => (System?.ParticleCount ?? 0) > 0;
}
