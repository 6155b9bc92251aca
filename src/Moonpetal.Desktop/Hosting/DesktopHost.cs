using System.Diagnostics;
using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Desktop.Hosting;

/// <summary>The game as the desktop runs it: the engine's host, on the desktop platform, opening web addresses in the browser.</summary>
public sealed class DesktopHost : GameHost
{
    public DesktopHost(HostOptions options) : base(options) => UrlRequested += OpenInBrowser;

    public override RuntimePlatform Platform => RuntimePlatform.Desktop;

    /// <summary>Only absolute web addresses go to the browser; anything else (a file, a command) is refused.</summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static void OpenInBrowser(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error("Not opened, not a web address: " + url);
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("The browser could not be opened: " + e.Message);
        }
    }
}
