using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services.Analytics;

/// <summary>
/// Where analytics calls go: each event is written to the game's log and, with its time, to the
/// local file "analytics.log" of the player's data folder; nothing leaves the machine. With
/// <see cref="isUseAnalytic"/> off it does nothing. Logging never raises.
/// </summary>
public sealed class MyLog : Behaviour
{
    public const string analyticsFileName = "analytics.log";

    public bool isUseAnalytic = true;

    /// <summary>The instance: the one the SDK manager made, else one made on first use.</summary>
    public static MyLog me
    {
        get
        {
            if (SingleInstance<MyLog>.Find() is { } existing) return existing;
            var go = new GameObject("MyLog");
            GameObject.DontDestroyOnLoad(go);
            return go.AddComponent<MyLog>();
        }
    }

    // Whoever creates the first one (the SDK manager or `me`) makes it the instance.
    protected override void Awake()
    {
        if (SingleInstance<MyLog>.Find() is null) SingleInstance<MyLog>.Set(this);
    }

    public void StartSessionAnalytic() =>
        Record("StartSessionAnalytic error: ", static () => "Enabling data collection.", LogLevel.Normal);

    public void LogScreen(string screenName) =>
        Record("GA LogScreen error => ", () => "log_screen => " + screenName, LogLevel.Normal);

    public void LogEvent(string eventCategory, string eventAction) =>
        Record("GA LogEvent error => ", () => "LogEvent => " + eventCategory + " => " + eventAction, LogLevel.Normal);

    public void LogException(string title, Exception? exception) =>
        Record("LogException with exception => ", () => "LogException => " + title + " => " + exception, LogLevel.Error);

    // The line is made inside the guard too: an exception whose text cannot be read must not escape.
    private void Record(string errorPrefix, Func<string> line, LogLevel level)
    {
        if (!isUseAnalytic) return;
        try
        {
            var text = line();
            var host = GameHost.Current;
            host.Logger.Write(level, text);
            var stamp = host.Clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            host.Files.Append(analyticsFileName, stamp + " " + text + Environment.NewLine);
        }
        catch (Exception e)
        {
            InnerErrorMessage(errorPrefix + e.Message);
        }
    }

    // Logging never raises: its own faults go to the SDK manager, which keeps them in debug builds.
    private static void InnerErrorMessage(string message) => Ads.MySdkManager.me.InnerErrorMessage(message);
}
