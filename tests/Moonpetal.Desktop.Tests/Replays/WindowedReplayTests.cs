using System.Diagnostics;
using Moonpetal.Desktop.Tests.Rendering;
using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Game;
using Moonpetal.Game.Level;
using Moonpetal.Game.Replays;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Desktop.Tests.Replays;

/// <summary>
/// The game in its window, played with the real mouse (xdotool), recorded as it goes. Where to press
/// is read from a headless replay of the file so far, so the clicks find the buttons whatever the
/// machine's pace, and the file is proven usable while the run is still going.
/// </summary>
[Collection(MouseCollection.Name)]
public sealed class WindowedReplayTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 900;
    private static readonly FileContentSource Content = new(FileContentSource.FindContentRoot());

    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_run_played_with_the_mouse_in_a_window_replays_headless_into_the_level_it_entered()
    {
        var file = Path.Combine(folder, "run.jsonl");
        var data = Path.Combine(folder, "data");
        using var game = Launch("--data-dir", data, "--record", file, "--window", $"{Width}x{Height}");
        try
        {
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0];

            var map = WaitFor(file, h => h.Scenes.ActiveScene.Name == MapScene.name && CurtainOpen());
            if (LocalConsent.ShowingForm?.Card?.Find("form/Box/btnAccept") is { } accept)
            {
                Click(window, accept);
                map = WaitFor(file, _ => LocalConsent.ShowingForm is null);
            }
            if (Popup(map, Defines.PrefabName.dailyBonus) is { } calendar)
            {
                Click(window, calendar.Find("Box/btnClose")!);
                map = WaitFor(file, h => Popup(h, Defines.PrefabName.dailyBonus) is null);
            }
            Click(window, map.Scenes.ActiveScene.Find("mapScroll/nodes/1 (1)")!);
            var entry = WaitFor(file, h => Popup(h, Defines.PrefabName.selectBooster) is not null, settle: 0.8);
            Click(window, Popup(entry, Defines.PrefabName.selectBooster)!.Find("Box/btnPlay")!);
            WaitFor(file, h => h.Scenes.ActiveScene.Name == BoardScene.name && CurtainOpen());
        }
        finally
        {
            // Ended without warning, as a crash would end it: the file up to the last frame still plays.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var replay = ReplayReader.Read(file);
        Assert.Equal((Width, Height, RuntimePlatform.Desktop), (replay.Header.ViewportWidth, replay.Header.ViewportHeight, replay.Header.Platform));
        var replayed = HeadlessReplay.Play(replay, Content);
        var first = ReplayOutcome.Of(replayed);
        // What the window's run saved, to the last wall-clock date, the replay saved too.
        using (var profile = SqliteKeyValueStore.OpenInFolder(data))
            Assert.Equal(profile.Snapshot(), ((MemoryKeyValueStore)replayed.Store).Snapshot());
        Assert.Equal(BoardScene.name, first.Scene);
        Assert.Equal(1, first.Board!.Level);
        Assert.NotEmpty(first.Board.Boards.Single());
        Assert.Equal(first.ToJson(), ReplayOutcome.Of(HeadlessReplay.Play(ReplayReader.Read(file), Content)).ToJson());
    }

    private static bool CurtainOpen() => ChangeScreenScr.instance?.GameObject.ActiveSelf == false;

    private static GameObject? Popup(GameHost host, string name) => host.Scenes.ActiveScene.Find("canvasPopup/" + name);

    /// <summary>Replays the file as far as it goes until the condition holds there; the host is then current, <paramref name="settle"/> game seconds after.</summary>
    private static HeadlessHost WaitFor(string file, Func<HeadlessHost, bool> condition, double settle = 0)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var (host, playback) = HeadlessReplay.Start(ReplayReader.Read(file), Content);
            double? since = null;
            while (!playback.Finished)
            {
                playback.PlayFrame();
                if (since is null && condition(host)) since = host.Time.UnscaledTimeAsDouble;
            }
            if (since is { } t && host.Time.UnscaledTimeAsDouble - t >= settle && condition(host)) return host;
            Thread.Sleep(200);
        }
        throw new TimeoutException("The recorded run did not get there within a minute.");
    }

    /// <summary>Presses where the object is on the screen of the replayed host, with the button held over a few frames.</summary>
    private static void Click(string window, GameObject target)
    {
        var at = Camera.main!.WorldToScreenPoint(target.Transform.Position);
        var (x, y) = ((int)MathF.Round(at.X), (int)MathF.Round(Height - at.Y));
        Xdotool("windowraise", window);
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        Thread.Sleep(150);
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)) || process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    private static Process Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MoonpetalQuest.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}

/// <summary>Tests that drive the one shared mouse: run alone, so no other window opens over theirs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MouseCollection
{
    public const string Name = "The real mouse";
}
