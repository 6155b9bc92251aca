using System.Numerics;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.BoardView;

/// <summary>A thin handle on a scene object's world position, parent and sibling place.</summary>
public sealed class CustomTransform(Transform transform)
{
    public Transform transform { get; } = transform;

    public Vector3 position
    {
        get => transform.Position;
        set => transform.Position = value;
    }

    public void SetX(float x)
    {
        var p = transform.Position;
        transform.Position = p with { X = x };
    }

    public void SetY(float y)
    {
        var p = transform.Position;
        transform.Position = p with { Y = y };
    }

    public void SetZ(float z)
    {
        var p = transform.Position;
        transform.Position = p with { Z = z };
    }

    /// <summary>Keeps the local position, so the object moves with its new parent.</summary>
    public void SetParent(Transform? parent) => transform.SetParent(parent, false);

    public void SetParent(GameObject? parent) => transform.SetParent(parent?.Transform, false);

    public int GetSiblingIndex() => transform.GetSiblingIndex();

    public void SetSiblingIndex(int index) => transform.SetSiblingIndex(index);
}
