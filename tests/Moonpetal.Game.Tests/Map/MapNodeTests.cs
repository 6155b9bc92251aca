/*
 * Checks how a node looks and reacts for a given profile: locked, current or won, its stars, its
 * number, and what a press or a key opens. MapWorld.Open takes the highest unlocked level and an
 * optional seed for stored stars; levels below it count as won, that one as current and those
 * above as locked. Look and Stone read the visible state back from the scene. Presses are followed
 * by some running time before popups are counted, so that one has time to appear.
 */
using Moonpetal.Game.Level;
using Moonpetal.Engine.Rendering;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Tests.Map;

public class MapNodeTests
{
    /// <summary>
    /// Reduces a node to three comparable values. Stars are counted by which of start1 to start3
    /// are active, so the count does not tell which ones are lit.
    /// </summary>
    private static (string Sprite, int Stars, string Number) Look(MapWorld world, int level)
    {
        var view = world.NodeView(level);
        var stars = Enumerable.Range(1, 3).Count(i => view.Find("start" + i)!.ActiveSelf);
        return (view.Find("icon")!.GetComponent<SpriteRenderer>()!.Sprite!.Name, stars, view.Find("txtLevel")!.GetComponent<TextLabel>()!.Text);
    }

    private static string? Stone(MapWorld world, int n) =>
        world.Find("mapScroll/path/stone" + n).GetComponent<SpriteRenderer>()!.Sprite?.Name;

    [Fact]
    public void A_new_player_can_play_level_one_only_and_the_witch_stands_on_it()
    {
        var world = MapWorld.Open();

        Assert.Equal((MapTemplates.currentSprite, 0, "1"), Look(world, 1));
        for (var n = 2; n <= 200; n++) Assert.Equal((MapTemplates.lockedSprite, 0, n.ToString()), Look(world, n));
        var avatar = world.Map.goWitchNodeIcon!.Transform.Position;
        Assert.Equal(world.Anchor(1).Transform.Position.X, avatar.X, 3);
        // The witch may stand up to 0.12 units above the node, but not below it; sideways she must
        // match it.
        Assert.InRange(avatar.Y - world.Anchor(1).Transform.Position.Y, 0f, 0.12f);
        // Level 1 is near the bottom, so the scroll rests on its lower clamp.
        Assert.Equal(world.Scroll.bottom, world.ContentY);

        // The locked node is tried first, while no popup is open, so the empty result comes from
        // the lock and not from a popup blocking the press.
        world.ClickNode(2);
        world.Host.RunSeconds(0.2);
        Assert.Empty(world.Popups());
        Assert.Null(world.Map.mouseDownNode);

        world.ClickNode(1);
        world.Host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());
    }

    [Fact]
    public void Enter_on_the_map_opens_the_level_to_play_and_with_a_button_in_the_focus_ring_presses_that_instead()
    {
        var world = MapWorld.Open(6);
        world.Host.TapKey(Engine.Input.KeyCode.Return);
        world.Host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());
        Assert.Equal("6", world.Find("canvasPopup/" + Defines.PrefabName.selectBooster).GetComponent<SelectBoosterScr>()!.txtLevel!.Value);

        // The card must have closed completely before the keys are sent, since an open popup would
        // still be counted in the checks below.
        world.Find("canvasPopup/" + Defines.PrefabName.selectBooster).GetComponent<PopupScr>()!.Close();
        world.Host.RunSeconds(1);
        Assert.Empty(world.Popups());
        // Tab moves the focus to a button, and the next key then belongs to that button. One popup
        // must open, and it must not be the level card.
        world.Host.TapKey(Engine.Input.KeyCode.Tab);
        world.Host.TapKey(Engine.Input.KeyCode.Space);
        world.Host.RunSeconds(0.2);
        Assert.Single(world.Popups());
        Assert.NotEqual(Defines.PrefabName.selectBooster, world.Popups()[0]);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 9)]
    public void A_press_on_a_locked_level_says_which_level_opens_it_and_the_notice_goes_by_itself(int lastUnlock, int pressed)
    {
        var world = MapWorld.Open(lastUnlock);
        world.ClickNode(pressed);
        world.Host.RunSeconds(0.5);

        var toast = world.Find("canvasUI/" + Toast.objectName);
        // Looks at the text's key and arguments instead of the finished sentence, so the check
        // does not depend on the language.
        var text = toast.GetComponentInChildren<Game.Services.Localization.LocaleResolverForText>()!;
        Assert.Equal(MapManaagerScr.lockedNodeKey, text.Key);
        // The second argument is the level just before the pressed one, not the level to play:
        // with 6 unlocked, pressing 9 names 8.
        Assert.Equal([pressed, pressed - 1], text.Args);
        Assert.Empty(world.Popups());
        // The notice takes no presses: the level to play opens under it.
        world.ClickNode(lastUnlock);
        world.Host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());

        // The hold time plus one fade at either end. Time has already passed since the notice
        // appeared, so this wait is long enough for it to be gone.
        world.Host.RunSeconds(Toast.holdSeconds + 2 * Toast.fadeSeconds);
        Assert.Null(world.Host.Scenes.ActiveScene.Find("canvasUI/" + Toast.objectName));
    }

    [Fact]
    public void After_the_last_level_every_node_is_playable_and_nothing_moves_the_witch_or_the_scroll()
    {
        // 201 is one past the last level, which leaves no node as current. The seeded stars run
        // from 1 to 3 in turn: level 1 gets 2, level 2 gets 3 and level 3 gets 1.
        var world = MapWorld.Open(201, s =>
        {
            for (var n = 1; n <= 200; n++) s.SetInt(UserData.MapNodeStarKey(n), 1 + n % 3);
        });

        for (var n = 1; n <= 200; n++) Assert.Equal((MapTemplates.wonSprite, 1 + n % 3, n.ToString()), Look(world, n));
        // The scene placed the witch on the last level; no node claimed her.
        Assert.Equal(world.Anchor(200).Transform.LocalPosition.X, world.Map.goWitchNodeIcon!.Transform.LocalPosition.X, 3);
        Assert.Equal(world.Scroll.bottom, world.ContentY);

        // The scroll rests at the bottom although the witch stands on level 200, so level 137 has
        // to be brought into view before it can be pressed.
        world.Centre(137);
        world.ClickNode(137);
        world.Host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());
    }

    [Fact]
    public void A_level_won_with_no_stars_shows_none_and_stays_playable()
    {
        var world = MapWorld.Open(6, s =>
        {
            s.SetInt(UserData.MapNodeStarKey(2), 2);
            s.SetInt(UserData.MapNodeStarKey(3), 0);
            s.SetInt(UserData.MapNodeStarKey(4), 3);
            // A star count stored for a level not yet reached does not show.
            s.SetInt(UserData.MapNodeStarKey(9), 3);
        });

        Assert.Equal((MapTemplates.wonSprite, 2, "2"), Look(world, 2));
        // No stars does not mean not won: the state follows from the unlocked level, and the stars
        // only add to it.
        Assert.Equal((MapTemplates.wonSprite, 0, "3"), Look(world, 3));
        Assert.Equal((MapTemplates.wonSprite, 3, "4"), Look(world, 4));
        Assert.Equal((MapTemplates.currentSprite, 0, "6"), Look(world, 6));
        Assert.Equal((MapTemplates.lockedSprite, 0, "7"), Look(world, 7));
        Assert.Equal(MapTemplates.lockedSprite, Look(world, 9).Sprite);
        // The walk is lit up to the level to play next.
        Assert.Equal("map_path_stone_lit", Stone(world, 5));
        // With level 6 to play next, stone 5 is the last one lit, so the light ends one number
        // below the current level.
        Assert.Equal("map_path_stone", Stone(world, 6));

        world.ClickNode(3);
        world.Host.RunSeconds(0.2);
        Assert.Equal([Defines.PrefabName.selectBooster], world.Popups());
    }

    [Fact]
    public void The_witch_and_the_scroll_follow_the_level_to_play_next()
    {
        // Level 100 is far from both ends, so the clamps do not hold the scroll back from its
        // intended place.
        var world = MapWorld.Open(100);

        var anchor = world.Anchor(100).Transform;
        Assert.Equal(anchor.LocalPosition.X, world.Map.goWitchNodeIcon!.Transform.LocalPosition.X, 3);
        // The current level shows a quarter screen below the middle.
        Assert.Equal(-0.25f * world.Camera.OrthographicSize, anchor.Position.Y, 2);
    }

    [Fact]
    public void While_a_popup_is_open_nodes_ignore_presses()
    {
        var world = MapWorld.Open(10);
        world.ClickNode(10);
        world.Host.RunSeconds(1);
        var card = world.Find("canvasPopup/" + Defines.PrefabName.selectBooster).GetComponent<SelectBoosterScr>()!;

        // No frame is run between this call and the next press, so the press arrives while the
        // popup is still closing.
        card.popupScr!.CloseWithoutTriggerEvent(null);
        // During the closing animation the popup is still there.
        world.ClickNode(9);
        // Level 9 is won and could be played, so only the closing popup can be the reason why it
        // is ignored.
        Assert.Null(world.Map.mouseDownNode);
        world.Host.RunSeconds(1);
        // Also shows that the ignored press was not kept and acted on once the popup had gone.
        Assert.Empty(world.Popups());
    }
}
