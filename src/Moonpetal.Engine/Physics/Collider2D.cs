using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Physics;

/// <summary>
/// A shape in the world that the pointer can hit. Its draw order is its own, or that of a
/// renderer on the same object, so the topmost picture gets the press.
/// </summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;
    public Vector2 Offset { get; set; }

    /// <summary>Overrides the draw order used for hit testing; null takes the renderer's.</summary>
    public int? SortingOrder { get; set; }

    public bool IsVisible => Enabled && GameObject.ActiveInHierarchy;

    public int EffectiveSortingOrder => SortingOrder ?? GetComponent<Renderer>()?.SortingOrder ?? 0;

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 local);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}
