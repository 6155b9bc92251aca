/*
 * Builds the objects that fly or flash over the board: movers, rockets, trails, sparks, beams,
 * dots and the hint ring. Icon puts a picture on a child above the tiles, and the root then gets a
 * behaviour or an animator; trails and spark bursts use particle emitters. Clips find their
 * targets by child name, so the names given to Icon and those used in the clips must stay equal.
 * The beam and dot clips are static and shared by the objects built from them.
 */
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Templates;

/// <summary>Everything that flies over the board: collected tiles, icons, butterflies, balls, rockets, sparks, beams and the hint.</summary>
public static class FlightTemplates
{
    /// <summary>Above every board's tiles and walls, so a flight is never hidden on its way.</summary>
    public const int flightOrder = 5000;

    public static readonly Color petal = Color.FromHex("#ffb3d1");
    public static readonly Color lantern = Color.FromHex("#ffd25a");
    public static readonly Color moonlight = Color.FromHex("#c9c2ff");

    /// <summary>
    /// The scale goes on the child, so the root keeps its own. The renderer is returned so that
    /// callers can tint or reshape it.
    /// </summary>
    private static SpriteRenderer Icon(Transform parent, Sprite? sprite, float scale = 1f, string name = "icon", int order = flightOrder)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The icon starts without a sprite, and the behaviour T goes on the root once the icon is in
    /// the tree.
    /// </summary>
    private static GameObject Flyer<T>(string name, Transform? parent, float scale) where T : Behaviour, new()
    {
        var root = new GameObject(name, parent);
        Icon(root.Transform, null, scale);
        root.AddComponent<T>();
        return root;
    }

    public static GameObject TileMoveToGoal(Transform? parent) => Flyer<TileMoveToGoal>("tileMoveToGoal", parent, 0.85f);

    public static GameObject SpriteMoveDest(Transform? parent) => Flyer<SpriteMoveDest>("spriteMoveDest", parent, 1f);

    public static GameObject ButterFlyMoveToGoal(Transform? parent) => Flyer<ButterFlyMoveToGoal>("butterFlyMoveToGoal", parent, 0.9f);

    /// <summary>
    /// Does not go through Flyer, which leaves the icon empty: this ball has one fixed picture.
    /// </summary>
    public static GameObject WhiteBottleBallMoveToGoal(Transform? parent)
    {
        var root = new GameObject("whiteBottleBallMoveToGoal", parent);
        Icon(root.Transform, BoardArt.Sprite("whiteBottleBall"), 0.8f);
        root.AddComponent<WhiteBottleBallMoveToGoal>();
        return root;
    }

    /// <summary>"Prefabs/Fx/boosterFxHorizal": two rockets that fly apart.</summary>
    public static GameObject BoosterFxHorizal(Transform? parent)
    {
        var root = new GameObject("boosterFxHorizal", parent);
        // Both rockets start without a sprite and at the same place; only their names tell them
        // apart.
        Icon(root.Transform, null, 1f, "rocket1");
        Icon(root.Transform, null, 1f, "rocket2");
        root.AddComponent<BoosterFxHorizal>();
        return root;
    }

    /// <summary>"Prefabs/Fx/frostWaveMobile": the glittering trail behind a rocket.</summary>
    public static GameObject FrostWaveMobile(Transform? parent)
    {
        var root = new GameObject("frostWaveMobile", parent);
        Trail(root.Transform, "Particles", UiArt.Sprite("fx_rocket_trail"), moonlight, 60f, new Vector2(0.3f, 0.5f));
        Trail(root.Transform, "Particles2", UiArt.Sprite("fx_glow_dot"), petal, 30f, new Vector2(0.15f, 0.3f));
        return root;
    }

    private static void Trail(Transform parent, string name, Sprite? sprite, Color color, float rate, Vector2 size)
    {
        var emitter = new GameObject(name, parent).AddComponent<ParticleEmitter>();
        emitter.Sprite = sprite;
        emitter.Loop = true;
        // No opening burst: the looping emitter with its steady rate leaves an even trail.
        emitter.Burst = 0;
        emitter.RatePerSecond = rate;
        emitter.Lifetime = new Vector2(0.25f, 0.45f);
        emitter.Speed = new Vector2(0.1f, 0.6f);
        emitter.StartSize = size;
        emitter.EndSizeFactor = 0.2f;
        emitter.StartColor = color;
        emitter.EndColor = color.WithAlpha(0);
        // At 60 particles a second living at most 0.45 seconds, about 27 are alive at once, so the
        // limit of 48 leaves room; check it again when raising the rate or the lifetime.
        emitter.MaxParticles = 48;
    }

    /// <summary>"Prefabs/Fx/magicChargeFxMove" and "bonusWinFxMove": a star spark with its arrival burst.</summary>
    public static GameObject MagicChargeFxMove(Transform? parent) => Spark<MagicChargeFxMoveScr>("magicChargeFxMove", parent, moonlight);

    public static GameObject BonusWinFxMove(Transform? parent) => Spark<BonusWinFxMoveScr>("bonusWinFxMove", parent, lantern);

    private static GameObject Spark<T>(string name, Transform? parent, Color color) where T : StraightSparkScr, new()
    {
        var root = new GameObject(name, parent);
        Icon(root.Transform, UiArt.Sprite("fx_spark_star"), 0.6f).Color = color;
        var burst = new GameObject("goFx", root.Transform).AddComponent<ParticleEmitter>();
        burst.Sprite = UiArt.Sprite("fx_glow_dot");
        // One above the star, so the burst shows over it.
        burst.SortingOrder = flightOrder + 1;
        burst.Burst = 14;
        burst.Duration = 0.2f;
        burst.Lifetime = new Vector2(0.3f, 0.6f);
        burst.StartColor = color;
        burst.EndColor = color.WithAlpha(0);
        root.AddComponent(new T { goFx = burst.GameObject });
        return root;
    }

    /// <summary>"Prefabs/Fx/sameTypeFxBeam": a beam of light from "LightningStart" to "LightningEnd".</summary>
    public static GameObject SameTypeFxBeam(Transform? parent)
    {
        var root = new GameObject("sameTypeFxBeam", parent);
        // The two ends carry no renderer; they only mark positions in the tree.
        new GameObject("LightningStart", root.Transform);
        new GameObject("LightningEnd", root.Transform);
        // One below the other flights, so the dots drawn at 5000 cover the beam where they meet.
        var beam = Icon(root.Transform, UiArt.Sprite("fx_rubik_beam"), 1f, "beam", flightOrder - 1);
        beam.Color = moonlight;
        // Replaces the even scale set by Icon with a flat one, 0.35 high at full length.
        beam.Transform.LocalScale = new Vector3(1f, 0.35f, 1f);
        root.AddComponent<BeamBetween>();
        var animator = new Animator();
        animator.AddState(lightningClip, isEntry: true);
        root.AddComponent(animator);
        return root;
    }

    // A rubik's blast draws a beam and a dot per tile it takes: their clips are made once and shared.
    private static readonly AnimationClip lightningClip = new AnimationClip("Lightning", 0.5f).Fade("beam", 1f, 0f, 0.2f, 0.3f)
        .WithCalm(new AnimationClip("Lightning", 0.5f).Fade("beam", 0.45f, 0f, 0f, 0.5f));
    /// <summary>
    /// The scales here must match those passed to Dot for the same object, because the clip writes
    /// the icon's scale and overrides the starting one.
    /// </summary>
    private static readonly AnimationClip rootDotClip = GlowClip(1.3f), childDotClip = GlowClip(0.8f);

    /// <summary>
    /// For scale 1.3 the icon grows from 0.78 to 1.3 in the first 0.2 seconds, overshooting briefly
    /// because of OutBack, holds until 0.3, then fades out over the last 0.2. The calm clip keeps
    /// the full size and only fades from 0.6.
    /// </summary>
    private static AnimationClip GlowClip(float scale) => new AnimationClip("Glow", 0.5f)
        .Scale("icon", scale * 0.6f, scale, 0f, 0.2f, Ease.OutBack)
        .Fade("icon", 1f, 0f, 0.3f, 0.2f)
        .WithCalm(new AnimationClip("Glow", 0.5f)
            .Scale("icon", scale, scale, 0f, 0f)
            .Fade("icon", 0.6f, 0f, 0f, 0.5f));

    public static GameObject SameTypeFxBeamDotRoot(Transform? parent) => Dot("sameTypeFxBeamDotRoot", parent, "fx_rubik_dot_root", 1.3f, rootDotClip);

    public static GameObject SameTypeFxBeamDotChild(Transform? parent) => Dot("sameTypeFxBeamDotChild", parent, "fx_rubik_dot", 0.8f, childDotClip);

    private static GameObject Dot(string name, Transform? parent, string sprite, float scale, AnimationClip glow)
    {
        var root = new GameObject(name, parent);
        Icon(root.Transform, UiArt.Sprite(sprite), scale);
        var animator = new Animator();
        // The clip animates a child called "icon", the name Icon gives by default.
        animator.AddState(glow, isEntry: true);
        root.AddComponent(animator);
        return root;
    }

    /// <summary>"Prefabs/Fx/tileHint": a ring that pulses around the tile to move.</summary>
    public static GameObject TileHint(Transform? parent)
    {
        var root = new GameObject("tileHint", parent);
        // 1.1 is the middle of the pulse between 1.0 and 1.2, and the size the calm clip holds.
        Icon(root.Transform, UiArt.Sprite("fx_hint_ring"), 1.1f).Color = lantern;
        // The two halves of the pulse join at 1.2 and the second ends where the first began, so
        // the loop has no jump.
        var animator = new Animator();
        // With reduced motion the ring stays still.
        animator.AddState(new AnimationClip("Pulse", 1f, loop: true)
            .Scale("icon", 1.0f, 1.2f, 0f, 0.5f, Ease.InOutQuad)
            .Scale("icon", 1.2f, 1.0f, 0.5f, 0.5f, Ease.InOutQuad)
            .WithCalm(new AnimationClip("Pulse", 1f, loop: true).Scale("icon", 1.1f, 1.1f, 0f, 0f)), isEntry: true);
        root.AddComponent(animator);
        return root;
    }
}
