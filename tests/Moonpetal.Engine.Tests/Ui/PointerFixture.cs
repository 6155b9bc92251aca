using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

/// <summary>Writes every pointer event its object gets into a shared journal.</summary>
public sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal = null!;
    public int Drags;

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.Click");
    protected internal override void OnMouseDown() => Journal.Add($"{Name}.MouseDown");
    protected internal override void OnMouseDrag() => Drags++;
    protected internal override void OnMouseUp() => Journal.Add($"{Name}.MouseUp");
    protected internal override void OnMouseUpAsButton() => Journal.Add($"{Name}.MouseUpAsButton");
}

/// <summary>
/// A headless 960 x 1600 viewport with a camera of half-height 8 at the origin: one world unit
/// is 100 pixels and one canvas unit is one pixel, so places are easy to read.
/// </summary>
public sealed class PointerFixture
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Journal = [];
    public readonly Camera Camera;

    public PointerFixture()
    {
        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.OrthographicSize = 8f;
    }

    /// <summary>The viewport pixel of a world point seen by the main camera.</summary>
    public static Vector2 Px(float worldX, float worldY) => new(480 + worldX * 100, 800 + worldY * 100);

    public GameObject Collider(string name, int order, float x = 0, float y = 0, bool probe = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        go.AddComponent<BoxCollider2D>().SortingOrder = order;
        if (probe) AddProbe(go);
        return go;
    }

    public Canvas Canvas(string name, int sortingOrder)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A 200 x 200 image centred at a canvas point (canvas units are pixels from the centre).</summary>
    public Image Image(Component parent, string name, float x = 0, float y = 0, bool probe = true)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Set(new(0.5f), new(0.5f), new(0.5f), new(x, y), new(200, 200));
        var image = go.AddComponent<Image>();
        if (probe) AddProbe(go);
        return image;
    }

    public Button Button(Component parent, string name, float x = 0, float y = 0)
    {
        var image = Image(parent, name, x, y, probe: false);
        return image.GameObject.AddComponent<Button>();
    }

    public Probe AddProbe(GameObject go) => go.AddComponent(new Probe { Journal = Journal });

    /// <summary>Lets layout place everything before the pointer is used.</summary>
    public PointerFixture Settle()
    {
        Host.RunFrames(2);
        return this;
    }

    public void Frame() => Host.Frame();

    public void MoveTo(Vector2 at)
    {
        Host.PointerAt(at);
        Host.Frame();
    }

    public void Press()
    {
        Host.PointerDown();
        Host.Frame();
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Frame();
    }
}
