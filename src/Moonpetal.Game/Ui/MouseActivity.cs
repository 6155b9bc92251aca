using System.Numerics;
using Moonpetal.Engine.Input;

namespace Moonpetal.Game.Ui;

/// <summary>Whether the mouse was moved or pressed since the last look: keyboard marks give way to it.</summary>
public struct MouseActivity
{
    private Vector2 last;
    private bool seen;

    /// <summary>Call once a frame; the first call only learns where the mouse is.</summary>
    public bool Used(InputService input)
    {
        var now = input.PointerPosition;
        var moved = seen && now != last;
        last = now;
        seen = true;
        return moved || input.PointerDown;
    }
}
