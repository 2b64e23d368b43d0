using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessel.Engine;

/// <summary>
/// A particle system simulated in world space: bursts when played, lifetime, speed, gravity,
/// size, colour over lifetime from a gradient, and bounces on <see cref="BoxCollider"/> boxes
/// whose layer the collision mask selects. It plays when its object is shown (if
/// <see cref="PlayOnEnable"/>) and stops and clears when hidden.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private Rect[] _hitBoxes = new Rect[8];

    // The same boxes' sides, one array per side, padded to whole vectors with NaN (inside nothing),
    // so a particle is tested against several boxes at once. They start with room for as many
    // boxes as _hitBoxes, so that a pooled system's first bounce allocates nothing.
    private static readonly int FirstSides = (8 + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
    private float[] _xMin = new float[FirstSides];
    private float[] _xMax = new float[FirstSides];
    private float[] _yMin = new float[FirstSides];
    private float[] _yMax = new float[FirstSides];
    private int _paddedBoxes;
    private bool _gathered;
    private int _gatheredAt;
    private int _gatheredMask;
    private int _gatheredCount;
    private bool _playing;
    private int _count;
    private float _playTime;
    private int _nextBurst;
    private float _emitDebt;

    public ParticleSystem() => Idle = true;

    // ---- main ----
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.2f;
    public MinMax StartRotation { get; set; } = 0f;
    public MinMax AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Gravity in world units per second squared, pulling down.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second to drag.</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 1000;

    // ---- emission ----
    public float RateOverTime { get; set; }
    public List<(float time, int count)> Bursts { get; } = new();

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public float Radius { get; set; }
    public float ConeAngle { get; set; } = 25f;

    // ---- over lifetime ----
    /// <summary>Colour over lifetime, multiplied with the start colour; none keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size factor over lifetime; none keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    // ---- collision ----
    public bool CollisionEnabled { get; set; }

    /// <summary>The layers (bit per layer) whose boxes the particles bounce on.</summary>
    public int CollidesWith { get; set; } = ~0;

    /// <summary>Share of the speed across the box face kept on a bounce.</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Share of the speed along the face lost on a bounce.</summary>
    public float Dampen { get; set; } = 0.1f;

    /// <summary>Share of the lifetime lost on each bounce.</summary>
    public float LifetimeLoss { get; set; }

    // ---- drawing ----
    public Sprite? Sprite { get; set; }
    public bool Additive { get; set; }
    public int SortingOrder { get; set; }

    // Most of a pool's systems stand with nothing to do: while neither playing nor holding a
    // particle, a frame's simulation changes nothing, and the engine does not call it.
    public bool IsPlaying
    {
        get => _playing;
        private set
        {
            _playing = value;
            Idle = !value && _count == 0;
        }
    }

    public int ParticleCount
    {
        get => _count;
        private set
        {
            _count = value;
            Idle = !_playing && value == 0;
        }
    }

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>The colour a particle shows now.</summary>
    public Color ColorOf(in Particle p) =>
        ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The size a particle shows now.</summary>
    public float SizeOf(in Particle p) =>
        SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>Starts from the beginning: bursts fire again.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _nextBurst = 0;
        _emitDebt = 0;
        FireBursts();
    }

    /// <summary>Stops emitting; live particles live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => ParticleCount = 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now at the object's position.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            float angle;
            if (Shape == ParticleShape.Cone)
            {
                angle = 90f + GameRandom.Range(-ConeAngle, ConeAngle);
            }
            else
            {
                angle = GameRandom.Range(0f, 360f);
            }

            var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
            var life = StartLifetime.Pick();
            _particles[ParticleCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + dir * Radius * GameRandom.Value(),
                Velocity = dir * StartSpeed.Pick(),
                Age = 0,
                Lifetime = life,
                StartSize = StartSize.Pick(),
                Rotation = StartRotation.Pick(),
                AngularVelocity = AngularVelocity.Pick(),
                StartColor = StartColor,
            };
        }
    }

    protected override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (IsPlaying)
        {
            _playTime += dt;
            FireBursts();
            if (RateOverTime > 0)
            {
                _emitDebt += RateOverTime * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }

            if (_playTime >= Duration)
            {
                if (Looping)
                {
                    _playTime -= Duration;
                    _nextBurst = 0;
                }
                else IsPlaying = false;
            }
        }

        if (ParticleCount == 0) return;
        var hits = CollisionEnabled ? GatherHitBoxes() : 0;
        var dragKeep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        var fall = Gravity * dt;
        var boxes = _hitBoxes.AsSpan(0, hits);
        var particles = _particles;
        var count = ParticleCount;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                continue;
            }

            var before = p.Position;
            p.Velocity.Y -= fall;
            p.Velocity *= dragKeep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            // Most particles are in no box, which one test over all the boxes shows. In one, the
            // boxes are taken one by one in their order, each seeing where the last one put it.
            if (hits > 0 && InAnyBox(p.Position))
            {
                foreach (ref readonly var r in boxes)
                {
                    if (r.Contains(p.Position)) Collide(ref p, before, r);
                }
            }

            i++;
        }

        ParticleCount = count;
    }

    /// <summary>
    /// The world rectangles of the colliders this system hits, in the colliders' order, into
    /// <see cref="_hitBoxes"/>: gathered again only once a collider has changed.
    /// </summary>
    private int GatherHitBoxes()
    {
        var engine = GameObject.Context;
        // The boxes of the last gather hold while no collider has changed since and the mask is the same.
        if (_gathered && _gatheredAt == engine.ColliderChanges && _gatheredMask == CollidesWith) return _gatheredCount;
        var colliders = engine.Colliders;
        var n = 0;
        // A box under a parent follows changes the colliders do not count: such boxes are gathered every time.
        var standAlone = true;
        // Indexed, not foreach: the list may not change while it is read, and this allocates nothing either way.
        for (var k = 0; k < colliders.Count; k++)
        {
            var box = colliders[k];
            standAlone &= box.StandsAlone;
            if ((CollidesWith & (1 << box.GameObject.Layer)) == 0) continue;
            if (n == _hitBoxes.Length) Array.Resize(ref _hitBoxes, n * 2);
            _hitBoxes[n++] = box.WorldRect;
        }

        var padded = (n + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        if (_xMin.Length < padded)
        {
            var size = Math.Max(padded, _hitBoxes.Length);
            _xMin = new float[size];
            _xMax = new float[size];
            _yMin = new float[size];
            _yMax = new float[size];
        }

        for (var k = 0; k < n; k++)
        {
            ref readonly var r = ref _hitBoxes[k];
            // The same sums as Rect.Contains makes, so both tests agree to the last bit.
            _xMin[k] = r.XMin;
            _xMax[k] = r.XMax;
            _yMin[k] = r.YMin;
            _yMax[k] = r.YMax;
        }

        for (var k = n; k < padded; k++) _xMin[k] = _xMax[k] = _yMin[k] = _yMax[k] = float.NaN;
        _paddedBoxes = padded;
        _gathered = standAlone;
        _gatheredAt = engine.ColliderChanges;
        _gatheredMask = CollidesWith;
        _gatheredCount = n;
        return n;
    }

    /// <summary>Whether <paramref name="at"/> lies inside or on the edge of any gathered box (the test of <see cref="Rect.Contains"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InAnyBox(Vector2 at)
    {
        var x = new Vector<float>(at.X);
        var y = new Vector<float>(at.Y);
        for (var k = 0; k < _paddedBoxes; k += Vector<float>.Count)
        {
            var inside = Vector.GreaterThanOrEqual(x, new Vector<float>(_xMin, k)) &
                         Vector.LessThanOrEqual(x, new Vector<float>(_xMax, k)) &
                         Vector.GreaterThanOrEqual(y, new Vector<float>(_yMin, k)) &
                         Vector.LessThanOrEqual(y, new Vector<float>(_yMax, k));
            if (inside != Vector<int>.Zero) return true;
        }

        return false;
    }

    /// <summary>Bounces a particle that has come into <paramref name="r"/> from <paramref name="before"/>.</summary>
    private void Collide(ref Particle p, Vector2 before, in Rect r)
    {
        var wasOutsideY = before.Y > r.YMax || before.Y < r.YMin;
        var wasOutsideX = before.X > r.XMax || before.X < r.XMin;
        if (wasOutsideY || !wasOutsideX)
        {
            p.Position.Y = before.Y >= r.Center.Y ? r.YMax : r.YMin;
            p.Velocity.Y = -p.Velocity.Y * Bounce;
            p.Velocity.X *= 1 - Dampen;
        }
        else
        {
            p.Position.X = before.X >= r.Center.X ? r.XMax : r.XMin;
            p.Velocity.X = -p.Velocity.X * Bounce;
            p.Velocity.Y *= 1 - Dampen;
        }

        if (LifetimeLoss > 0) p.Lifetime -= p.Lifetime * LifetimeLoss;
    }

    private void FireBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].time <= _playTime)
        {
            Emit(Bursts[_nextBurst].count);
            _nextBurst++;
        }
    }
}
