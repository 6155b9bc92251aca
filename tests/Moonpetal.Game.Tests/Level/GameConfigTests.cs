/*
 * Checks that GameConfig.me belongs to the current host: a new host starts with default values,
 * and MakeCurrent on the earlier host brings back the very object that was set there.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Level;

public class GameConfigTests
{
    [Fact]
    public void Each_host_has_its_own_running_record()
    {
        var first = new GameHost();
        var tuned = new GameConfig { falldownCellSpeed = 12f };
        GameConfig.me = tuned;
        Assert.Same(tuned, GameConfig.me);

        _ = new GameHost();
        var fresh = GameConfig.me;
        Assert.NotSame(tuned, fresh);
        Assert.Equal(8f, fresh.falldownCellSpeed);
        Assert.Same(fresh, GameConfig.me);

        first.MakeCurrent();
        Assert.Same(tuned, GameConfig.me);
    }
}
