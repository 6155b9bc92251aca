using System.Runtime.InteropServices;

namespace Moonpetal.Desktop.Hosting;

/// <summary>SDL's own functions, for what MonoGame does not pass on.</summary>
internal static class SdlLibrary
{
    private static readonly nint handle = Load();

    /// <summary>
    /// Starts SDL's video ahead of the window, while other start-up work runs on a worker; the
    /// window's own start then finds it running. Without SDL the window's start reports that.
    /// </summary>
    public static unsafe void StartVideo()
    {
        const uint video = 0x20;
        if (Export("SDL_Init") is var init and not 0) _ = ((delegate* unmanaged<uint, int>)init)(video);
    }

    /// <summary>The address of an SDL function, or 0 when SDL or the function cannot be found.</summary>
    public static nint Export(string name) => handle != 0 && NativeLibrary.TryGetExport(handle, name, out var fn) ? fn : 0;

    private static nint Load()
    {
        // The names MonoGame ships SDL under; the app's own copy is found first, and MonoGame loads the same one.
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out var lib)) return lib;
        return 0;
    }
}
