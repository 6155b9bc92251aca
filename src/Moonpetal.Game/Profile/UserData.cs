using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Storage;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Profile;

/// <summary>
/// The player's profile. One per host, loaded from the store on first use; every operation that
/// changes a stored value writes it at once, before the value changes in memory, so a failing
/// store never leaves the profile showing something that was not kept.
/// </summary>
public sealed partial class UserData
{
    public const string goldKey = "___gold";
    public const string totalStarKey = "___totalStar";
    public const string totalViewAdsKey = "___totalViewAds";
    public const string lastUnlockMapNodeKey = "___lastUnlockMapNode";
    public const string totalMagicUsedKey = "___totalMagicUsed";
    public const string isRatedKey = "___isRated";
    public const string boosterKeyPrefix = "___booster_";
    public const string boosterAtStartGameKeyPrefix = "___boosterAtStartGame_";
    public const string mapNodeKeyPrefix = "___mapNode_";
    public const string mapNodeKeySuffix = "_star";

    public const int maxStarPerLevel = 3;

    private readonly List<UserBooster> boosters = [];
    private readonly List<UserBooster> boostersAtStartGame = [];
    private readonly List<WitchInfo> witches = [];
    private readonly List<UserAchievementInfo> achievements = [];

    /// <summary>hammer, cross, rubik, in this order.</summary>
    public IReadOnlyList<UserBooster> lstBooster => boosters;

    /// <summary>randomHorizalVericalStartGame, rubikStartGame, randomBombStartGame, in this order.</summary>
    public IReadOnlyList<UserBooster> lstBoosterAtStartGame => boostersAtStartGame;

    /// <summary>Witches 1, 2, 3.</summary>
    public IReadOnlyList<WitchInfo> lstWitchInfo => witches;

    /// <summary>adventurer, superstar, ad, magicUsed, in this order.</summary>
    public IReadOnlyList<UserAchievementInfo> lstProcessingAchievement => achievements;

    public int gold { get; private set; }
    public int totalStar { get; private set; }
    public int totalViewAds { get; private set; }

    /// <summary>The level to play next; every level below it has been won.</summary>
    public int lastUnlockMapNode { get; private set; }

    public int totalMagicUsed { get; private set; }

    /// <summary>Set by the wheel, which then calls <see cref="SaveLastTimeViewAdsFreeSpin"/>.</summary>
    public DateTime lastTimeViewAdsFreeSpin;

    /// <summary>Wins since the rating popup was last offered; the board reads and resets it. Not stored.</summary>
    public int totalWinLevelToRate;

    public bool isRated { get; private set; }

    private UserData()
    {
        currentDailyRewardMilestone = 1;
        currentDailyRewardDay = 1;
        dateAllowUnlockCurrentDailyReward = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
        dateReceiveCurrentDailyReward = new DateTime(1999, 1, 1, 0, 0, 0, DateTimeKind.Local);
    }

    /// <summary>The profile of the current host, made and loaded on first use.</summary>
    public static UserData me => GameHost.Current.Services.GetOrCreate(static () => Create());

    private static UserData Create()
    {
        var services = GameHost.Current.Services;
        var made = new UserData();
        // Registered before loading so that anything loading touches sees this one, not a second.
        services.Set(made);
        try
        {
            made.LoadData();
        }
        catch
        {
            services.Set<UserData>(null);
            throw;
        }
        return made;
    }

    private static IKeyValueStore store => GameHost.Current.Store;

    private static bool logOn => GameHost.CurrentOrNull?.Logger.Enabled == true;

    private void LoadData()
    {
        LoadAllBooster();
        LoadAllBoosterAtStartGame();
        LoadGold();
        LoadTotalStar();
        LoadTotalViewAds();
        LoadTotalLevelUnlock();
        LoadTotalMagicUsed();
        witches.Clear();
        witches.Add(new WitchInfo(1));
        witches.Add(new WitchInfo(2));
        witches.Add(new WitchInfo(3));
        LoadAllAchievement();
        LoadLastTimeViewAdsFreeSpin();
        LoadRate();
        LoadDailyReward();
    }

    private void LoadAllBooster()
    {
        boosters.Clear();
        boosters.Add(LoadBooster(BoosterType.hammer));
        boosters.Add(LoadBooster(BoosterType.cross));
        boosters.Add(LoadBooster(BoosterType.rubik));
    }

    private static UserBooster LoadBooster(BoosterType type) => new(type, ReadAtLeast(BoosterKey(type), 0, 0));

    private void LoadAllBoosterAtStartGame()
    {
        boostersAtStartGame.Clear();
        boostersAtStartGame.Add(LoadBoosterAtStartGame(BoosterType.randomHorizalVericalStartGame));
        boostersAtStartGame.Add(LoadBoosterAtStartGame(BoosterType.rubikStartGame));
        boostersAtStartGame.Add(LoadBoosterAtStartGame(BoosterType.randomBombStartGame));
    }

    private static UserBooster LoadBoosterAtStartGame(BoosterType type) => new(type, ReadAtLeast(BoosterKey(type), 0, 0));

    private void LoadGold() => gold = ReadAtLeast(goldKey, Defines.userInitGold, 0);

    private void LoadTotalStar() => totalStar = ReadAtLeast(totalStarKey, 0, 0);

    private void LoadTotalViewAds() => totalViewAds = ReadAtLeast(totalViewAdsKey, 0, 0);

    private void LoadTotalLevelUnlock() => lastUnlockMapNode = ReadAtLeast(lastUnlockMapNodeKey, 1, 1);

    private void LoadTotalMagicUsed() => totalMagicUsed = ReadAtLeast(totalMagicUsedKey, 0, 0);

    private void LoadRate() => isRated = store.GetInt(isRatedKey, 0) == 1;

    /// <summary>
    /// A count read from the store; a damaged value below <paramref name="min"/> reads as min
    /// (and is logged) rather than turning into negative gold or a map with no playable level.
    /// </summary>
    private static int ReadAtLeast(string key, int defaultValue, int min)
    {
        int value = store.GetInt(key, defaultValue);
        if (value >= min) return value;
        Log.Error("UserData => stored value out of range, " + key + ":" + value);
        return min;
    }

    /// <summary>Adds without overflow; the result never drops below 0.</summary>
    internal static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);

    private static bool RefuseNegative(string operation, int value)
    {
        if (value >= 0) return false;
        Log.Error(operation + " => negative value refused:" + value);
        return true;
    }

    // ---- Gold

    public void AddGold(int value)
    {
        if (RefuseNegative("AddGold", value)) return;
        Log.Write("===> AddGold:" + value);
        int next = AddSaturated(gold, value);
        store.SetInt(goldKey, next);
        gold = next;
        Log.Write("===> AddGold completed:" + value);
    }

    /// <summary>Takes gold, never below 0. Callers compare <see cref="gold"/> with the price first.</summary>
    public void UseGold(int value)
    {
        if (RefuseNegative("UseGold", value)) return;
        int next = (int)Math.Max(0L, (long)gold - value);
        store.SetInt(goldKey, next);
        gold = next;
    }

    // ---- In-play boosters

    public UserBooster GetBooster(BoosterType type) => Find(boosters, type) ?? throw NotFound(type);

    public void AddBooster(BoosterType type, int value) => Add(GetBooster(type), value);

    /// <summary>Takes one; false, with nothing changed, when the bag is empty.</summary>
    public bool UseBooster(UserBooster userBooster) =>
        Use(GetBooster(Require(userBooster).boosterType));

    public void SaveBooster(UserBooster userBooster) =>
        store.SetInt(boosterKeyPrefix + Require(userBooster).boosterType, userBooster.totalInBag);

    // ---- Start-of-level boosters

    public UserBooster GetBoosterAtStartGame(BoosterType type) => Find(boostersAtStartGame, type) ?? throw NotFound(type);

    public void AddBoosterAtStartGame(BoosterType type, int value) =>
        Add(GetBoosterAtStartGame(type), value);

    public bool UseBoosterAtStartGame(UserBooster userBooster) =>
        Use(GetBoosterAtStartGame(Require(userBooster).boosterType));

    /// <summary>The board calls this once for each start-of-level booster the player chose.</summary>
    public bool UseBoosterAtStartGame(BoosterType type) => UseBoosterAtStartGame(GetBoosterAtStartGame(type));

    public void SaveBoosterAtStartGame(UserBooster userBooster) =>
        store.SetInt(boosterAtStartGameKeyPrefix + Require(userBooster).boosterType, userBooster.totalInBag);

    public static bool IsBoosterAtStartGame(BoosterType type) =>
        type is BoosterType.randomHorizalVericalStartGame or BoosterType.rubikStartGame or BoosterType.randomBombStartGame;

    /// <summary>The stored key of one of the six boosters the player holds.</summary>
    public static string BoosterKey(BoosterType type) => type switch
    {
        BoosterType.hammer => boosterKeyPrefix + nameof(BoosterType.hammer),
        BoosterType.cross => boosterKeyPrefix + nameof(BoosterType.cross),
        BoosterType.rubik => boosterKeyPrefix + nameof(BoosterType.rubik),
        BoosterType.randomHorizalVericalStartGame => boosterAtStartGameKeyPrefix + nameof(BoosterType.randomHorizalVericalStartGame),
        BoosterType.rubikStartGame => boosterAtStartGameKeyPrefix + nameof(BoosterType.rubikStartGame),
        BoosterType.randomBombStartGame => boosterAtStartGameKeyPrefix + nameof(BoosterType.randomBombStartGame),
        _ => throw NotFound(type),
    };

    private static UserBooster? Find(List<UserBooster> list, BoosterType type)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].boosterType == type) return list[i];
        return null;
    }

    private static KeyNotFoundException NotFound(BoosterType type) => new("Can not find booster:" + type);

    private static UserBooster Require(UserBooster userBooster)
    {
        ArgumentNullException.ThrowIfNull(userBooster);
        return userBooster;
    }

    private static void Add(UserBooster own, int value)
    {
        if (value < 0)
        {
            Log.Error("AddBooster " + own.boosterType + " => negative value refused:" + value);
            return;
        }
        int next = AddSaturated(own.totalInBag, value);
        store.SetInt(BoosterKey(own.boosterType), next);
        own.totalInBag = next;
    }

    // The record handed in may be a copy; the profile's own one is what changes and is stored.
    private static bool Use(UserBooster own)
    {
        if (own.totalInBag <= 0) return false;
        int next = own.totalInBag - 1;
        store.SetInt(BoosterKey(own.boosterType), next);
        own.totalInBag = next;
        return true;
    }

    // ---- Rewards

    public void ReceiveReward(RewardInfo reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = reward.rewardBooster;
        if (IsBoosterAtStartGame(type)) AddBoosterAtStartGame(type, reward.rewardValue);
        else if (type != BoosterType.notSet) AddBooster(type, reward.rewardValue);
        else AddGold(reward.rewardValue);
    }

    /// <summary>
    /// Grants every reward in order. The list is checked first, so a reward of an unknown booster
    /// fails before anything is granted instead of leaving the list half paid.
    /// </summary>
    public void ReceiveReward(IReadOnlyList<RewardInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            var reward = list[i] ?? throw new ArgumentException("Reward " + i + " of the list is missing.", nameof(list));
            var type = reward.rewardBooster;
            if (type == BoosterType.notSet) continue;
            if (IsBoosterAtStartGame(type)) GetBoosterAtStartGame(type);
            else GetBooster(type);
        }
        for (int i = 0; i < list.Count; i++) ReceiveReward(list[i]);
    }

    // ---- Level progress

    /// <summary>
    /// Records a won level: the next level unlocks on the first win of the current one, and the
    /// level keeps its best star count, so replaying for fewer stars never takes stars away.
    /// <see cref="totalStar"/> grows by the stars gained, so entering the win state twice for one
    /// win (after the rating popup) counts nothing twice.
    /// </summary>
    public void WinLevel(int level, int startAchieve)
    {
        if (level < 1)
        {
            Log.Error("WinLevel => invalid level:" + level);
            return;
        }
        if (startAchieve < 0 || startAchieve > maxStarPerLevel)
        {
            Log.Error("WinLevel => stars out of 0.." + maxStarPerLevel + ":" + startAchieve);
            startAchieve = Math.Clamp(startAchieve, 0, maxStarPerLevel);
        }

        if (level == lastUnlockMapNode)
        {
            int next = AddSaturated(level, 1);
            store.SetInt(lastUnlockMapNodeKey, next);
            lastUnlockMapNode = next;
        }

        var key = MapNodeStarKey(level);
        int before = ReadStars(key);
        int best = Math.Max(before, startAchieve);
        Log.Write("WinLevel => " + key + ":" + best);
        store.SetInt(key, best);
        if (best > before) AddTotalStar(best - before);
    }

    /// <summary>
    /// The map's view of one level: <see cref="NodeStatus.lastUnlock"/> for the level to play next
    /// (with <paramref name="star"/> left as given), else its stored stars and whether it was won with any.
    /// </summary>
    public void GetCurrentMapNodeInfo(int mapNode, ref int star, ref NodeStatus nodeStatus)
    {
        if (logOn) Log.Write("GetCurrentMapNodeInfo:" + mapNode);
        if (mapNode == lastUnlockMapNode)
        {
            if (logOn) Log.Write("GetCurrentMapNodeInfo => lastUnlock");
            nodeStatus = NodeStatus.lastUnlock;
            return;
        }
        var key = MapNodeStarKey(mapNode);
        star = ReadStars(key);
        if (logOn) Log.Write("GetCurrentMapNodeInfo => " + key + ":" + star);
        nodeStatus = star != 0 ? NodeStatus.unlocked : NodeStatus.notYetUnlock;
    }

    private static int ReadStars(string key) => Math.Clamp(store.GetInt(key, 0), 0, maxStarPerLevel);

    // The map asks for every node each time it opens: keep those keys instead of rebuilding them.
    private static readonly string?[] mapNodeStarKeys = new string?[Defines.totalMapNode + 2];

    public static string MapNodeStarKey(int level)
    {
        if ((uint)level < (uint)mapNodeStarKeys.Length)
            return mapNodeStarKeys[level] ??= BuildMapNodeStarKey(level);
        return BuildMapNodeStarKey(level);
    }

    private static string BuildMapNodeStarKey(int level) =>
        mapNodeKeyPrefix + level.ToString(CultureInfo.InvariantCulture) + mapNodeKeySuffix;

    // ---- Counters

    public void AddTotalStar(int value) => totalStar = AddCounter("AddTotalStar", totalStarKey, totalStar, value);

    public void AddTotalViewAds(int value) => totalViewAds = AddCounter("AddTotalViewAds", totalViewAdsKey, totalViewAds, value);

    public void AddTotalMagicUsed(int value) => totalMagicUsed = AddCounter("AddTotalMagicUsed", totalMagicUsedKey, totalMagicUsed, value);

    /// <summary>The ads code calls this when a rewarded video has run to its reward.</summary>
    public void UserWatchRewardedVideo() => AddTotalViewAds(1);

    /// <summary>The board calls this for every magic charge it turns into a rubik.</summary>
    public void UserUseMagicCharge() => AddTotalMagicUsed(1);

    private static int AddCounter(string operation, string key, int current, int value)
    {
        if (RefuseNegative(operation, value)) return current;
        int next = AddSaturated(current, value);
        store.SetInt(key, next);
        return next;
    }

    // ---- Witches

    /// <summary>Witch 1, 2 or 3; null (and an error line) for any other id.</summary>
    public WitchInfo? GetWitch(int witchId)
    {
        if (witchId >= 1 && witchId <= witches.Count) return witches[witchId - 1];
        Log.Error("GetWitch => Can not find witch:" + witchId);
        return null;
    }

    /// <summary>Moves the owned witches add when a level starts.</summary>
    public int GetTotalExtendMove()
    {
        int total = 0;
        for (int i = 0; i < witches.Count; i++)
            if (witches[i].isUnlock) total = AddSaturated(total, witches[i].extraMoveBeforeStart);
        return total;
    }

    // ---- Rating

    public void UserRate()
    {
        store.SetInt(isRatedKey, 1);
        isRated = true;
    }

    public void UserWinLevel() => totalWinLevelToRate = AddSaturated(totalWinLevelToRate, 1);

    private static DateTime Now => GameHost.Current.Clock.Now;

    private static void SaveDate(string key, DateTime date) => store.SetString(key, Utils.DateToString(date));
}
