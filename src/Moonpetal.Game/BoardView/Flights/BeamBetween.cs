/*
 * Lays a beam sprite between two end points by centring, turning and stretching it anew each
 * frame, after the frame's updates have moved the ends.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.BoardView;

/// <summary>Stretches its beam picture from the child "LightningStart" to the child "LightningEnd", wherever they are put.</summary>
public sealed class BeamBetween : Behaviour
{
    public Transform? start, end, beam;

    /// <summary>
    /// References that are already set are kept; only missing ones are looked up by name.
    /// </summary>
    protected override void Awake()
    {
        start ??= GameObject.Find("LightningStart")?.Transform;
        end ??= GameObject.Find("LightningEnd")?.Transform;
        beam ??= GameObject.Find("beam")?.Transform;
    }

    protected override void LateUpdate()
    {
        if (start is null || end is null || beam is null) return;
        Vector3 a = start.Position, b = end.Position;
        var d = b - a;
        beam.Position = (a + b) / 2f;
        beam.RotationZ = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var width = beam.GameObject.GetComponent<Moonpetal.Engine.Rendering.SpriteRenderer>()?.Sprite?.WorldSize.X ?? 1f;
        // Divides by the sprite's unscaled width: a distance of 5 with a picture 2 wide gives an X
        // scale of 2.5.
        var length = MathF.Sqrt(d.X * d.X + d.Y * d.Y) / (width > 0f ? width : 1f);
        var s = beam.LocalScale;
        if (s.X != length) beam.LocalScale = s with { X = length };
    }
}
