using System.Numerics;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Game.BoardView;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size / 2f;
    public Vector3 max => center + size / 2f;

    public bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }
}

public static class SpriteBounds
{
    /// <summary>
    /// The world box of a sprite as drawn (no rotation). Without a picture (a missing sprite, or a
    /// host without the atlas) a tile still takes its one-unit cell, so it can be touched and placed.
    /// </summary>
    public static Bounds GetBounds(this SpriteRenderer sr)
    {
        var tf = sr.Transform;
        var scale = tf.LossyScale;
        var sprite = sr.Sprite;
        var size = sprite?.WorldSize ?? Vector2.One;
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var world = new Vector3(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y), 0f);
        var offset = new Vector3((0.5f - pivot.X) * size.X * scale.X, (0.5f - pivot.Y) * size.Y * scale.Y, 0f);
        return new Bounds(tf.Position + offset, world);
    }
}
