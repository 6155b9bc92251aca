using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Animation;

/// <summary>Moves every emitter of a host on, after behaviours and tweens.</summary>
public sealed class ParticleSystemRunner(Time.GameTime time) : IEngineSystem
{
    private readonly List<ParticleEmitter> emitters = [];

    public int EmitterCount => emitters.Count;

    /// <summary>Off: emitters are never taken in, so they neither play nor cost a frame.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>True when the emitter was taken in and will be simulated.</summary>
    internal bool Register(ParticleEmitter emitter)
    {
        if (Enabled) emitters.Add(emitter);
        return Enabled;
    }

    public void LateUpdate()
    {
        var removed = false;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.GameObject.IsDestroyed || e.IsRemoved) { removed = true; continue; }
            e.Simulate(time.DeltaTime);
        }
        if (removed) emitters.RemoveAll(static e => e.GameObject.IsDestroyed || e.IsRemoved);
    }
}
