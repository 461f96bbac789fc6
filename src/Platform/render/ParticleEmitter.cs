using System.Numerics;

namespace SunsideDock.Platform;

/// <summary>How a particle's colour meets what is behind it.</summary>
public enum ParticleBlend { Additive, Alpha }

/// <summary>
/// A fixed pool of small camera-facing squares in world space: bursts (<see cref="Emit(int)"/>), a steady stream
/// while <see cref="Emitting"/>, and optionally a point they fly to after a delay (<see cref="SeekTarget"/>).
/// </summary>
/// <remarks>
/// Rules: the pool is made once, at <c>OnCreated</c>, with <see cref="Capacity"/> slots; after that emitting,
/// stepping and drawing allocate nothing. A burst larger than the free slots emits only as many as fit (the
/// effect thins out rather than the frame growing). Particles live in game time, so they freeze with the game
/// at speed 0; they are stepped in the late frame step, after the frame's triggers have emitted. Positions,
/// velocities and sizes are in world units, times in game seconds. A deactivated node keeps its particles
/// frozen and undrawn.
/// </remarks>
public sealed class ParticleEmitter : Component, IBuiltAhead
{
    /// <summary>Pool size, fixed when the component is created.</summary>
    public int Capacity = 128;

    /// <summary>Seconds each particle lives, uniform between the two.</summary>
    public float MinLife = 0.5f;
    public float MaxLife = 1f;

    /// <summary>Start speed in units per second, uniform between the two.</summary>
    public float MinSpeed = 1f;
    public float MaxSpeed = 3f;

    /// <summary>
    /// The main direction of travel (world) and how widely particles fan out from it: 0 along it only, 1 a wide
    /// fan that still leans its way. A zero direction sends them every way alike.
    /// </summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 1f;

    /// <summary>Constant world acceleration in units per second² (gravity, buoyancy).</summary>
    public Vector3 Acceleration;

    /// <summary>Share of the velocity lost per second (0: none; 3: most of it gone within a second).</summary>
    public float Drag;

    /// <summary>Edge length in world units at birth and at death, eased linearly.</summary>
    public float StartSize = 0.4f;
    public float EndSize = 0.1f;

    /// <summary>Colour at birth and at death; with <see cref="ParticleBlend.Additive"/> the alpha scales the brightness.</summary>
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>The picture on each square (its alpha shapes it); null draws plain squares.</summary>
    public Texture? Texture;

    public ParticleBlend Blend = ParticleBlend.Additive;

    /// <summary>
    /// Part of the scenery behind everything (distant stars): drawn with the backdrop meshes
    /// (<see cref="MeshRenderer.Backdrop"/>), before anything else, so every other mesh and particle covers it.
    /// </summary>
    public bool Backdrop;

    /// <summary>Half-turns per second that each square flips about its upright axis, like a tossed coin (0: none).</summary>
    public float FlipRate;

    /// <summary>While true, particles stream out of the node at <see cref="Rate"/> per second.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (value) WakeLateFrameStep();
        }
    }
    public float Rate = 20f;

    /// <summary>When set, particles older than <see cref="SeekDelay"/> steer toward this world point and end there.</summary>
    public Vector3? SeekTarget;
    public float SeekDelay = 0.3f;

    /// <summary>Top speed of a seeking particle (units per second) and how quickly it turns to it (per second).</summary>
    public float SeekSpeed = 30f;
    public float SeekTurn = 6f;

    /// <summary>A seeking particle this close to the target has arrived: it is removed and <see cref="Arrived"/> is called.</summary>
    public float ArriveRadius = 0.5f;

    /// <summary>Called once for every particle that reaches <see cref="SeekTarget"/>.</summary>
    public Action? Arrived;

    // Its own numbers, not the game's: whether and how much an effect shows must never change what the game
    // draws next (a seeded run, a replay), and bursts repeat the same way every run.
    private readonly Rng _random = new(0x5EED);
    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;
    private float _streamDebt;
    private bool _emitting;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Alive => new(_pool, 0, _alive);

    protected override void OnCreated() => EnsurePool();

    // The renderer keeps the live drawables it found and looks again when one comes or goes.
    protected override void OnEnabled() => TreeShape.Changed();
    protected override void OnDisabled() => TreeShape.Changed();

    void IBuiltAhead.BuildAhead() => EnsurePool();

    // Also from Emit, so a burst fired before the scene has made the component still has its pool.
    private void EnsurePool()
    {
        if (_pool.Length == 0 && Capacity > 0) _pool = new Particle[Capacity];
    }

    /// <summary>Emits up to <paramref name="count"/> particles at the node's world position.</summary>
    public int Emit(int count) => Emit(count, Node.Position);

    /// <summary>Emits up to <paramref name="count"/> particles at <paramref name="position"/>; returns how many fitted.</summary>
    public int Emit(int count, Vector3 position, float speedScale = 1f)
    {
        EnsurePool();
        int made = 0;
        var direction = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.Zero;
        while (made < count && _alive < _pool.Length)
        {
            float life = _random.NextFloat(MinLife, MaxLife);
            float speed = _random.NextFloat(MinSpeed, MaxSpeed) * speedScale;
            _pool[_alive++] = new Particle
            {
                Position = position,
                Velocity = RandomDirection(direction, Spread) * speed,
                Life = Math.Max(life, 1e-3f),
                Phase = _random.NextFloat(0f, 1f),
            };
            made++;
        }
        if (made > 0) WakeLateFrameStep();
        return made;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        _alive = 0;
        _streamDebt = 0f;
    }

    protected override void OnLateFrame()
    {
        float dt = GameTime.Delta;
        if (Emitting && Rate > 0f && dt > 0f)
        {
            _streamDebt += Rate * dt;
            int due = (int)_streamDebt;
            _streamDebt -= due;
            if (due > 0) Emit(due);
        }
        if (dt > 0f) Step(dt);
        // Most emitters are idle most of the time (a ship's exhaust while parked, a burst long gone): with nothing
        // alive and nothing streaming, a late step would do nothing until a burst or the stream wakes it.
        if (_alive == 0 && !_emitting) SleepLateFrameStep();
    }

    /// <summary>Ages and moves every particle by <paramref name="dt"/> game seconds.</summary>
    internal void Step(float dt)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        bool seeking = SeekTarget.HasValue;
        var target = SeekTarget.GetValueOrDefault();
        float turn = MathF.Min(1f, SeekTurn * dt);
        float arrive2 = ArriveRadius * ArriveRadius;
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            bool arrived = false;
            if (seeking && p.Age >= SeekDelay)
            {
                var toTarget = target - p.Position;
                float d2 = toTarget.LengthSquared();
                if (d2 <= arrive2) arrived = true;
                else
                {
                    var desired = toTarget / MathF.Sqrt(d2) * SeekSpeed;
                    p.Velocity += (desired - p.Velocity) * turn;
                    // A fast particle must not step over the target between two frames.
                    var step = p.Velocity * dt;
                    if (step.LengthSquared() >= d2) arrived = true;
                }
            }
            else
            {
                p.Velocity = (p.Velocity + Acceleration * dt) * keep;
            }

            if (arrived)
            {
                RemoveAt(i);
                Arrived?.Invoke();
                continue;
            }
            if (p.Age >= p.Life)
            {
                RemoveAt(i);
                continue;
            }
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void RemoveAt(int i)
    {
        _alive--;
        if (i < _alive) _pool[i] = _pool[_alive];
    }

    /// <summary>Share of its life a particle has lived, 0..1.</summary>
    public static float LifeShare(in Particle p) => Math.Clamp(p.Age / p.Life, 0f, 1f);

    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * LifeShare(p);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, LifeShare(p));

    /// <summary>Width factor of a flipping square at its age: 1 face on, near 0 edge on.</summary>
    public float FlipOf(in Particle p) =>
        FlipRate == 0f ? 1f : MathF.Max(0.12f, MathF.Abs(MathF.Cos((p.Age * FlipRate + p.Phase) * MathF.PI)));

    private Vector3 RandomDirection(Vector3 main, float spread)
    {
        // A uniform direction on the sphere, pulled toward the main one as the spread narrows.
        float z = _random.NextFloat(-1f, 1f), a = _random.NextFloat(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var any = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        if (main == Vector3.Zero) return any;
        var mixed = main + any * Math.Clamp(spread, 0f, 1f) * 1.5f;
        return mixed.LengthSquared() > 1e-12f ? Vector3.Normalize(mixed) : main;
    }

    /// <summary>One particle of the pool.</summary>
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        /// <summary>0..1, fixed at birth: where in its flip it starts.</summary>
        public float Phase;
    }
}
