using Moonpetal.Engine.Logging;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Profile;

// The daily-bonus calendar and the free wheel spin by video.
public sealed partial class UserData
{
    public const string currentDailyRewardMilestoneKey = "___currentDailyRewardMilestone";
    public const string currentDailyRewardDayKey = "___currentDailyRewardDay";
    public const string dateAllowUnlockCurrentDailyRewardKey = "___dateAllowUnlockCurrentDailyReward";
    public const string dateReceiveCurrentDailyRewardKey = "___dateReceiveCurrentDailyReward";
    public const string lastTimeViewAdsFreeSpinKey = "___lastTimeViewAdsFreeSpin";

    public const int dailyRewardDayCount = 7;

    public static readonly DateTime defaultDateAllowUnlockCurrentDailyReward = new(2010, 1, 1, 0, 0, 1, DateTimeKind.Local);
    public static readonly DateTime defaultDateReceiveCurrentDailyReward = new(2009, 1, 1, 0, 0, 1, DateTimeKind.Local);
    public static readonly DateTime defaultLastTimeViewAdsFreeSpin = new(2010, 1, 1, 0, 0, 1, DateTimeKind.Local);

    private static readonly TimeSpan oneDay = TimeSpan.FromDays(1);
    private static readonly TimeSpan oneSecond = TimeSpan.FromSeconds(1);

    /// <summary>1 until the day-7 bonus has been taken once, 2 from then on.</summary>
    public int currentDailyRewardMilestone { get; private set; }

    /// <summary>The day (1 to 7) of the bonus to be taken next.</summary>
    public int currentDailyRewardDay { get; private set; }

    /// <summary>From the calendar date of this moment on, the next bonus may be taken.</summary>
    public DateTime dateAllowUnlockCurrentDailyReward { get; private set; }

    public DateTime dateReceiveCurrentDailyReward { get; private set; }

    private void LoadLastTimeViewAdsFreeSpin() =>
        lastTimeViewAdsFreeSpin = Utils.GetDateFromStore(lastTimeViewAdsFreeSpinKey, defaultLastTimeViewAdsFreeSpin);

    private void LoadDailyReward()
    {
        currentDailyRewardMilestone = store.GetInt(currentDailyRewardMilestoneKey, 1);
        currentDailyRewardDay = store.GetInt(currentDailyRewardDayKey, 1);
        dateAllowUnlockCurrentDailyReward =
            Utils.GetDateFromStore(dateAllowUnlockCurrentDailyRewardKey, defaultDateAllowUnlockCurrentDailyReward);
        dateReceiveCurrentDailyReward =
            Utils.GetDateFromStore(dateReceiveCurrentDailyRewardKey, defaultDateReceiveCurrentDailyReward);

        bool changed = false;
        // A day outside the week would match no day of the popup, and no bonus could ever be taken again.
        if (currentDailyRewardDay < 1 || currentDailyRewardDay > dailyRewardDayCount)
        {
            Log.Error("LoadDailyReward => stored day out of 1.." + dailyRewardDayCount + ":" + currentDailyRewardDay);
            currentDailyRewardDay = 1;
            changed = true;
        }
        // A day missed: the week starts again, the milestone stays.
        if ((Now - dateAllowUnlockCurrentDailyReward).TotalDays > 1.0)
        {
            currentDailyRewardDay = 1;
            changed = true;
        }
        if (changed) SaveDailyRewardInfo();
    }

    /// <summary>Whether today's bonus can be taken: the allowed date has come and none was taken today.</summary>
    public bool CanReceiveCurrentReward()
    {
        var now = Now;
        if (Utils.CompareDay(now, dateAllowUnlockCurrentDailyReward) < 0) return false;
        return !Utils.IsSameDay(now, dateReceiveCurrentDailyReward);
    }

    /// <summary>Moves the calendar on when the day's bonus is taken; the caller grants the rewards.</summary>
    public void ReceiveDailyReward()
    {
        int milestone = currentDailyRewardMilestone;
        int day = currentDailyRewardDay + 1;
        if (day > dailyRewardDayCount)
        {
            day = 1;
            if (milestone == 1) milestone = 2;
        }
        var now = Now;
        var allow = now <= DateTime.MaxValue - oneDay ? now + oneDay : DateTime.MaxValue;
        Save(milestone, day, allow, now);
        currentDailyRewardMilestone = milestone;
        currentDailyRewardDay = day;
        dateAllowUnlockCurrentDailyReward = allow;
        dateReceiveCurrentDailyReward = now;
    }

    public void SaveDailyRewardInfo() =>
        Save(currentDailyRewardMilestone, currentDailyRewardDay, dateAllowUnlockCurrentDailyReward, dateReceiveCurrentDailyReward);

    private static void Save(int milestone, int day, DateTime allow, DateTime receive)
    {
        store.SetInt(currentDailyRewardMilestoneKey, milestone);
        store.SetInt(currentDailyRewardDayKey, day);
        SaveDate(dateAllowUnlockCurrentDailyRewardKey, allow);
        SaveDate(dateReceiveCurrentDailyRewardKey, receive);
    }

    public void SaveLastTimeViewAdsFreeSpin() => SaveDate(lastTimeViewAdsFreeSpinKey, lastTimeViewAdsFreeSpin);

    /// <summary>
    /// True once less than a second is left of the 24 hours after the last spin by video. Measured
    /// as time elapsed, so a stored date near the end of the calendar cannot overflow.
    /// </summary>
    public bool IsEndWaitTimeForViewAdsFreeSpin() => Now - lastTimeViewAdsFreeSpin > oneDay - oneSecond;
}
