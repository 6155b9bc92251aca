using System.Runtime.InteropServices;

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

    private static readonly delegate* unmanaged<int> getNumVideoDisplays;
    private static readonly delegate* unmanaged<int, SdlRect*, int> getDisplayBounds;
    private static readonly delegate* unmanaged<int, SdlRect*, int> getDisplayUsableBounds;
    private static readonly delegate* unmanaged<nint, int> getWindowDisplayIndex;
    private static readonly delegate* unmanaged<nint, int, int, void> setWindowMinimumSize;

    static SdlDisplays()
    {
        // MonoGame has loaded SDL already; these are the names it ships under.
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlDisplays).Assembly, null, out var lib)) continue;
            getNumVideoDisplays = (delegate* unmanaged<int>)Export(lib, "SDL_GetNumVideoDisplays");
            getDisplayBounds = (delegate* unmanaged<int, SdlRect*, int>)Export(lib, "SDL_GetDisplayBounds");
            getDisplayUsableBounds = (delegate* unmanaged<int, SdlRect*, int>)Export(lib, "SDL_GetDisplayUsableBounds");
            getWindowDisplayIndex = (delegate* unmanaged<nint, int>)Export(lib, "SDL_GetWindowDisplayIndex");
            setWindowMinimumSize = (delegate* unmanaged<nint, int, int, void>)Export(lib, "SDL_SetWindowMinimumSize");
            return;
        }
    }

    private static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out var fn) ? fn : 0;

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
