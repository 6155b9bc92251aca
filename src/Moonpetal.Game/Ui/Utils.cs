using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Ui;

/// <summary>Small shared helpers: stored dates and count-down texts.</summary>
public static partial class Utils
{
    public const string fullDateFormat = "yyyy-MM-dd-HH:mm:ss";

    // Always invariant: under another locale ':' or the calendar itself would change, and a date
    // stored before the player switched language would no longer read back.
    private static readonly CultureInfo dateCulture = CultureInfo.InvariantCulture;

    public static string DateToString(DateTime date) => date.ToString(fullDateFormat, dateCulture);

    /// <summary>Reads a stored date; damaged text is logged and reads as now.</summary>
    public static DateTime DateFromString(string text)
    {
        try
        {
            return DateTime.ParseExact(text, fullDateFormat, dateCulture, DateTimeStyles.AssumeLocal);
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            Log.Error("DateFromString parse error:" + text + " => exp:" + e.Message);
            return GameHost.Current.Clock.Now;
        }
    }

    /// <summary>The date stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is.</summary>
    public static DateTime GetDateFromStore(string key, DateTime defaultValue)
    {
        var text = GameHost.Current.Store.GetString(key, "");
        return string.IsNullOrEmpty(text) ? defaultValue : DateFromString(text);
    }

    /// <summary>Hours (not wrapped at 24), minutes and seconds; a count-down past its end shows 00:00:00.</summary>
    public static string SecondToStringHMS(int totalSeconds)
    {
        if (totalSeconds < 0) totalSeconds = 0;
        int hours = totalSeconds / 3600;
        int rest = totalSeconds % 3600;
        return string.Create(dateCulture, $"{hours:D2}:{rest / 60:D2}:{rest % 60:D2}");
    }

    public static bool IsSameDay(DateTime a, DateTime b) => a.Date == b.Date;

    /// <summary>Negative, 0 or positive as the calendar day of <paramref name="a"/> is before, on or after that of <paramref name="b"/>.</summary>
    public static int CompareDay(DateTime a, DateTime b) => a.Date.CompareTo(b.Date);
}
