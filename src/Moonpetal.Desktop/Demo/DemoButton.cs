using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Desktop.Demo;

/// <summary>
/// A small button of the first scene: lighter under the pointer, darker and smaller while held,
/// and a click (press and release over it) counts, ticks and says so. Escape closes the game,
/// as the back key does on the first screen.
/// </summary>
internal sealed class DemoButton : Behaviour
{
    private static readonly Color Normal = Color.FromHex("#7b55d6");
    private static readonly Color Hover = Color.FromHex("#9b7bf0");
    private static readonly Color Pressed = Color.FromHex("#5a3aa8");

    private BoxCollider2D? box;
    private bool held;
    private int clicks;

    public required SpriteRenderer Face { get; init; }
    public required TextLabel Label { get; init; }
    public required AudioSource Sound { get; init; }
    public required AudioClip ClickClip { get; init; }

    /// <summary>Clicks so far.</summary>
    public int Clicks => clicks;

    protected override void Awake()
    {
        box = GetComponent<BoxCollider2D>();
        Face.Color = Normal;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Application.Quit();
            return;
        }
        var camera = Camera.main;
        if (camera is null || box is null) return;
        var over = box.OverlapPoint(camera.ScreenToWorldPoint(Input.mousePosition));
        if (over && Input.GetMouseButtonDown(0)) held = true;
        if (Input.GetMouseButtonUp(0))
        {
            if (held && over) Click();
            held = false;
        }
        Face.Color = held && over ? Pressed : over ? Hover : Normal;
        var scale = held && over ? 0.95f : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Click()
    {
        clicks++;
        Label.Text = clicks == 1 ? "Tapped once" : "Tapped " + clicks + " times";
        Sound.PlayOneShot(ClickClip);
    }
}

/// <summary>Keeps a sprite covering the camera's whole view, however the window is shaped.</summary>
internal sealed class CoverCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera is null || GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) return;
        var (left, bottom, width, height) = camera.WorldView;
        var size = sprite.WorldSize;
        Transform.Position = new Vector3(left + width / 2, bottom + height / 2, Transform.Position.Z);
        Transform.LocalScale = new Vector3(width / size.X, height / size.Y, 1f);
    }
}
