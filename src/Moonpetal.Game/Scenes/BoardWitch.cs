/*
 * Builds the witch figure as one root holding four pose objects: idle, hint, clap and bonus time.
 * Build gives Pose a name and a clip for each; Pose assembles the sprites through Part and plays
 * the clip on the pose's own Animator. Clips address parts by path from the pose object, so
 * renaming or reparenting a part means changing its clip too. BoardHud looks the root up as
 * "Witch" and throws if it is absent, so Build must run before the layouts are set up.
 */
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Scenes;

/// <summary>The witch beside the goals, in four poses made of layered parts, each with its own motion.</summary>
public static class BoardWitch
{
    public const float scale = 0.62f;

    public static void Build(Transform layer)
    {
        // Standing on the board's top right corner, her feet on the line where a nine-row board begins, so
        // no board ever covers her; small enough to stay clear of the star bar and the goals.
        var witch = UiKit.Rect("Witch", layer, new(1, 1), new(1, 1), new(1, 0), new(-12, -BoardHud.topHeight), new(220, 240)).Transform;
        // The 220 by 240 root shows at about 136 by 149; its pivot is the lower right corner, so
        // scaling leaves that corner in place.
        witch.LocalScale = new Vector3(scale, scale, 1f);
        // The blink closes by 2.68 s, holds to 2.75 and is open by 2.85; the breath is back at 1
        // at 3 s, so the loop restarts without a jump.
        Pose(witch, "witchIdle", new AnimationClip("Idle", 3f, loop: true)
            .Scale("body", 1f, 1.03f, 0f, 1.5f, Ease.InOutQuad)
            .Scale("body", 1.03f, 1f, 1.5f, 1.5f, Ease.InOutQuad)
            .Fade("body/head/eyesClosed", 0f, 1f, 2.6f, 0.08f)
            .Fade("body/head/eyesClosed", 1f, 0f, 2.75f, 0.1f));
        Pose(witch, "witchHint", new AnimationClip("Hint", 2.1f)
            .Rotate("body/armRight", 0f, 60f, 0f, 0.4f, Ease.OutBack)
            .Rotate("body/armRight", 60f, 50f, 0.4f, 0.4f, Ease.InOutQuad)
            .Rotate("body/armRight", 50f, 60f, 0.8f, 0.4f, Ease.InOutQuad)
            .Rotate("body/armRight", 60f, 0f, 1.7f, 0.4f));
        Pose(witch, "witchClap", new AnimationClip("Clap", 1.7f)
            .Scale("body/hands", 0f, 1f, 0f, 0.15f, Ease.OutBack)
            .Scale("body/hands", 1f, 0.75f, 0.35f, 0.15f)
            .Scale("body/hands", 0.75f, 1f, 0.5f, 0.15f, Ease.OutBack)
            .Scale("body/hands", 1f, 0.75f, 0.85f, 0.15f)
            .Scale("body/hands", 0.75f, 1f, 1f, 0.15f, Ease.OutBack)
            .Scale("body/hands", 1f, 0f, 1.5f, 0.2f), hands: true);
        Pose(witch, "witchBonusTime", new AnimationClip("BonusTime", 1.2f, loop: true)
            .Rotate("body/armRight", 100f, 120f, 0f, 0.6f, Ease.InOutQuad)
            .Rotate("body/armRight", 120f, 100f, 0.6f, 0.6f, Ease.InOutQuad)
            .Scale("body/sparkle", 0.4f, 1.2f, 0f, 0.6f, Ease.OutQuad)
            .Fade("body/sparkle", 1f, 0f, 0.6f, 0.6f), sparkle: true);
    }

    private static void Pose(Transform witch, string name, AnimationClip clip, bool hands = false, bool sparkle = false)
    {
        var pose = UiKit.Stretch(name, witch);
        // The poses are only ever looked at: a host that draws nothing switches them on and off empty.
        if (GameHost.Current.DrawsNothing) return;
        // Pivoted at the bottom centre, so the idle breathing stretches her upward while her feet
        // stay put.
        var body = UiKit.Rect("body", pose.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0, 0), new(150, 178));
        body.Image(UiArt.Sprite("witch_body"));
        Part(body.Transform, "armLeft", "witch_arm_left", new(-62, 70), new(58, 100), new(0.5f, 0.9f));
        var arm = Part(body.Transform, "armRight", "witch_arm_right", new(62, 70), new(58, 100), new(0.5f, 0.9f));
        Part(arm, "wand", "witch_wand", new(4, -62), new(38, 128), new(0.5f, 0.9f));
        var head = Part(body.Transform, "head", "witch_head", new(0, 150), new(134, 132), new(0.5f, 0.5f));
        // Starts transparent; only the idle clip fades it in, so the other poses keep their eyes
        // open.
        Part(head, "eyesClosed", "witch_eyes_closed", new(0, -8), new(78, 36), new(0.5f, 0.5f))
            .GameObject.GetComponent<Image>()!.Color = Engine.Rendering.Color.White.WithAlpha(0f);
        Part(head, "hat", "witch_hat", new(0, 70), new(178, 125), new(0.5f, 0.3f));
        // Zero scale matches the start and end of the clap clip.
        if (hands) Part(body.Transform, "hands", "witch_hands_clap", new(0, 70), new(80, 80), new(0.5f, 0.5f)).LocalScale = Vector3.Zero;
        if (sparkle) Part(arm, "sparkle", "witch_sparkle", new(4, -140), new(60, 60), new(0.5f, 0.5f));
        var animator = new Animator();
        animator.AddState(clip, isEntry: true);
        pose.GameObject.AddComponent(animator);
    }

    /// <summary>
    /// The position runs from the parent's centre to the part's pivot, the point it turns about:
    /// armRight at (62, 70) on the 150 by 178 body hangs 13 inside the right edge and 19 below the
    /// top.
    /// </summary>
    private static Transform Part(Transform parent, string name, string sprite, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var rt = UiKit.Rect(name, parent, UiKit.Centre, UiKit.Centre, pivot, pos, size);
        rt.Image(UiArt.Sprite(sprite)).PreserveAspect = true;
        return rt.Transform;
    }
}
