using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>The witch on the map: she bobs gently over the level to play next.</summary>
public sealed class MapWitchAvatarScr : Behaviour
{
    public bool floating;
    public float runningTime;

    public void StartFloatingAnimation() => floating = true;

    protected override void Update()
    {
        if (!floating) return;
        var dt = Engine.Time.Time.deltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = p.Y + 0.002f * MathF.Sin(runningTime + dt) };
        runningTime += dt * 2f;
    }
}
