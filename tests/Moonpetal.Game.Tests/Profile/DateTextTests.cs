/*
 * Checks the text forms of time in Utils: durations as hours, minutes and seconds, stored dates
 * written and read back, and comparison of calendar days. The stored form has to be the same under
 * any player's culture, since a date saved under one may be read under another. Damaged and absent
 * dates are told apart: the first reads as the current time with an error, the second as the
 * caller's default with no log line.
 */
using System.Globalization;
using FsCheck.Xunit;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Profile;

public class DateTextTests
{
    /// <summary>
    /// Hours are not wrapped at a day: 90061 is 25 * 3600 + 60 + 1 and gives 25:01:01. Negative
    /// input gives zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "25:01:01")]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(int.MaxValue, "596523:14:07")]
    [InlineData(-1, "00:00:00")]
    [InlineData(-3725, "00:00:00")]
    [InlineData(int.MinValue, "00:00:00")]
    public void SecondToStringHMS_shows_hours_minutes_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Utils.SecondToStringHMS(seconds));

    /// <summary>
    /// Cultures whose default calendar or time separator differs from the invariant one, such as
    /// the Buddhist calendar of th-TH, where 2024 would be written as 2567.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "fi-FI", "th-TH", "ar-SA", "fa-IR" };

    [Theory, MemberData(nameof(Cultures))]
    public void Date_text_is_the_same_whatever_the_players_language(string culture)
    {
        var date = new DateTime(2024, 3, 5, 17, 4, 9, DateTimeKind.Local);
        var saved = CultureInfo.CurrentCulture;
        // The culture outlives the test method, so CurrentCulture is put back even when an
        // assertion fails.
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);

            Assert.Equal("2024-03-05-17:04:09", Utils.DateToString(date));
            Assert.Equal(date, Utils.DateFromString("2024-03-05-17:04:09"));
            Assert.Equal("2010-01-01-00:00:01", Utils.DateToString(UserData.defaultLastTimeViewAdsFreeSpin));
        }
        finally
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = saved;
        }
    }

    [Property]
    public bool Any_date_reads_back_to_the_second(DateTime any)
    {
        // The text stops at seconds, so the fraction is cut off before comparing.
        var date = new DateTime(any.Ticks - any.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Local);
        var back = Utils.DateFromString(Utils.DateToString(date));
        // DateTime equality ignores Kind, so Kind needs a check of its own.
        return back == date && back.Kind == DateTimeKind.Local;
    }

    public static IEnumerable<object[]> DamagedTexts => StoreFactories.Cross(
        [["garbage"], ["2024-13-05-10:00:00"], ["2024-03-05 10:00:00"], ["2024-03-05-10:00"], ["05/03/2024 10:00:00"]]);

    [Theory, MemberData(nameof(DamagedTexts))]
    public void A_damaged_stored_date_reads_as_now_and_is_reported(StoreFactory factory, string text)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___lastTimeViewAdsFreeSpin", text);

        var read = Utils.GetDateFromStore("___lastTimeViewAdsFreeSpin", UserData.defaultLastTimeViewAdsFreeSpin);

        // The result is the clock's time, not the default that was passed in.
        Assert.Equal(world.Clock.Now, read);
        // Counted before world.Profile is first used, because loading the profile reads the same
        // key again.
        var error = Assert.Single(world.Errors);
        Assert.StartsWith("DateFromString parse error:" + text + " => exp:", error);
        Assert.True(error.Length > ("DateFromString parse error:" + text + " => exp:").Length);
        // The profile reads it the same way: a spin "just now", so the free spin waits a day.
        Assert.False(world.Profile.IsEndWaitTimeForViewAdsFreeSpin());
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void An_absent_date_reads_as_the_default_quietly(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        var fallback = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local);

        Assert.Equal(fallback, Utils.GetDateFromStore("___neverWritten", fallback));
        Assert.Empty(world.Logs);
    }

    /// <summary>
    /// The last value is the sign of the comparison: -1 when the first date falls on the earlier
    /// day. Two minutes across midnight make different days.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool, int> Days => new()
    {
        { new(2026, 3, 5, 23, 59, 0), new(2026, 3, 6, 0, 1, 0), false, -1 },
        { new(2026, 3, 6, 0, 1, 0), new(2026, 3, 5, 23, 59, 0), false, 1 },
        { new(2026, 3, 5, 0, 0, 0), new(2026, 3, 5, 23, 59, 59), true, 0 },
        { new(2025, 12, 31, 12, 0, 0), new(2026, 1, 1, 12, 0, 0), false, -1 },
        { new(2026, 3, 5, 8, 0, 0), new(2025, 3, 5, 8, 0, 0), false, 1 },
    };

    [Theory, MemberData(nameof(Days))]
    public void Calendar_days_compare_without_the_time_of_day(DateTime a, DateTime b, bool same, int order)
    {
        Assert.Equal(same, Utils.IsSameDay(a, b));
        Assert.Equal(order, Math.Sign(Utils.CompareDay(a, b)));
    }
}
