using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>One pooled object and whether it may be handed out.</summary>
public sealed class ObjectPool(GameObject go)
{
    public GameObject go = go;
    public bool isAvalible;

    // Made once: an effect goes back after its live time every time it is shown.
    internal Action? returnToPool;
}

/// <summary>The reusable objects of one template. It grows while objects are busy and keeps at most
/// <see cref="poolSize"/> of them once they come back.</summary>
public sealed class ObjectPoolList(Template? goPrefab)
{
    public int poolSize = 20;
    public readonly List<ObjectPool> pool = [];
    public readonly Template? goPrefab = goPrefab;
}
