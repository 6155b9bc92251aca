using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.BoardView;

/// <summary>A spark flying straight to a gauge, bursting on arrival and back in its pool a second later.</summary>
public abstract class StraightSparkScr : Behaviour
{
    public const float lingerAfterArrival = 1f;

    /// <summary>The arrival burst, hidden while the spark flies.</summary>
    public GameObject? goFx;

    protected static T? Create<T>(string template, Transform? tfParent, Vector3 startPos, Vector3 destPos, float speed, Action? onMoveToDest)
        where T : StraightSparkScr
    {
        var go = ResourceManager.me.GetFxFromPool(template);
        if (go is null) return null;
        go.SetActive(true);
        go.Transform.SetParent(tfParent, false);
        go.Transform.Position = startPos;
        var spark = go.GetComponent<T>();
        if (spark is null)
        {
            GameObject.Destroy(go);
            return null;
        }
        spark.Fly(template, destPos, speed, onMoveToDest);
        return spark;
    }

    // A spark flies many times a level: its mover and callbacks stay with it from flight to flight.
    private MoveToDest? mover;
    private Action? onArrived, onLingered, onMoveToDest;
    private string template = "";

    private void Fly(string template, Vector3 destPos, float speed, Action? onMoveToDest)
    {
        this.template = template;
        this.onMoveToDest = onMoveToDest;
        mover ??= GameObject.AddComponent<MoveToDest>();
        mover.Enabled = true;
        goFx?.SetActive(false);
        OnLaunch();
        mover.StartMoveToDest(destPos, speed, 0f, onArrived ??= OnArrived);
    }

    private void OnArrived()
    {
        mover!.Enabled = false;
        var arrived = onMoveToDest;
        onMoveToDest = null;
        arrived?.Invoke();
        goFx?.SetActive(true);
        TweenExtensions.After(lingerAfterArrival, this, onLingered ??= () => ResourceManager.me.ReturnFxToPool(template, GameObject));
    }

    protected virtual void OnLaunch() { }
}

/// <summary>A spark of magic charge flying to the charge gauge.</summary>
public sealed class MagicChargeFxMoveScr : StraightSparkScr
{
    public static MagicChargeFxMoveScr? CreateFx(Transform? tfParent, Vector3 startPos, Vector3 destPos, Action? onMoveToDest) =>
        Create<MagicChargeFxMoveScr>(Defines.PrefabName.magicChargeFxMove, tfParent, startPos, destPos, GameConfig.me.magicChargeFxMoveSpeed, onMoveToDest);
}

/// <summary>A bonus-time spark, with its sound.</summary>
public sealed class BonusWinFxMoveScr : StraightSparkScr
{
    public static BonusWinFxMoveScr? CreateFx(Transform? tfParent, Vector3 startPos, Vector3 destPos, Action? onMoveToDest) =>
        Create<BonusWinFxMoveScr>(Defines.PrefabName.bonusWinFxMove, tfParent, startPos, destPos, GameConfig.me.bonusWinFxMoveSpeed, onMoveToDest);

    protected override void OnLaunch() => AudioManager.me.PlaySound(SoundName.addCharge);
}

/// <summary>Destroys its object as soon as it is made.</summary>
public sealed class DestroyMe : Behaviour
{
    protected override void Awake() => GameObject.Destroy(GameObject);
}
