using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Ui;

/// <summary>Turns decorations at a steady speed, optionally on while the game is paused.</summary>
public sealed class RotationScript : Behaviour
{
    /// <summary>Degrees per second about x, y and z; a flat game turns only about z.</summary>
    public Vector3 _speed;
    public bool _unscaledDeltaTime;
    public List<GameObject> _targets = [];

    protected override void Update()
    {
        var dt = _unscaledDeltaTime ? Engine.Time.Time.unscaledDeltaTime : Engine.Time.Time.deltaTime;
        foreach (var target in _targets)
            if (target.IsAlive()) target.Transform.LocalRotationZ += _speed.Z * dt;
    }
}
