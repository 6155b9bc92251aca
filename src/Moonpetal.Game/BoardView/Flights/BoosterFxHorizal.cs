/*
 * Sends two rocket sprites from one spawn point to two destinations, each towing a pooled trail,
 * and then gives trails and effect back to the pool. RunMe resets the count and calls Launch once
 * per rocket; each tween's end starts a linger wait, and each wait's end adds to the shared count.
 * The second finish does the clean-up, so an instance must not be run again before both rockets
 * are done.
 */
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>The two rockets of a row or column blast, flying apart from the booster's cell with trails.</summary>
public sealed class BoosterFxHorizal : Behaviour
{
    /// <summary>
    /// Seconds a trail stays at the destination after its rocket arrives, before that side counts
    /// as finished.
    /// </summary>
    public const float trailLinger = 0.4f;

    public SpriteRenderer? spriteIconRocket1;
    public SpriteRenderer? spriteIconRocket2;

    private GameObject? trail1, trail2;
    private int completed;

    protected override void Awake()
    {
        spriteIconRocket1 ??= GameObject.Find("rocket1")?.GetComponent<SpriteRenderer>();
        spriteIconRocket2 ??= GameObject.Find("rocket2")?.GetComponent<SpriteRenderer>();
    }

    public void RunMe(CellOnBoard cell, bool isHorizalFx, Vector3 pos1, Vector3 spawnPos, Vector3 pos2)
    {
        // Resolves the rockets before Launch needs them; references already found are kept, so
        // repeating it on each run is harmless.
        Awake();
        completed = 0;
        trail1 = Launch(spriteIconRocket1, isHorizalFx ? "RocketHorizontal_Left" : "RocketVertical_Top", cell, spawnPos, pos1);
        trail2 = Launch(spriteIconRocket2, isHorizalFx ? "RocketHorizontal_Right" : "RocketVertical_Bottom", cell, spawnPos, pos2);
    }

    private GameObject? Launch(SpriteRenderer? rocket, string sprite, CellOnBoard cell, Vector3 spawnPos, Vector3 dest)
    {
        if (rocket is null)
        {
            // A missing rocket counts as finished at once, otherwise the count would stop at one
            // and nothing would return to the pool.
            OnRocketDone();
            return null;
        }
        rocket.Sprite = BoardArt.Sprite(sprite);
        rocket.MaskInteraction = cell.spriteTile?.MaskInteraction ?? SpriteMaskInteraction.None;
        // Layers build on the tile's order: a tile at 10 puts the rocket at 110, "Particles2" at
        // 111 and "Particles" at 112.
        rocket.SortingOrder = (cell.spriteTile?.SortingOrder ?? 0) + 100;
        rocket.Transform.Position = spawnPos;

        var trail = ResourceManager.me.GetFxFromPool(Defines.PrefabName.frostWaveMobile);
        if (trail is not null)
        {
            trail.SetActive(true);
            trail.Transform.SetParent(rocket.Transform, false);
            trail.Transform.LocalPosition = Vector3.Zero;
            trail.Transform.LocalRotationZ = 0f;
            if (trail.Find("Particles")?.GetComponent<Renderer>() is { } p1) p1.SortingOrder = rocket.SortingOrder + 2;
            if (trail.Find("Particles2")?.GetComponent<Renderer>() is { } p2) p2.SortingOrder = rocket.SortingOrder + 1;
        }
        rocket.Transform.MoveTo(dest, GameConfig.me.boosterHorizalFxSpeed, onRocketArrived ??= OnRocketArrived);
        return trail;
    }

    // Made once: the effect is pooled and fires again and again.
    private Action? onRocketArrived, onRocketDone;

    private void OnRocketArrived() => TweenExtensions.After(trailLinger, this, onRocketDone ??= OnRocketDone);

    // The rockets may finish in either order; the second one hands everything back.
    private void OnRocketDone()
    {
        if (++completed < 2) return;
        var rm = ResourceManager.me;
        if (trail1 is not null) rm.ReturnFxToPool(Defines.PrefabName.frostWaveMobile, trail1);
        if (trail2 is not null) rm.ReturnFxToPool(Defines.PrefabName.frostWaveMobile, trail2);
        // Forgets the trails once returned, so the pooled effect keeps no hold on objects that
        // others may take.
        trail1 = trail2 = null;
        rm.ReturnFxToPool(Defines.PrefabName.boosterFxHorizal, GameObject);
    }
}
