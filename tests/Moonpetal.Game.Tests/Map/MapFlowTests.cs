/*
 * Drives the whole way between scenes: from a node on the map through the booster card and the
 * curtain to the board, and from a won level back to a fresh map. MapWorld.Open sets up the host
 * and the map for a given unlocked level, and the tests then run frames until the scene change has
 * finished. Boosters, the selected level, the profile and the curtain are reached through static
 * members, so each test sets what it relies on.
 */
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Map;

public class MapFlowTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(30, 12)]
    public void From_the_splash_a_playable_node_leads_through_the_curtain_onto_the_board(int lastUnlock, int level)
    {
        var world = MapWorld.Open(lastUnlock);
        var host = world.Host;
        var loads = new List<string>();
        // Subscribed after the map is open, so the list holds only later loads; the test expects
        // exactly one, the board.
        host.Scenes.SceneLoaded += s => loads.Add(s.Name);
        // A choice left over from before. It must be gone when the board is reached, though no
        // booster is picked on the card.
        BoardManager.lstChoosenBooster = [BoosterType.rubikStartGame];

        world.Centre(level);
        host.RunFrames(1);
        world.ClickNode(level);
        host.RunSeconds(1);
        var card = world.Find("canvasPopup/" + Defines.PrefabName.selectBooster);
        Assert.Equal(level.ToString(), card.Find("Box/txtLevel")!.GetComponent<Text>()!.Value);

        var play = card.Find("Box/btnPlay")!;
        world.ClickButton(play);
        Assert.True(ChangeScreenScr.instance!.GameObject.ActiveSelf, "the curtain closes over the map");
        // The load happens behind the curtain after some frames, so the test waits for the scene
        // name, with a limit that turns a stuck change into a failure.
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == BoardScene.name, 500));
        host.RunSeconds(2);

        Assert.Equal([BoardScene.name], loads);
        Assert.Equal(level, BoardManager.selectedLevel);
        Assert.Empty(BoardManager.lstChoosenBooster);
        Assert.False(ChangeScreenScr.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coming_back_to_the_map_builds_it_anew_from_the_profile()
    {
        var world = MapWorld.Open(4);
        // The win is stored while the old map is still shown, so the stars and the witch checked
        // below can only come from rebuilding.
        UserData.me.WinLevel(4, 2);
        ChangeScreenScr.instance!.ChangeScene(MapScene.name);
        var host = world.Host;
        var old = world.Map;
        host.RunFrames(1);
        // The scene name is the same before and after, so a different map object is the sign that
        // the reload took place. The curtain must be gone as well.
        Assert.True(host.RunUntil(() => world.Map != old && !ChangeScreenScr.instance!.GameObject.ActiveSelf, 500));

        Assert.Equal(2, Enumerable.Range(1, 3).Count(i => world.NodeView(4).Find("start" + i)!.ActiveSelf));
        Assert.Equal(Templates.MapTemplates.currentSprite, world.NodeView(5).Find("icon")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(world.Anchor(5).Transform.LocalPosition.X, world.Map.goWitchNodeIcon!.Transform.LocalPosition.X, 3);
    }
}
