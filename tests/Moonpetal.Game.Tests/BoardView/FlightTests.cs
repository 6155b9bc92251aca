/*
 * Covers the flights that carry things across the board, from the curve they follow to the pools
 * their objects come from. The first test samples the curve alone; the next three drive a bare
 * MoveToDest2 along it; the rest run pooled effects such as rockets, collected tiles and sparks.
 * The pooled tests share one order: cache the prefab, obtain an object, start its flight, then
 * step the host until the callback or a set time. They then check that the object stopped on its
 * target and is inactive again.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Tests.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.BoardView;

public class FlightTests
{
    /// <summary>
    /// Builds the closed curve through the three nodes that PathToGoal picks. The flight itself
    /// uses parameters 0 to 2, with the middle node at 1; the stretch past 2 leads back to the
    /// first node.
    /// </summary>
    private static CubicBezier3 Curve(Vector3 start, Vector3 dest)
    {
        var (first, middle, last) = Utils.PathToGoal(start, dest);
        return new([first, middle, last]);
    }

    [Fact]
    public void A_straight_flight_backs_off_overshoots_and_settles_on_its_target()
    {
        var curve = Curve(Vector3.Zero, new Vector3(12, 0, 0));
        // Each stretch between nodes has two of these controls. The first runs from 0 to 6 with
        // controls -1 and 3, so it begins by moving backwards; the second runs from 6 to 12 with 9
        // and 13, so it passes the target before coming back.
        Assert.Equal([-1f, 3f, 9f, 13f], curve.controls.Take(4).Select(c => c.X));

        var samples = Enumerable.Range(0, 2001).Select(i => i / 1000f)
            .Select(t => (t, p: curve.Calculate(t))).Select(s => (s.t, x: s.p[0], y: s.p[1])).ToList();
        Assert.All(samples, s => Assert.Equal(0f, s.y));
        var low = samples.MinBy(s => s.x);
        var high = samples.MaxBy(s => s.x);
        // At t = 0.107 the cubic with points 0, -1, 3 and 6 gives about -0.256 + 0.092 + 0.007 =
        // -0.157. The far end mirrors it: 12 + 0.157 at 2 - 0.107.
        Assert.Equal(-0.157, low.x, 3);
        Assert.Equal(0.107, low.t, 2);
        Assert.Equal(12.157, high.x, 3);
        Assert.Equal(1.893, high.t, 2);
        Assert.Equal(6f, curve.Calculate(1)[0], 5);
        // No rounding is allowed here, unlike at the middle node, because a flight must stop
        // exactly on its target.
        Assert.Equal(12f, curve.Calculate(2)[0]);
        // The curve is a closed loop: a parameter past the last node goes round it, as often as it takes.
        Assert.Equal(curve.Calculate(0.5f).ToArray(), curve.Calculate(6.5f));
        // A negative parameter is not wrapped round the loop: it yields six ones instead of a
        // point on the curve.
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 1f], curve.Calculate(-0.01f));
    }

    private static (GameObject Go, MoveToDest2 Mover) Flyer(BoardViewWorld world)
    {
        var go = new GameObject("flyer");
        return (go, go.AddComponent<MoveToDest2>());
    }

    [Fact]
    public void A_flight_ends_exactly_on_its_target_and_calls_back_once_the_frame_after_passing_the_end()
    {
        var world = new BoardViewWorld();
        var (go, mover) = Flyer(world);
        var dest = new Vector3(12, 0, 0);
        var calls = 0;
        var xs = new List<float>();
        mover.StartMoveToGoal(Vector3.Zero, dest, 2, () => calls++);
        var path = mover.fishPath!;
        var restedOnEnd = false;
        world.Host.RunUntil(() =>
        {
            xs.Add(go.Transform.Position.X);
            // Looks at the frames where the parameter has passed the end but the callback has not
            // yet run. The object must already be on the target then, so a callback that hides or
            // reuses it does not cut the flight short.
            if (path.t > 2 && calls == 0) restedOnEnd = go.Transform.Position == dest;
            return calls > 0;
        }, 200);
        Assert.True(restedOnEnd, "the object rests on the end before the callback");
        Assert.Equal(dest, go.Transform.Position);
        // Frames step over the exact extremes of -0.157 and 12.157, so the ranges accept a sample
        // slightly short of them, but not a flight without the back-off and overshoot.
        Assert.InRange(xs.Min(), -0.158f, -0.13f);
        Assert.InRange(xs.Max(), 12.13f, 12.158f);
        // Extra frames would expose a second callback or a drift off the target.
        world.Host.RunFrames(10);
        Assert.Equal(1, calls);
        Assert.Equal(dest, go.Transform.Position);
        Assert.True(mover.isEnd);
    }

    [Fact]
    public void A_flight_that_starts_on_its_target_ends_there_at_once()
    {
        var world = new BoardViewWorld();
        var (go, mover) = Flyer(world);
        var spot = new Vector3(3, -2, 0);
        var calls = 0;
        mover.StartMoveToGoal(spot, spot, 2, () => calls++);
        // With no distance to cover, a single frame is enough for the callback, and the later
        // frames must not repeat it.
        world.Host.RunFrames(1);
        Assert.Equal(1, calls);
        Assert.Equal(spot, go.Transform.Position);
        world.Host.RunFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_reused_flyer_starts_its_new_flight_from_the_beginning()
    {
        var world = new BoardViewWorld();
        var (go, mover) = Flyer(world);
        var arrivals = new List<Vector3>();
        mover.StartMoveToGoal(Vector3.Zero, new Vector3(4, 0, 0), 2, () => arrivals.Add(go.Transform.Position));
        world.Host.RunSeconds(0.5);
        // Restarts the mover in mid-flight. The new start has to reset the path parameter and
        // replace the old callback, or the first flight would leave its own entry in arrivals.
        mover.StartMoveToGoal(new Vector3(0, 4, 0), new Vector3(0, 8, 0), 2, () => arrivals.Add(go.Transform.Position));
        Assert.Equal(0f, mover.fishPath!.t);
        world.Host.RunSeconds(1.2);
        Assert.Equal([new Vector3(0, 8, 0)], arrivals);
    }

    [Fact]
    public void Rockets_fly_apart_with_their_pictures_and_go_back_to_their_pools_after_the_trail_fades()
    {
        var world = new BoardViewWorld(content: BoardViewWorld.Atlas("type01", "RocketHorizontal_Left", "RocketHorizontal_Right")).WithArt();
        var board = world.Board(LevelFixture.BoardText(1, 3, (_, _) => "\"t\": 1"));
        var rm = ResourceManager.me;
        // The rockets and their trails come from separate pools, and both are filled before RunMe
        // needs them.
        rm.CacheEffectPrefab(Defines.PrefabName.boosterFxHorizal);
        rm.CacheEffectPrefab(Defines.PrefabName.frostWaveMobile);
        var cell = board.lstCell[0][1];
        var fxGo = rm.GetFxFromPool(Defines.PrefabName.boosterFxHorizal)!;
        fxGo.SetActive(true);
        fxGo.Transform.SetParent(GameConfig.me.tfFxContainer, false);
        var fx = fxGo.GetComponent<BoosterFxHorizal>()!;
        // The end points lie half a unit inwards from the positions one cell beyond either end of
        // the three-cell row.
        Vector3 left = BoardViewWorld.CellPos(0, -1) + new Vector3(0.5f, 0, 0), right = BoardViewWorld.CellPos(0, 3) - new Vector3(0.5f, 0, 0);
        fx.RunMe(cell, true, left, cell.transform.position, right);

        Assert.Equal("RocketHorizontal_Left", fx.spriteIconRocket1!.Sprite!.Name);
        Assert.Equal("RocketHorizontal_Right", fx.spriteIconRocket2!.Sprite!.Name);
        Assert.Equal(cell.spriteTile.SortingOrder + 100, fx.spriteIconRocket1.SortingOrder);
        var trail = fx.spriteIconRocket1.GameObject.Find(Defines.PrefabName.frostWaveMobile)!;
        // The orders add up: a rocket is drawn 100 above the tile and its trail particles 2 above
        // the rocket, so 102 above the tile.
        Assert.Equal(fx.spriteIconRocket1.SortingOrder + 2, trail.Find("Particles")!.GetComponent<Renderer>()!.SortingOrder);

        // At 0.52 s the rockets have arrived but the effect is still active, which leaves the
        // trails time to fade; by 0.92 s everything is released.
        world.Host.RunSeconds(0.52);
        Assert.Equal(left, fx.spriteIconRocket1.Transform.Position);
        Assert.Equal(right, fx.spriteIconRocket2.Transform.Position);
        Assert.True(fxGo.ActiveSelf);
        world.Host.RunSeconds(0.4);
        Assert.False(fxGo.ActiveSelf);
        Assert.False(trail.ActiveSelf);
        // Being inactive is not enough: the trail's pool entries must also be marked free to be
        // handed out again.
        Assert.All(rm.dictPool[Defines.PrefabPath.fx + Defines.PrefabName.frostWaveMobile].pool, e => Assert.True(e.isAvalible));
    }

    [Fact]
    public void A_collected_tile_reaches_its_goal_slot_then_returns_to_its_pool()
    {
        var world = new BoardViewWorld();
        var rm = ResourceManager.me;
        rm.CacheCommonPrefab(Defines.PrefabName.tileMoveToGoal);
        var slot = new GameObject("slot").AddComponent<LevelGoalOnBoard>();
        slot.Transform.Position = new Vector3(2, 6, 0);
        var go = rm.GetCommonFromPool(Defines.PrefabName.tileMoveToGoal)!;
        go.SetActive(true);
        var reached = new List<LevelGoalOnBoard>();
        go.GetComponent<TileMoveToGoal>()!.StartMoveToGoal(slot, "type02", new Vector3(-1, -3, 0), reached.Add);
        world.Host.RunSeconds(1.1);
        Assert.Equal([slot], reached);
        Assert.False(go.ActiveSelf);
        Assert.Equal(slot.Transform.Position, go.Transform.Position);

        // Taken again, the same flyer makes the whole trip again rather than ending where it stands.
        var again = rm.GetCommonFromPool(Defines.PrefabName.tileMoveToGoal)!;
        Assert.Same(go, again);
        again.SetActive(true);
        again.GetComponent<TileMoveToGoal>()!.StartMoveToGoal(slot, "type02", new Vector3(-1, -3, 0), reached.Add);
        // The object was left standing on the slot, so at 0.5 s it must be away from it with no
        // new callback. The further 0.6 s makes up the same 1.1 s as the first trip.
        world.Host.RunSeconds(0.5);
        Assert.Single(reached);
        Assert.NotEqual(slot.Transform.Position, again.Transform.Position);
        world.Host.RunSeconds(0.6);
        Assert.Equal([slot, slot], reached);
        Assert.Equal(slot.Transform.Position, again.Transform.Position);
    }

    public static TheoryData<string> PooledFlyers =>
        [Defines.PrefabName.spriteMoveDest, Defines.PrefabName.butterFlyMoveToGoal, Defines.PrefabName.whiteBottleBallMoveToGoal];

    /// <summary>Each pooled flyer reports its arrival once, on its target, and then is free in its pool again.</summary>
    [Theory]
    [MemberData(nameof(PooledFlyers))]
    public void A_pooled_flyer_calls_back_once_on_its_target_then_returns_to_its_pool(string flyer)
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(1, 3, (_, _) => "\"t\": 1"));
        var rm = ResourceManager.me;
        rm.CacheCommonPrefab(flyer);
        var from = board.lstCell[0][0];
        var to = board.lstCell[0][2];
        var calls = 0;
        var go = rm.GetCommonFromPool(flyer)!;
        go.SetActive(true);
        // The flyers take their ends in different forms: positions, cells, or a position and a
        // target transform. All three callbacks feed the same counter, so the checks below are
        // shared.
        if (flyer == Defines.PrefabName.spriteMoveDest)
            go.GetComponent<SpriteMoveDest>()!.StartMoveToGoal("type01", from.transform.position, to.transform.position, 2, () => calls++);
        else if (flyer == Defines.PrefabName.butterFlyMoveToGoal)
            go.GetComponent<ButterFlyMoveToGoal>()!.StartMoveToGoal(from, to, CellType.type01_butterfly, _ => calls++);
        else
            go.GetComponent<WhiteBottleBallMoveToGoal>()!.StartMoveToGoal(from.transform.position, to.gameObject!.Transform, () => calls++);

        world.Host.RunUntil(() => calls > 0, 500);
        // Leaves time for the return to the pool and for any unwanted second callback.
        world.Host.RunFrames(10);

        Assert.Equal(1, calls);
        Assert.Equal(to.transform.position, go.Transform.Position);
        Assert.False(go.ActiveSelf);
        Assert.All(rm.dictPool[Defines.PrefabPath.common + flyer].pool, e => Assert.True(e.isAvalible));
    }

    [Fact]
    public void A_spark_lingers_goes_back_to_its_pool_and_flies_again_with_only_its_new_callback()
    {
        var world = new BoardViewWorld();
        ResourceManager.me.CacheEffectPrefab(Defines.PrefabName.bonusWinFxMove);
        var calls = new List<string>();
        var first = BonusWinFxMoveScr.CreateFx(GameConfig.me.tfFxContainer, Vector3.Zero, new Vector3(3, 0, 0), () => calls.Add("first"))!;
        Assert.True(world.Host.RunUntil(() => calls.Count == 1, 500));
        Assert.True(first.goFx!.ActiveSelf);
        // The two waits bracket the release: still active 0.1 s before the linger time ends,
        // inactive 0.1 s after it.
        world.Host.RunSeconds(StraightSparkScr.lingerAfterArrival - 0.1);
        Assert.True(first.GameObject.ActiveSelf);
        world.Host.RunSeconds(0.2);
        Assert.False(first.GameObject.ActiveSelf);

        var second = BonusWinFxMoveScr.CreateFx(GameConfig.me.tfFxContainer, new Vector3(0, 1, 0), new Vector3(0, 4, 0), () => calls.Add("second"))!;
        Assert.Same(first, second);
        // The first flight ended with goFx active, so reuse has to switch it off again before the
        // new arrival.
        Assert.False(second.goFx!.ActiveSelf);
        Assert.True(world.Host.RunUntil(() => calls.Count == 2, 500));
        world.Host.RunSeconds(StraightSparkScr.lingerAfterArrival + 0.1);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(new Vector3(0, 4, 0), second.Transform.Position);
    }
}
