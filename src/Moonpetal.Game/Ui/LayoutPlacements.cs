using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>Where one interface object sits in one arrangement of a screen.</summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Scale = 1f)
{
    /// <summary>Centred on a point of the parent's centre.</summary>
    public static Placement At(Vector2 position, Vector2 size, float scale = 1f) =>
        new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size, scale);

    /// <summary>Where an object sits now.</summary>
    public static Placement Of(RectTransform rt) =>
        new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, rt.Transform.LocalScale.X);
}

/// <summary>
/// One arrangement of objects that every arrangement of a screen shares: while its own object is
/// active it holds each of them where this arrangement wants it. Put one per layout in the lists of
/// an <see cref="OrientationLayoutSwitch"/>; the shared objects and their behaviours never know
/// which arrangement shows them.
/// </summary>
public sealed class LayoutPlacements : Behaviour
{
    private readonly List<(RectTransform Target, Placement Place)> placements = [];

    /// <summary>Adds or replaces the placement of one object.</summary>
    public LayoutPlacements Place(RectTransform target, Placement place)
    {
        placements.RemoveAll(p => p.Target == target);
        placements.Add((target, place));
        return this;
    }

    /// <summary>Keeps where the objects sit now as this arrangement's places.</summary>
    public LayoutPlacements Keep(params RectTransform[] targets)
    {
        foreach (var rt in targets) Place(rt, Placement.Of(rt));
        return this;
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        foreach (var (rt, p) in placements)
        {
            if (!rt.GameObject.IsAlive()) continue;
            rt.Set(p.AnchorMin, p.AnchorMax, p.Pivot, p.Position, p.Size);
            rt.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1f);
        }
    }
}
