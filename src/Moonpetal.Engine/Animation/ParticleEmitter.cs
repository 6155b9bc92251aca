/*
 * Runs pooled 2D particles for one sprite and works out the size and colour each should show. On
 * attach the emitter registers with its host's particle runner, whose late update calls Simulate
 * with the frame's delta time. Simulate notices activation, starts playback, emits by rate and
 * loop, then ages and moves the particles. Live particles fill the first Count slots of the pool;
 * emission appends there and expiry shrinks it.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Engine.Animation;

public enum ParticleSpace { World, Local }

/// <summary>One live particle; positions are in the emitter's space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>
    /// A lifetime of zero or less counts as finished, which also avoids dividing by zero.
    /// </summary>
    public readonly float Life01 => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>
/// A small particle emitter drawn with one sprite: bursts and a steady rate, random speed, size,
/// direction and spin within ranges, colour and size over the lifetime, gravity. Particles live in
/// a fixed pool, so emitting never allocates. It plays when its object becomes active.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // The pool is made when a simulating host takes the emitter in; hosts that draw nothing never pay for it.
    private Particle[] particles = [];
    private int capacity = 64;
    private float emitAccumulator;
    private bool wasActive;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// At least 1. A change drops the live particles; the array is replaced only if it already
    /// exists, since OnAttached otherwise sizes it from capacity.
    /// </summary>
    public int MaxParticles
    {
        get => capacity;
        set
        {
            var size = Math.Max(1, value);
            if (size == capacity) return;
            capacity = size;
            if (particles.Length > 0) particles = new Particle[size];
            Count = 0;
        }
    }

    public int Count { get; private set; }
    /// <summary>
    /// A view of the pool itself: later emission or expiry rewrites its slots.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public int Burst { get; set; } = 12;
    public float RatePerSecond { get; set; }
    /// <summary>
    /// X is the low end and Y the high end, as in Speed, StartSize and Spin.
    /// </summary>
    public Vector2 Lifetime { get; set; } = new(0.4f, 0.8f);
    public Vector2 Speed { get; set; } = new(1f, 3f);

    /// <summary>Sizes in world units.</summary>
    public Vector2 StartSize { get; set; } = new(0.15f, 0.3f);
    public float EndSizeFactor { get; set; }

    /// <summary>Direction in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    public float ShapeRadius { get; set; }
    public Vector2 Spin { get; set; } = new(-180f, 180f);
    public Vector2 Gravity { get; set; }
    public float Drag { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    public bool IsEmitting { get; private set; }
    public float PlayTime { get; private set; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || Count > 0;

    protected override void OnAttached()
    {
        if (GameObject.Host.Particles.Register(this)) particles = new Particle[capacity];
    }

    public void Play()
    {
        IsEmitting = true;
        PlayTime = 0;
        emitAccumulator = 0;
        Emit(Burst);
    }

    /// <summary>
    /// Without clear, live particles play out their lifetimes.
    /// </summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Count = 0;
    }

    public void Clear() => Count = 0;

    /// <summary>
    /// Particles beyond the pool's free room are dropped, not queued; an emitter the runner refused
    /// has an empty pool and emits nothing.
    /// </summary>
    public void Emit(int count)
    {
        var random = GameObject.Host.EffectsRandom;
        // World particles take the emitter's position once, at birth, so later movement leaves
        // them behind.
        var origin = Space == ParticleSpace.World ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        for (var i = 0; i < count && Count < particles.Length; i++)
        {
            // Spread is the full width: Direction 90 with Spread 60 gives 60 to 120 degrees.
            var angle = (Direction + random.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            ref var p = ref particles[Count++];
            p.Position = origin + dir * random.Range(0, ShapeRadius);
            p.Velocity = dir * random.Range(Speed.X, Speed.Y);
            p.Age = 0;
            p.Lifetime = random.Range(Lifetime.X, Lifetime.Y);
            p.StartSize = random.Range(StartSize.X, StartSize.Y);
            p.Rotation = random.Range(0, 360);
            p.AngularVelocity = random.Range(Spin.X, Spin.Y);
        }
    }

    /// <summary>
    /// With EndSizeFactor 0, a start size of 0.2 is 0.1 at half life.
    /// </summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (EndSizeFactor - 1) * p.Life01);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01) * Color;

    internal void Simulate(float dt)
    {
        var active = GameObject.ActiveInHierarchy && Enabled;
        if (active && !wasActive && PlayOnEnable) Play();
        // Stored before the early return so that the next activation is seen as a change; while
        // inactive, particles freeze.
        wasActive = active;
        if (!active) return;

        if (IsEmitting)
        {
            PlayTime += dt;
            if (RatePerSecond > 0)
            {
                // The fraction carries over: at 10 per second and 0.016 s frames, the seventh
                // frame reaches 1.12, emits one and keeps 0.12.
                emitAccumulator += RatePerSecond * dt;
                var n = (int)emitAccumulator;
                emitAccumulator -= n;
                Emit(n);
            }
            if (PlayTime >= Duration)
            {
                // Subtracting keeps the overshoot, so 1.02 of 1 second continues from 0.02.
                if (Loop) { PlayTime -= Duration; Emit(Burst); }
                else IsEmitting = false;
            }
        }

        // Drag 2 over 0.1 s keeps 0.8 of the velocity; the floor of 0 stops strong drag from
        // reversing it.
        var damping = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        for (var i = 0; i < Count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i stays put, so that particle is still
                // updated this frame; pool order is not kept.
                particles[i] = particles[--Count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }
}
