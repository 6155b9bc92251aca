/*
 * Checks how the window's placement and full-screen mode are kept in the key-value store,
 * including what is read back from damaged values. A new game is imitated by building another host
 * over the same store, after which the settings are taken from the static WindowSettings.me. What
 * the first host saved can therefore reach the second only through the store.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Storage;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Tests.Display;

public class WindowSettingsTests
{
    private static WindowSettings On(IKeyValueStore store)
    {
        // The host is built for its effect and not kept. It must come before the read of
        // WindowSettings.me, which otherwise would not belong to this store.
        new HeadlessHost(new HostOptions { Store = store });
        return WindowSettings.me;
    }

    [Fact]
    public void The_window_comes_back_as_it_was_left_in_a_new_game()
    {
        var store = new MemoryKeyValueStore();
        var first = On(store);
        // An empty store gives null, not a placement filled with zeros.
        Assert.Null(first.LoadPlacement());
        Assert.False(first.fullScreen);
        // A negative x is a valid position, as on a monitor left of the main one, and must come
        // back unchanged.
        first.SavePlacement(new WindowPlacement(-1200, 40, 700, 1000));
        first.SetFullScreen(true);

        var next = On(store);
        Assert.Equal(new WindowPlacement(-1200, 40, 700, 1000), next.LoadPlacement());
        Assert.True(next.fullScreen);
    }

    /// <summary>
    /// A size counts only when width and height are both present and positive; otherwise the whole
    /// placement is null. A lone coordinate loses just the position, so 700 by 900 with x 10 gives
    /// null for x and y.
    /// </summary>
    public static TheoryData<string, Action<IKeyValueStore>, WindowPlacement?> Damaged => new()
    {
        { "no width", s => s.SetInt(WindowSettings.windowHeightKey, 900), null },
        { "a zero width", s => { s.SetInt(WindowSettings.windowWidthKey, 0); s.SetInt(WindowSettings.windowHeightKey, 900); }, null },
        { "a negative height", s => { s.SetInt(WindowSettings.windowWidthKey, 700); s.SetInt(WindowSettings.windowHeightKey, -5); }, null },
        { "a width of another type", s => { s.SetString(WindowSettings.windowWidthKey, "wide"); s.SetInt(WindowSettings.windowHeightKey, 900); }, null },
        { "only one coordinate", s => { s.SetInt(WindowSettings.windowWidthKey, 700); s.SetInt(WindowSettings.windowHeightKey, 900); s.SetInt(WindowSettings.windowXKey, 10); },
            new WindowPlacement(null, null, 700, 900) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_window_values_give_the_default_window_and_leave_the_rest_of_the_profile(string _, Action<IKeyValueStore> damage, WindowPlacement? expected)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(UserData.goldKey, 1234);
        store.SetInt(UserData.lastUnlockMapNodeKey, 17);
        store.SetInt(UserData.MapNodeStarKey(16), 3);
        damage(store);

        var settings = On(store);
        Assert.Equal(expected, settings.LoadPlacement());
        // Saving over the damaged values must repair them, even where the width was a string, as
        // the last read through a new host shows.
        settings.SavePlacement(new WindowPlacement(5, 6, 600, 1000));

        var profile = UserData.me;
        Assert.Equal((1234, 17, 3), (profile.gold, profile.lastUnlockMapNode, store.GetInt(UserData.MapNodeStarKey(16))));
        Assert.Equal(new WindowPlacement(5, 6, 600, 1000), On(store).LoadPlacement());
    }

    [Fact]
    public void Keeping_the_window_writes_only_its_own_keys()
    {
        var store = new MemoryKeyValueStore();
        var settings = On(store);
        settings.SavePlacement(new WindowPlacement(1, 2, 600, 1000));
        settings.SetFullScreen(true);
        // The keys are sorted ordinally to make the comparison independent of storage order, so a
        // new key must be added to the expected list at its sorted place.
        Assert.Equal(
            [WindowSettings.fullScreenKey, WindowSettings.windowHeightKey, WindowSettings.windowWidthKey, WindowSettings.windowXKey, WindowSettings.windowYKey],
            store.Keys.Order(StringComparer.Ordinal));
    }
}
