namespace Moonpetal.Desktop.Controls;

/// <summary>
/// The mouse as SDL last saw it in our window. MonoGame's own mouse state stops following the
/// pointer while a button is held when the window lacks focus flags (X servers without a window
/// manager), which would freeze every drag; SDL's event-fed state keeps following it.
/// </summary>
internal static unsafe class SdlMouse
{
    private static readonly delegate* unmanaged<int*, int*, uint> getMouseState = Load();

    /// <summary>Window pixels and whether the left button is down, or null when SDL cannot be reached.</summary>
    public static (int X, int Y, bool Left)? Read()
    {
        if (getMouseState == null) return null;
        int x, y;
        var buttons = getMouseState(&x, &y);
        return (x, y, (buttons & 1u) != 0);
    }

    private static delegate* unmanaged<int*, int*, uint> Load() =>
        (delegate* unmanaged<int*, int*, uint>)Hosting.SdlLibrary.Export("SDL_GetMouseState");
}
