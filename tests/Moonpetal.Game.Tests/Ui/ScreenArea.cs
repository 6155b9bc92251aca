using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Tests.Ui;

/// <summary>A 200 x 200 interface area in the middle of the 960 x 1600 screen, on a canvas a fresh camera sees.</summary>
internal static class ScreenArea
{
    public static readonly Vector2 Centre = new(480, 800);

    public static GameObject Centred(string name)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var area = new GameObject(name, canvas.Transform);
        area.AddComponent<RectTransform>().Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 200));
        return area;
    }
}
