/*
 * Opens the desktop's start-up on a profile store that is locked, and on one that is damaged. The
 * locked case expects an exception and then a successful second opening of the same folder. The
 * damaged case carries on into the game: the notice from start-up is handed to a headless host
 * before GameSetup.Start, then followed on the map through its popup, its button and a second
 * visit to the map. Popups and Click read the active scene, and Click needs that scene to be the
 * map.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Moonpetal.Desktop.Hosting;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Ui;
using Moonpetal.Game;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop.Tests.Hosting;

/// <summary>The desktop's start-up on data folders that cannot be used, or whose store had to be replaced.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_store_held_by_another_program_is_named_after_a_short_wait_and_the_folder_is_left_free()
    {
        // Creates a valid store and closes it, so that the only obstacle below is the lock.
        new SqliteKeyValueStore(Path.Combine(folder, SqliteKeyValueStore.FileName)).Dispose();
        // Without pooling, disposing really closes the file, so no idle connection is left on it
        // when start-up tries again.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteKeyValueStore.FileName)};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes SQLite's write lock at once; a deferred one
            // would hold nothing until its first statement.
            using var hold = other.BeginTransaction(deferred: false);

            var clock = Stopwatch.StartNew();
            var e = Assert.Throws<DataFolderUnusableException>(() => Startup.Open(folder));
            var waited = clock.Elapsed.TotalSeconds;

            // The lower bound shows that start-up waited for the lock to clear, the upper one that
            // it gave up soon.
            Assert.InRange(waited, 1.5, 6);
            Assert.Contains($"data folder {folder}: another program is using the profile store profile.db", e.Message);
            Assert.Contains("--data-dir", e.Message);
        }
        // Nothing was moved aside, and a failed start does not keep the folder's lock.
        Assert.Empty(Directory.GetFiles(folder, "*.broken*"));
        using var next = Startup.Open(folder);
        Assert.NotNull(next.Store);
    }

    [Fact]
    public void A_damaged_store_is_told_once_on_the_map_with_the_place_the_old_file_was_kept()
    {
        File.WriteAllText(Path.Combine(folder, SqliteKeyValueStore.FileName), "not a profile, just text that is long enough to be no database at all");
        using var startup = Startup.Open(folder);
        var kept = startup.Store!.MovedAsidePath!;
        Assert.True(File.Exists(kept));
        // A fresh profile also asks for ads consent, on a layer above the map; answered here to reach the map's own popups.
        startup.Store.SetInt(Game.Services.Ads.LocalConsent.consentKey, Game.Services.Ads.LocalConsent.accepted);
        var host = new HeadlessHost(new HostOptions { Store = startup.Store, Content = new FileContentSource(FileContentSource.FindContentRoot()) });
        startup.HandNoticesTo(host);
        GameSetup.Start(host);

        Assert.True(host.RunUntil(() => Popups(host).Contains(Defines.PrefabName.messageBox), 3000), "the notice opens on the map");
        var box = host.Scenes.ActiveScene.Find("canvasPopup/" + Defines.PrefabName.messageBox)!;
        var text = box.Find("Box/content/Text")!.GetComponent<Text>()!.Value;
        Assert.StartsWith("Your saved game could not be read, so a new one was started.", text);
        Assert.EndsWith(kept, text);

        host.RunSeconds(1);
        Click(host, box.Find("Box/btnOk")!);
        // The gift of a new profile waits until the notice is read.
        Assert.True(host.RunUntil(() => !Popups(host).Contains(Defines.PrefabName.messageBox) && Popups(host).Contains(Defines.PrefabName.dailyBonus), 500),
            string.Join(", ", Popups(host)));
        // The map is loaded a second time to show that the notice is not repeated. The wait ends
        // when the change screen's object is no longer active.
        ChangeScreenScr.instance!.ChangeScene(MapScene.name);
        host.RunFrames(1);
        Assert.True(host.RunUntil(() => !ChangeScreenScr.instance!.GameObject.ActiveSelf, 500));
        Assert.DoesNotContain(Defines.PrefabName.messageBox, Popups(host));
    }

    private static List<string> Popups(HeadlessHost host)
    {
        // An empty list while another scene is active, or while the map has no popup layer, lets
        // RunUntil poll this from the first frame.
        if (host.Scenes.ActiveScene.Name != MapScene.name || host.Scenes.ActiveScene.Find("canvasPopup") is not { } layer) return [];
        return Enumerable.Range(0, layer.Transform.ChildCount).Select(i => layer.Transform.GetChild(i).Name).ToList();
    }

    private static void Click(HeadlessHost host, Engine.Scenes.GameObject button)
    {
        var map = host.Scenes.ActiveScene.Find("MapManaager")!.GetComponent<MapManaagerScr>()!;
        // The host clicks in screen pixels, so the button's world position is projected through
        // the map's own camera.
        var p = map.cam!.WorldToScreenPoint(button.Transform.Position);
        host.Click(new Vector2(p.X, p.Y));
    }
}
