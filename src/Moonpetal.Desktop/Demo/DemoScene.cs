/*
 * Builds a scene out of game objects, with pictures that are mostly drawn in code and registered
 * with the host's GeneratedPictures. Build needs a current GameHost and runs once from top to
 * bottom: camera, sky, moon, petals and tiles, then the button and the canvas. Sorting orders from
 * -100 for the sky to 10 for the canvas set the layering. After Build returns, components such as
 * CoverCamera and DemoButton do the work, while the tiles and the ring keep moving through tweens
 * whose completion callbacks start the next one.
 */
using System.Numerics;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Desktop.Demo;

/// <summary>
/// The first scene until the splash screen exists: a night sky with a moon and drifting petals,
/// three tiles, a title and a button that answers the mouse, so every layer of the desktop host
/// is seen working.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string BoardAtlas = "Atlas/AtlasBoard";

    private static readonly Color Gold = Color.FromHex("#ffd25a");
    private static readonly Color Night = Color.FromHex("#1b1442");

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var pictures = host.Services.GetOrCreate<GeneratedPictures>();

        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent(new Camera { OrthographicSize = 8f, BackgroundColor = Night });

        var sky = new GameObject("Sky");
        // Four pixels of width are enough because the gradient changes only from row to row;
        // CoverCamera stretches the sprite over the view and sets its position and scale, so none
        // are given here.
        sky.AddComponent(new SpriteRenderer
        {
            Sprite = pictures.AddSprite("demo-sky", 4, 256, DemoArt.VerticalGradient(4, 256, Night, Color.FromHex("#3a2a7a")), 16f),
            SortingOrder = -100,
        });
        sky.AddComponent<CoverCamera>();

        var disc = pictures.AddSprite("demo-disc", 128, 128, Pictures.SoftDisc(128, 0.8f), 128f);
        var glow = pictures.AddSprite("demo-glow", 128, 128, Pictures.SoftDisc(128, 0f), 128f);
        // Glow and moon share a centre. The glow is 4.5 units high against 2.2, so its picture
        // reaches 1.15 units past the moon's on each side, and its lower order keeps it behind.
        AddSprite("MoonGlow", glow, new Vector3(2.3f, 3.9f, 0), 4.5f, -90, Color.FromHex("#ffb3d1").WithAlpha(0.35f));
        AddSprite("Moon", disc, new Vector3(2.3f, 3.9f, 0), 2.2f, -89, Color.FromHex("#fff4d6"));

        var petals = new GameObject("Petals");
        petals.Transform.Position = new Vector3(0, 8.5f, 0);
        // At 3 petals a second living at most 8 seconds, the steady stream holds about 24, which
        // leaves room under the cap of 48 for bursts of 4. The end colour differs from the start
        // only in alpha, so petals fade without changing tint.
        petals.AddComponent(new ParticleEmitter
        {
            Sprite = pictures.AddSprite("demo-petal", 64, 64, DemoArt.Petal(64), 64f),
            SortingOrder = -50, Loop = true, Duration = 4f, Burst = 4, RatePerSecond = 3f, MaxParticles = 48,
            Lifetime = new Vector2(5f, 8f), Speed = new Vector2(0.8f, 1.6f), Direction = -90f, Spread = 50f, ShapeRadius = 5f,
            StartSize = new Vector2(0.2f, 0.4f), EndSizeFactor = 0.7f, Spin = new Vector2(-60f, 60f),
            StartColor = Color.FromHex("#ffb3d1"), EndColor = Color.FromHex("#ffb3d1").WithAlpha(0f),
        });

        var tiles = TileSprites(host, pictures);
        for (var i = 0; i < tiles.Length; i++)
        {
            // The offset i - 1 centres exactly three tiles, at x = -1.7, 0 and 1.7; another count
            // would sit off centre. Bob times of 1.1, 1.25 and 1.4 seconds let the tiles drift out
            // of step.
            var tile = AddSprite("Tile" + (i + 1), tiles[i], new Vector3((i - 1) * 1.7f, 0.6f, 0), 1.4f, 0, Color.White);
            Bob(tile.Transform, 0.18f, 1.1f + 0.15f * i);
        }

        BuildButton(pictures);
        BuildCanvas(pictures);
    }

    private static Sprite[] TileSprites(GameHost host, GeneratedPictures pictures)
    {
        // The board atlas's tiles once it exists; stand-in gems until then.
        if (SpriteAtlasLoader.Load(host.Content, BoardAtlas) is { } atlas
            && atlas.GetSprite("type01") is { } a && atlas.GetSprite("type05") is { } b && atlas.GetSprite("type06") is { } c)
            return [a, b, c];
        return
        [
            pictures.AddSprite("demo-ruby", 128, 128, DemoArt.Gem(128, Color.FromHex("#e0344f")), 128f),
            pictures.AddSprite("demo-sapphire", 128, 128, DemoArt.Gem(128, Color.FromHex("#3a7bf0")), 128f),
            pictures.AddSprite("demo-amethyst", 128, 128, DemoArt.Gem(128, Color.FromHex("#a35cf0")), 128f),
        ];
    }

    /// <summary>
    /// worldSize is the wanted height; the width follows from the same scale, so proportions hold.
    /// A sprite 2 units high asked to be 1.4 gets scale 0.7. The sprite's height must not be zero.
    /// </summary>
    private static GameObject AddSprite(string name, Sprite sprite, Vector3 position, float worldSize, int order, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var scale = worldSize / sprite.WorldSize.Y;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, Color = color });
        return go;
    }

    // Up and down for ever: each tween starts the next when it ends.
    private static void Bob(Transform tf, float height, float seconds)
    {
        // Taken once, so both tweens aim at fixed points and no error builds up over many rounds.
        // One full bob lasts twice the given seconds.
        var rest = tf.LocalPosition;
        void Up() => tf.LocalMoveTo(rest + new Vector3(0, height, 0), seconds).SetEase(Ease.InOutQuad).OnComplete(Down);
        void Down() => tf.LocalMoveTo(rest, seconds).SetEase(Ease.InOutQuad).OnComplete(Up);
        Up();
    }

    private static void BuildButton(GeneratedPictures pictures)
    {
        // The 28-pixel border is wider than the 26-pixel corner radius, so the curves stay out of
        // the stretched middle, which is 8 pixels across.
        var panel = pictures.AddSprite("demo-panel", 64, 64, DemoArt.RoundedPanel(64, 26), 64f, new SpriteBorder(28, 28, 28, 28));
        var button = new GameObject("btnPlay");
        button.Transform.Position = new Vector3(0, -3.2f, 0);
        // Shared by the drawn face and the collider, so the area that reacts matches the one seen.
        var size = new Vector2(4.4f, 1.4f);
        var face = button.AddComponent(new SpriteRenderer { Sprite = panel, DrawMode = SpriteDrawMode.Sliced, Size = size, SortingOrder = 5 });
        button.AddComponent(new BoxCollider2D { Size = size });
        var source = button.AddComponent<AudioSource>();

        var labelObject = new GameObject("txtPlay", button.Transform);
        var label = labelObject.AddComponent(new TextLabel
        {
            Text = "Play", CharacterSize = 0.62f, SortingOrder = 6,
            OutlineColor = Color.FromHex("#2a1a5e"), OutlineWidth = 0.03f,
        });
        // Added after the collider, which DemoButton looks up in Awake; without it, Update returns
        // before it handles the pointer.
        button.AddComponent(new DemoButton { Face = face, Label = label, Sound = source, ClickClip = DemoArt.Click() });
    }

    private static void BuildCanvas(GeneratedPictures pictures)
    {
        var canvasObject = new GameObject("canvasUI");
        canvasObject.AddComponent(new Canvas { SortingOrder = 10 });
        canvasObject.AddComponent<RectTransform>();

        var title = UiChild(canvasObject, "txtTitle", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -110), new Vector2(-80, 150));
        title.AddComponent(new Text
        {
            Value = "Moonpetal Quest", FontSize = 104, Color = Gold,
            OutlineColor = Color.FromHex("#5a2a12"), OutlineWidth = 3,
        });

        var subtitle = UiChild(canvasObject, "txtSubtitle", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -230), new Vector2(-120, 70));
        subtitle.AddComponent(new Text { Value = "The night garden is waking up", Font = FontFace.Text, FontSize = 40, Color = Color.FromHex("#e8dcff") });

        var ring = UiChild(canvasObject, "imgRing", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(120, 120));
        var image = ring.AddComponent(new Image
        {
            Sprite = pictures.AddSprite("demo-ring", 128, 128, DemoArt.Ring(128, 0.28f), 128f),
            Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = 2, FillAmount = 0f, Color = Gold.WithAlpha(0.85f),
        });
        Fill(image);
    }

    private static void Fill(Image image) =>
        image.FillTo(1f, 2.5f).SetEase(Ease.InOutCubic).OnComplete(() =>
        {
            // Flipped while the ring is full, when the change does not show. The gap then opens
            // from the origin in the direction the fill took: at 0.75 the ring shows its first
            // three quarters while filling and its last three while emptying. The second flip, at
            // zero, restores the direction for the next round.
            image.FillClockwise = !image.FillClockwise;
            image.FillTo(0f, 2.5f).SetEase(Ease.InOutCubic).OnComplete(() =>
            {
                image.FillClockwise = !image.FillClockwise;
                Fill(image);
            });
        });

    private static GameObject UiChild(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        // The pivot's height follows the lower anchor, so top-anchored items hang from their top
        // edge and the ring, anchored at 0, stands on its bottom edge.
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, new Vector2(0.5f, anchorMin.Y), position, size);
        return go;
    }
}
