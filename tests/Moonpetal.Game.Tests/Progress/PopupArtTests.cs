/*
 * Opens the settings, daily bonus, achievements and wheel popups together and fails on any logged
 * missing-sprite error.
 */
namespace Moonpetal.Game.Tests.Progress;

public class PopupArtTests
{
    [Fact]
    public void Every_picture_the_popups_name_is_in_the_shipped_atlases()
    {
        var world = new ProgressWorld();
        world.OpenEveryPopup();
        Assert.DoesNotContain(world.Errors, e => e.StartsWith("Can not find sprite", StringComparison.Ordinal));
    }
}
