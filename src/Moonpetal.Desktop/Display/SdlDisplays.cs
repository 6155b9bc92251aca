using System.Runtime.InteropServices;
using Moonpetal.Desktop.Hosting;

namespace Moonpetal.Desktop.Display;

/// <summary>
/// What MonoGame does not offer about displays and windows, asked of SDL directly: where each
/// display lies on the desktop, which one holds the window, and the window's smallest size.
/// </summary>
internal static unsafe class SdlDisplays
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    private static readonly delegate* unmanaged<int> getNumVideoDisplays =
        (delegate* unmanaged<int>)SdlLibrary.Export("SDL_GetNumVideoDisplays");
    private static readonly delegate* unmanaged<int, SdlRect*, int> getDisplayBounds =
        (delegate* unmanaged<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayBounds");
    private static readonly delegate* unmanaged<int, SdlRect*, int> getDisplayUsableBounds =
        (delegate* unmanaged<int, SdlRect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");
    private static readonly delegate* unmanaged<nint, int> getWindowDisplayIndex =
        (delegate* unmanaged<nint, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");
    private static readonly delegate* unmanaged<nint, int, int, void> setWindowMinimumSize =
        (delegate* unmanaged<nint, int, int, void>)SdlLibrary.Export("SDL_SetWindowMinimumSize");

    /// <summary>The areas a window may use on each display (without panels), the primary first; empty when SDL cannot say.</summary>
    public static List<PixelRect> UsableAreas()
    {
        var areas = new List<PixelRect>();
        if (getNumVideoDisplays == null || getDisplayUsableBounds == null) return areas;
        for (var i = 0; i < getNumVideoDisplays(); i++)
        {
            SdlRect r;
            if (getDisplayUsableBounds(i, &r) == 0 && r.W > 0 && r.H > 0) areas.Add(new PixelRect(r.X, r.Y, r.W, r.H));
        }
        return areas;
    }

    /// <summary>The whole display that holds most of the window, or null when SDL cannot say.</summary>
    public static PixelRect? DisplayOf(nint window)
    {
        if (getWindowDisplayIndex == null || getDisplayBounds == null) return null;
        var index = getWindowDisplayIndex(window);
        SdlRect r;
        if (index < 0 || getDisplayBounds(index, &r) != 0 || r.W <= 0 || r.H <= 0) return null;
        return new PixelRect(r.X, r.Y, r.W, r.H);
    }

    public static void SetMinimumSize(nint window, int width, int height)
    {
        if (setWindowMinimumSize != null) setWindowMinimumSize(window, width, height);
    }
}
