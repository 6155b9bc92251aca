/*
 * Covers three ways of getting resources from a host: templates registered as builder functions,
 * asynchronous loads that complete with a frame, and text read from a content folder.
 */
using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Tests.Resources;

public class ResourceRegistryTests
{
    [Fact]
    public void A_template_builds_a_fresh_tree_that_wakes_only_once_complete()
    {
        var host = Hosts.WithScene(_ => { });
        host.Frame();
        var journal = new List<string>();
        host.Resources.RegisterTemplate("Prefabs/Popup/levelWin", parent =>
        {
            var root = new GameObject("levelWin", parent);
            root.AddRecorder(journal);
            var box = new GameObject("Box", root.Transform);
            box.AddRecorder(journal);
            // Written after both objects have their recorders, so an Awake that ran during
            // building would come before it in the journal.
            journal.Add("built");
            return root;
        });
        // Loading must not run the builder, or the journal would start with two "built" entries.
        var template = host.Resources.Load("Prefabs/Popup/levelWin")!;

        var a = host.Resources.Instantiate(template);
        var b = host.Resources.Instantiate(template);

        Assert.NotSame(a, b);
        Assert.NotNull(a.Find("Box"));
        Assert.Equal("levelWin", template.Name);
        // Only the first instance's entries are compared, as the second one adds its own after
        // them. The parent wakes and is enabled before its child.
        Assert.Equal(["built", "levelWin.Awake", "levelWin.OnEnable", "Box.Awake", "Box.OnEnable"], journal.Take(5));
        Assert.Null(host.Resources.Load("Prefabs/Popup/missing"));
    }

    [Fact]
    public void Asynchronous_loads_end_with_the_frame_that_asked_holding_the_template_or_null()
    {
        var host = Hosts.WithScene(_ => { });
        host.Resources.RegisterTemplate("Prefabs/Common/x", p => new GameObject("x", p));
        var found = host.Resources.LoadAsync("Prefabs/Common/x");
        var missing = host.Resources.LoadAsync("Prefabs/Common/none");
        // Even a registered template is not ready at once; callers must let a frame pass.
        Assert.False(found.IsDone);
        host.Frame();

        Assert.True(found.IsDone);
        Assert.Equal("x", found.Asset!.Name);
        // A missing path still completes, with a null asset, so waiting on it ends.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Text_resources_come_from_content_with_or_without_an_extension_and_never_outside_it()
    {
        var root = Directory.CreateTempSubdirectory("content");
        Directory.CreateDirectory(Path.Combine(root.FullName, "Data", "Levels"));
        File.WriteAllText(Path.Combine(root.FullName, "Data", "Levels", "3.txt"), "level three");
        // This file really exists one level above the root, so the null for "../secret" shows a
        // refused path and not merely an absent file.
        File.WriteAllText(Path.Combine(root.FullName, "..", "secret.txt"), "no");
        var host = new HeadlessHost(new HostOptions { Content = new FileContentSource(root.FullName) });

        Assert.Equal("level three", host.Resources.LoadText("Data/Levels/3"));
        Assert.Null(host.Resources.LoadText("Data/Levels/4"));
        Assert.Null(host.Resources.LoadText("../secret"));
    }
}
