/*
 * Checks the seven-day bonus calendar and the 24-hour wait for a free spin by video. Tests seed
 * stored dates and days, load the profile, move the world's clock and, where the load itself
 * matters, call Restart so that the rules run on what was stored. Two measures of time are in
 * play: a bonus opens by calendar day, while the missed-day limit and the free spin are measured
 * in elapsed time.
 */
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Profile;

public class DailyCalendarTests
{
    /// <summary>
    /// Ten minutes before midnight, so that a calendar day and a span of 24 hours give different
    /// answers.
    /// </summary>
    private static readonly DateTime lateEvening = new(2026, 3, 5, 23, 50, 0, DateTimeKind.Local);

    /// <summary>
    /// Day 7 rolls over to day 1 of the next milestone, but milestone 2 is followed by itself, so
    /// the second week repeats.
    /// </summary>
    public static IEnumerable<object[]> AdvanceCases => StoreFactories.Cross(
    [
        // milestone, day before -> milestone, day after
        [1, 1, 1, 2],
        [1, 6, 1, 7],
        [1, 7, 2, 1],
        [2, 7, 2, 1],
        [2, 3, 2, 4],
    ]);

    [Theory, MemberData(nameof(AdvanceCases))]
    public void Taking_a_bonus_moves_the_week_on_and_stores_it(StoreFactory factory, int milestone, int day, int nextMilestone, int nextDay)
    {
        using var world = new ProfileWorld(factory, lateEvening);
        world.Seed("___currentDailyRewardMilestone", milestone);
        world.Seed("___currentDailyRewardDay", day);
        world.Seed("___dateAllowUnlockCurrentDailyReward", "2026-03-05-08:00:00");
        world.Seed("___dateReceiveCurrentDailyReward", "2026-03-04-08:00:00");
        var p = world.Profile;
        // Seeding is not recorded as a write, and loading a valid calendar stores nothing, so the
        // writes checked below all come from taking the bonus.
        Assert.Empty(world.Writes);
        Assert.True(p.CanReceiveCurrentReward());

        p.ReceiveDailyReward();

        Assert.Equal((nextMilestone, nextDay), (p.currentDailyRewardMilestone, p.currentDailyRewardDay));
        // The next bonus is allowed one day after the moment of taking, with the time of day kept,
        // and the receive date is that moment itself.
        Assert.Equal(
            [
                ("___currentDailyRewardMilestone", (object)nextMilestone),
                ("___currentDailyRewardDay", nextDay),
                ("___dateAllowUnlockCurrentDailyReward", "2026-03-06-23:50:00"),
                ("___dateReceiveCurrentDailyReward", "2026-03-05-23:50:00"),
            ],
            world.Writes);
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void A_bonus_taken_before_midnight_opens_again_at_midnight(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory, lateEvening);
        var p = world.Profile;
        p.ReceiveDailyReward();

        Assert.False(p.CanReceiveCurrentReward());
        world.Clock.Set(new DateTime(2026, 3, 5, 23, 59, 59, 999, DateTimeKind.Local));
        Assert.False(p.CanReceiveCurrentReward());
        // The stored allowed date is 2026-03-06 at 23:50, yet the bonus opens at 00:00 that day,
        // so only the date part decides.
        world.Clock.Set(new DateTime(2026, 3, 6, 0, 0, 0, DateTimeKind.Local));
        Assert.True(p.CanReceiveCurrentReward());

        // The second day's bonus, taken just after midnight, closes the day again.
        p.ReceiveDailyReward();
        Assert.Equal(3, p.currentDailyRewardDay);
        Assert.False(p.CanReceiveCurrentReward());
        world.Clock.Set(new DateTime(2026, 3, 6, 23, 59, 59, DateTimeKind.Local));
        Assert.False(p.CanReceiveCurrentReward());
    }

    /// <summary>
    /// Taking the bonus at 23:50 on the 5th allows the next from 23:50 on the 6th. Coming back 48
    /// hours later is exactly one day past that and keeps day 4; one second more restarts at day 1.
    /// </summary>
    public static IEnumerable<object[]> AbsenceCases => StoreFactories.Cross(
    [
        // seconds after taking the day-3 bonus at 23:50, day on the next load
        [24 * 3600, 4],
        [48 * 3600, 4],
        [48 * 3600 + 1, 1],
        [30 * 24 * 3600, 1],
    ]);

    [Theory, MemberData(nameof(AbsenceCases))]
    public void Staying_away_more_than_a_day_past_the_allowed_date_restarts_the_week(StoreFactory factory, int secondsAway, int dayOnReturn)
    {
        using var world = new ProfileWorld(factory, lateEvening);
        world.Seed("___currentDailyRewardMilestone", 2);
        world.Seed("___currentDailyRewardDay", 3);
        world.Seed("___dateAllowUnlockCurrentDailyReward", "2026-03-05-00:00:00");
        world.Profile.ReceiveDailyReward();

        world.Clock.Advance(secondsAway);
        // Restart also empties the recorded writes, so what is checked below was written by the
        // new load.
        world.Restart();
        var p = world.Profile;

        // A missed day resets the day only; the milestone stays at 2.
        Assert.Equal((2, dayOnReturn), (p.currentDailyRewardMilestone, p.currentDailyRewardDay));
        Assert.True(p.CanReceiveCurrentReward());
        if (dayOnReturn == 1)
            Assert.Contains(("___currentDailyRewardDay", (object)1), world.Writes);
        else
            Assert.Empty(world.Writes);
    }

    /// <summary>
    /// 0 and 8 lie just outside the valid days 1 to 7, the others far outside.
    /// </summary>
    public static IEnumerable<object[]> DamagedDayCases => StoreFactories.Cross([[0], [8], [-3], [int.MaxValue]]);

    [Theory, MemberData(nameof(DamagedDayCases))]
    public void A_stored_day_outside_the_week_starts_the_week_again(StoreFactory factory, int storedDay)
    {
        using var world = new ProfileWorld(factory);
        world.Seed("___currentDailyRewardDay", storedDay);
        world.Seed("___dateAllowUnlockCurrentDailyReward", "2026-03-05-08:00:00");

        var p = world.Profile;

        Assert.Equal(1, p.currentDailyRewardDay);
        Assert.Contains("LoadDailyReward => stored day out of 1..7:" + storedDay, world.Errors);
        Assert.Contains(("___currentDailyRewardDay", (object)1), world.Writes);
    }

    /// <summary>
    /// The wait is counted in whole seconds left. With exactly one second left the spin is closed;
    /// one tick later the remainder is below a second, is cut to zero, and the spin is ready.
    /// </summary>
    public static IEnumerable<object[]> FreeSpinCases => StoreFactories.Cross(
    [
        // time after a spin at 10:00, in ticks; whether the next free spin is ready
        [0L, false],
        [TimeSpan.FromHours(23).Ticks, false],
        [TimeSpan.FromDays(1).Ticks - TimeSpan.TicksPerSecond, false],
        [TimeSpan.FromDays(1).Ticks - TimeSpan.TicksPerSecond + 1, true],
        [TimeSpan.FromDays(1).Ticks, true],
        [TimeSpan.FromDays(40).Ticks, true],
    ]);

    [Theory, MemberData(nameof(FreeSpinCases))]
    public void A_free_spin_by_video_waits_24_hours(StoreFactory factory, long ticksLater, bool ready)
    {
        // A whole second, because the stored text has no fractions; a lost fraction would shift
        // the cases that differ by one tick.
        var spin = new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Local);
        using var world = new ProfileWorld(factory, spin);
        var p = world.Profile;
        p.lastTimeViewAdsFreeSpin = world.Clock.Now;
        p.SaveLastTimeViewAdsFreeSpin();
        Assert.Equal(("___lastTimeViewAdsFreeSpin", (object)"2026-03-05-10:00:00"), world.Writes[^1]);

        world.Clock.Set(spin.AddTicks(ticksLater));
        world.Restart();

        Assert.Equal(ready, world.Profile.IsEndWaitTimeForViewAdsFreeSpin());
    }

    [Theory, MemberData(nameof(StoreFactories.All), MemberType = typeof(StoreFactories))]
    public void A_spin_date_at_the_end_of_the_calendar_does_not_break_the_wheel(StoreFactory factory)
    {
        using var world = new ProfileWorld(factory);
        // Adding a day to this date would go past DateTime.MaxValue and throw, so the wait has to
        // be worked out without that overflow.
        world.Seed("___lastTimeViewAdsFreeSpin", "9999-12-31-23:59:59");

        Assert.False(world.Profile.IsEndWaitTimeForViewAdsFreeSpin());
    }
}
