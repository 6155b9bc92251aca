using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.BoardView;

/// <summary>A behaviour that tells a host skipping idle time when it is next due, for as long as it is enabled.</summary>
public abstract class DeadlineBehaviour : Behaviour, IDeadlineSource
{
    private bool registered;

    /// <summary>Seconds of game time until this behaviour next has something to do.</summary>
    protected abstract double SecondsToNextDeadline { get; }

    double IDeadlineSource.SecondsToNextDeadline => SecondsToNextDeadline;

    protected override void OnEnable()
    {
        if (registered) return;
        GameObject.Host.AddDeadlineSource(this);
        registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!registered) return;
        GameObject.Host.RemoveDeadlineSource(this);
        registered = false;
    }
}
