/*
 * Checks the prize wheel from its draw table to the payout: which segment a draw picks, what a
 * gold spin costs, when the free video spin is offered, how the wheel turns and what the player
 * receives. Most tests seed a ProgressWorld store, open the wheel with TurnTableScr.ShowTurnTable,
 * click a button by its path and then run simulated time before reading the profile, store, logs
 * or popups. A spin lasts about five seconds, so a result read earlier belongs to a wheel still
 * turning. The table tests need no world and call TurnTableReward directly.
 */
using Moonpetal.Game.Services.Ads;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Progress;

public class TurnTableTests
{
    /// <summary>A player who has just had the free spin, so only the gold spin is offered.</summary>
    private static ProgressWorld WorldWithGold(int gold) => new(store =>
    {
        store.SetInt(UserData.goldKey, gold);
        // Storing the world's morning as the last free spin leaves no waiting time elapsed, which
        // hides the video button and makes "Box/btnSpinByGold" clickable.
        store.SetString(UserData.lastTimeViewAdsFreeSpinKey, Utils.DateToString(ProgressWorld.Morning));
    });

    private static Button ButtonOf(TurnTableScr wheel, string name) => wheel.GameObject.Find("Box/" + name)!.GetComponent<Button>()!;

    private static float Rotation(TurnTableScr wheel) => wheel.goScroller!.Transform.LocalRotationZ;

    /// <summary>
    /// The draws sit on range edges. Segment 1 owns 0 to 69, and 70 already belongs to segment 3,
    /// so the ranges do not follow the ids. Segment 7 ends at 649 and segment 2 starts at 650.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(69, 1)]
    [InlineData(70, 3)]
    [InlineData(649, 7)]
    [InlineData(650, 2)]
    [InlineData(999, 8)]
    public void A_draw_falls_in_its_segments_range(int draw, int id) =>
        Assert.Equal(id, TurnTableReward.Pick(TurnTableReward.InitReward(), draw)!.id);

    [Fact]
    public void The_ranges_cover_every_draw_once_in_the_tables_shares()
    {
        var segments = TurnTableReward.InitReward();
        var counts = new int[segments.Count];
        for (int draw = 0; draw < TurnTableReward.drawRange; draw++)
        {
            // The upper bound is exclusive. Demanding a single match per draw catches a gap
            // between two ranges as well as an overlap.
            Assert.Single(segments, s => s.rateFrom <= draw && draw < s.rateTo);
            // Ids start at 1, so id 1 is counted at index 0.
            counts[TurnTableReward.Pick(segments, draw)!.id - 1]++;
        }
        // The shares add up to 1000, one count per draw, so segment 1 with 70 wins 7 % of the
        // spins and segment 8 with 190 wins 19 %.
        Assert.Equal([70, 160, 80, 140, 90, 120, 150, 190], counts);
        // The first value past the last range belongs to no segment and gives null instead of the
        // last prize.
        Assert.Null(TurnTableReward.Pick(segments, TurnTableReward.drawRange));
    }

    /// <summary>
    /// The price is 50, so 49 is the largest amount that must be refused, and it must be left
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_paid_spin_needs_the_full_price(int gold, bool spins)
    {
        var world = WorldWithGold(gold);
        int bought = 0, received = 0;
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, _ => received++, () => bought++)!;
        ProgressWorld.Click(wheel.GameObject, "Box/btnSpinByGold");

        Assert.Equal(spins ? 0 : 49, world.Profile.gold);
        // The purchase callback runs with the click, while the reward callback has to wait for the
        // wheel to stop.
        Assert.Equal((spins, spins ? 1 : 0), (wheel.isSpinning, bought));
        // The button is locked only by a running spin. Too little gold leaves it pressable, so the
        // refused click does not disable it.
        Assert.Equal(!spins, ButtonOf(wheel, "btnSpinByGold").IsInteractable());
        // Just over the five seconds of a spin; the refused case runs the same time to show that
        // no late reward arrives.
        world.Host.RunSeconds(5.1);
        Assert.Equal((false, spins ? 1 : 0), (wheel.isSpinning, received));
        Assert.True(ButtonOf(wheel, "btnSpinByGold").IsInteractable());
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void The_video_button_shows_only_once_24_hours_have_passed(int hours, bool video)
    {
        // Moves the last free spin back from the world's morning. At 23 hours the wheel still asks
        // for gold, and at exactly 24 the video is offered, so the limit is inclusive.
        var world = new ProgressWorld(store => store.SetString(UserData.lastTimeViewAdsFreeSpinKey,
            Utils.DateToString(ProgressWorld.Morning.AddHours(-hours))));
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        Assert.Equal((video, !video), (ProgressWorld.Shown(wheel.GameObject, "Box/btnSpinByWatchVideo"), ProgressWorld.Shown(wheel.GameObject, "Box/btnSpinByGold")));
    }

    [Theory]
    [InlineData("watched")]
    [InlineData("closed early")]
    [InlineData("no video")]
    public void The_free_spin_turns_only_after_a_video_watched_to_its_end(string video)
    {
        var world = new ProgressWorld();
        // The mode goes into the store before AdsManager is initialized, and the loading time is
        // run afterwards, so that in the other two cases a video is ready when the button is
        // clicked.
        if (video == "no video") world.Store.SetInt(LocalAdService.modeKey, (int)AdsMode.off);
        AdsManager.Initialize();
        world.Host.RunSeconds(LocalAdService.LoadSeconds + 0.1);
        int received = 0;
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, _ => received++, null)!;
        ProgressWorld.Click(wheel.GameObject, "Box/btnSpinByWatchVideo");

        if (video == "no video")
        {
            Assert.Contains("ShowVideoAds => no rewarded ad ready", world.Logs.Select(l => l.Text));
            Assert.NotNull(world.Popups.GameObject.Find(Defines.PrefabName.messageBox));
            // A failed request must release the button, or the player could not try again while
            // the wheel is open.
            Assert.True(ButtonOf(wheel, "btnSpinByWatchVideo").IsInteractable());
            return;
        }
        var card = AdCardScr.Showing!;
        // While the ad card is showing, the button is locked against a second request.
        Assert.False(ButtonOf(wheel, "btnSpinByWatchVideo").IsInteractable());
        if (video == "closed early")
        {
            world.Host.RunSeconds(2);
            card.Close();
            // The ad's result arrives only after the callback delay. Waiting past it makes the
            // next check prove that no reward came, rather than that it had not come yet.
            world.Host.RunSeconds(AdsManager.RewardedVideoCallbackDelay + 0.1);
            // An empty date means that the free spin was not used up by the abandoned video.
            Assert.Equal("", world.Store.GetString(UserData.lastTimeViewAdsFreeSpinKey, ""));
            Assert.True(ButtonOf(wheel, "btnSpinByWatchVideo").IsInteractable());
            return;
        }
        // The card is not closed here: running out the countdown and the callback delay is enough
        // to grant the spin and store its date.
        world.Host.RunSeconds(FullScreenAd.RewardCountdownSeconds + AdsManager.RewardedVideoCallbackDelay + 0.1);
        Assert.Equal(Utils.DateToString(world.Clock.Now), world.Store.GetString(UserData.lastTimeViewAdsFreeSpinKey, ""));
        world.Host.RunSeconds(5.1);
        Assert.Equal(1, received);
        // The free spin is spent, so the gold button takes the place of the video button.
        Assert.Equal((false, true), (ProgressWorld.Shown(wheel.GameObject, "Box/btnSpinByWatchVideo"), ButtonOf(wheel, "btnSpinByGold").IsInteractable()));
        Assert.Equal(1, world.Profile.totalViewAds);

        // 23 hours after the spin is still short of the 24 that are needed.
        world.Clock.Advance(23 * 3600);
        Assert.False(world.Profile.IsEndWaitTimeForViewAdsFreeSpin());
    }

    [Theory]
    [InlineData(7, BoosterType.rubikStartGame, "rubik")]
    [InlineData(1, BoosterType.rubik, "booster_ui_rubik")]
    [InlineData(4, BoosterType.randomHorizalVericalStartGame, "booster_ui_2ball")]
    public void A_booster_segment_adds_to_its_own_bag(int id, BoosterType bag, string icon)
    {
        var world = new ProgressWorld();
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        // Paying a chosen segment directly skips the random draw, so each case knows its prize.
        wheel.ReceiveSpinReward(wheel.lstReward.Single(s => s.id == id));

        // Start-of-game boosters are kept in a separate list. Joining both lets one lookup cover
        // them, and ToDictionary throws if a type is present twice.
        var counts = world.Profile.lstBooster.Concat(world.Profile.lstBoosterAtStartGame).ToDictionary(b => b.boosterType, b => b.totalInBag);
        Assert.Equal(1, counts[bag]);
        // A total of one proves that no other bag was filled along with the expected one.
        Assert.Equal(1, counts.Values.Sum());
        var notice = world.Popups.Find("fxGetReward")!.GameObject.GetComponent<FxGetRewardScr>()!;
        Assert.Equal((icon, "x", "1"), (notice.rewardIcon!.spriteName, notice.rewardPrefix!.Value, notice.rewardValue!.Value));
    }

    [Fact]
    public void Every_prize_of_the_wheel_is_named_in_its_notice_in_the_players_language()
    {
        var world = new ProgressWorld(store => store.SetString(Game.Services.Localization.LocalizationManager.LanguagePrefKey, "French"));
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        var shown = new List<(string Name, string Amount)>();
        foreach (var segment in wheel.lstReward)
        {
            wheel.ReceiveSpinReward(segment);
            var notice = world.Popups.Find("fxGetReward")!.GameObject;
            var fx = notice.GetComponent<FxGetRewardScr>()!;
            shown.Add((fx.rewardName!.Value, fx.rewardValue!.Value));
            // No frame runs inside this loop, so a destroyed notice may still be found by name.
            // Renaming it makes the next search return the new notice.
            notice.Name = "seen";
            GameObject.Destroy(notice);
        }
        Assert.All(shown, s => Assert.NotEqual("", s.Name));
        // The picture of the surprise bomb shows only a question mark; its words tell it from the others.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Contains(("Bombe surprise pour le début d’un niveau", "1"), shown);
        Assert.DoesNotContain(world.Errors, e => e.Contains("localization", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_spin_turns_clockwise_five_times_with_circular_easing_and_stops_on_its_segment()
    {
        // Enough gold for all three spins at 50 each, whatever they win.
        var world = WorldWithGold(1000);
        var won = new List<TurnTableReward>();
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, won.Add, null)!;
        for (int spin = 0; spin < 3; spin++)
        {
            ProgressWorld.Click(wheel.GameObject, "Box/btnSpinByGold");
            float start = Rotation(wheel);
            var segment = world.Logs.Last(l => l.Text.StartsWith("Stop at:", StringComparison.Ordinal)).Text;
            // The log line holds the stop angle and the wheel goes to an absolute rotation: a stop
            // at 45 gives -(1800 + 45) = -1845.
            float target = -(5 * 360 + float.Parse(segment["Stop at:".Length..], System.Globalization.CultureInfo.InvariantCulture));

            float previous = start;
            double elapsed = 0;
            bool checkedEase = false;
            while (wheel.isSpinning)
            {
                world.Host.RunFrames(1);
                elapsed += world.Host.Step;
                // Clockwise means a falling Z rotation, so no frame may show a larger value than
                // the one before.
                Assert.True(Rotation(wheel) <= previous, "the wheel turned back");
                previous = Rotation(wheel);
                // A quarter of the five seconds is 1.25. The extra step leaves room for the tween
                // running one frame behind the elapsed time counted here, which the lower bound
                // below also allows for.
                if (!checkedEase && elapsed >= 1.25 + world.Host.Step)
                {
                    // A quarter of the way in, circular easing has covered about 7 % of the turn (linear would be 25 %).
                    float covered = (Rotation(wheel) - start) / (target - start);
                    Assert.InRange(covered, Easing.Evaluate(Ease.InOutCirc, (float)((elapsed - world.Host.Step) / 5)) - 0.01f, 0.1f);
                    checkedEase = true;
                }
            }
            Assert.Equal(target, Rotation(wheel), 3);
            // The distance depends on where the last spin stopped: from -315 to -1845 is 1530
            // degrees, a little over four turns. The start must therefore be back within one turn,
            // because starting at -1845 would leave almost nothing to turn.
            Assert.InRange(start - target, 4 * 360, 6 * 360);
            Assert.InRange(elapsed, 4.99, 5.1);
            // The remainder keeps its sign in C#, so -1845 % 360 is -45, which matches a won
            // segment with angle 45.
            Assert.Equal(-won[spin].angle % 360, Rotation(wheel) % 360, 3);
        }
    }

    [Fact]
    public void Closing_the_wheel_mid_spin_still_pays_the_spin()
    {
        var world = WorldWithGold(50);
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        ProgressWorld.Click(wheel.GameObject, "Box/btnSpinByGold");
        world.Host.RunSeconds(1);
        ProgressWorld.Click(wheel.GameObject, "Box/btnClose");
        world.RunPastClose();

        Assert.True(wheel.GameObject.IsDestroyed || wheel.GameObject.IsDestroying);
        var profile = world.Profile;
        // The spin used up all 50 gold, so whatever gold or booster is found now can only be the
        // prize.
        int paid = profile.gold + profile.lstBooster.Concat(profile.lstBoosterAtStartGame).Sum(b => b.totalInBag);
        Assert.True(paid > 0, "the reward of the paid spin was lost");
        Assert.Contains("fxGetReward", world.OpenPopups());
    }

    [Fact]
    public void A_scene_change_mid_spin_still_pays_the_spin()
    {
        var world = WorldWithGold(50);
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        ProgressWorld.Click(wheel.GameObject, "Box/btnSpinByGold");
        world.Host.RunSeconds(1);
        // Here the wheel is never closed by its button; the scene that holds it is replaced, and
        // the prize must still reach the profile.
        world.Host.Scenes.LoadScene("Progress");
        world.Host.RunFrames(2);

        var profile = world.Profile;
        Assert.True(profile.gold + profile.lstBooster.Concat(profile.lstBoosterAtStartGame).Sum(b => b.totalInBag) > 0);
    }

    [Fact]
    public void The_wheel_shows_each_reward_on_its_segment()
    {
        var world = new ProgressWorld();
        var wheel = TurnTableScr.ShowTurnTable(world.Popups, null, null)!;
        foreach (var s in wheel.lstReward)
        {
            var seg = wheel.goScroller!.Find("segment" + s.id)!;
            // Turning the wheel clockwise by the angle brings the segment to the top, under the pointer.
            var p = seg.GetComponent<RectTransform>()!.AnchoredPosition;
            // Rotates the segment's position by minus its angle. For angle 90, a segment at (-r,
            // 0) lands on (0, r): X becomes 0 and Y is positive, which is the top.
            float a = -s.angle * MathF.PI / 180f;
            Assert.Equal(0, p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), 2);
            Assert.True(p.X * MathF.Sin(a) + p.Y * MathF.Cos(a) > 0);
            Assert.Equal(s.rewardIcon, seg.Find("icon")!.GetComponent<ImageMe>()!.spriteName);
        }
    }
}
