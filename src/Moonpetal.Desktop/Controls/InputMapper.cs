using Microsoft.Xna.Framework.Input;
using Moonpetal.Desktop.Display;
using Moonpetal.Engine.Input;

namespace Moonpetal.Desktop.Controls;

/// <summary>
/// Hands the mouse and keyboard to the engine before each frame: the mouse is the touch pointer
/// in viewport pixels (origin at the viewport's bottom left), the wheel scrolls, Escape is the
/// back key.
/// </summary>
internal sealed class InputMapper
{
    private const float WheelUnitsPerNotch = 120f;

    private static readonly (Keys Key, KeyCode Code)[] KeyMap =
    [
        (Keys.Escape, KeyCode.Escape),
        (Keys.Space, KeyCode.Space),
        (Keys.Enter, KeyCode.Return),
        (Keys.F11, KeyCode.F11),
        (Keys.Left, KeyCode.LeftArrow),
        (Keys.Right, KeyCode.RightArrow),
        (Keys.Up, KeyCode.UpArrow),
        (Keys.Down, KeyCode.DownArrow),
        (Keys.D1, KeyCode.Alpha1),
        (Keys.D2, KeyCode.Alpha2),
        (Keys.D3, KeyCode.Alpha3),
        (Keys.NumPad1, KeyCode.Alpha1),
        (Keys.NumPad2, KeyCode.Alpha2),
        (Keys.NumPad3, KeyCode.Alpha3),
        (Keys.Tab, KeyCode.Tab),
        (Keys.LeftShift, KeyCode.LeftShift),
        (Keys.RightShift, KeyCode.LeftShift),
        (Keys.H, KeyCode.H),
    ];

    // Per game key: whether any of its keyboard keys is down this frame.
    private readonly bool[] codeHeld = new bool[Enum.GetValues<KeyCode>().Length];

    // Keys the window saw go down since the last frame: a tap that is over before the frame reads
    // the keyboard still counts as one press.
    private readonly HashSet<Keys> tapped = [];

    /// <summary>The window's key-down event, between frames.</summary>
    public void NoteKeyDown(Keys key) => tapped.Add(key);

    private int? lastWheel;

    /// <summary>Writes this frame's raw state.</summary>
    public void Apply(InputService input, MouseState mouse, KeyboardState keys, PixelRect viewport, bool windowActive)
    {
        var (x, y, left) = SdlMouse.Read() ?? (mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        input.SetPointer(ToViewport(x, y, viewport));
        // A press that began in another window, or focus lost mid-drag, must not stay held.
        input.SetButton(windowActive && left);

        if (lastWheel is { } last && windowActive) input.AddScroll((mouse.ScrollWheelValue - last) / WheelUnitsPerNotch);
        lastWheel = mouse.ScrollWheelValue;

        // Several keys share a game key (1 and keypad 1): it is held while any of them is.
        Array.Clear(codeHeld);
        foreach (var (key, code) in KeyMap) codeHeld[(int)code] |= windowActive && (keys.IsKeyDown(key) || tapped.Contains(key));
        tapped.Clear();
        foreach (var (_, code) in KeyMap) input.SetKey(code, codeHeld[(int)code]);
    }

    /// <summary>Window pixels (origin top left) to viewport pixels (origin bottom left).</summary>
    public static System.Numerics.Vector2 ToViewport(int windowX, int windowY, PixelRect viewport) =>
        new(windowX - viewport.X, viewport.Bottom - windowY);
}
