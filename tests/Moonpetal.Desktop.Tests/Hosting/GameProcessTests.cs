using System.Diagnostics;
using System.Runtime.Versioning;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Tests.Rendering;
using StbImageSharp;

namespace Moonpetal.Desktop.Tests.Hosting;

/// <summary>The built game run as a player runs it, in its own process.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData(1000, 800)]   // near the square: the portrait layouts
    [InlineData(2400, 800)]   // wider than any landscape layout reaches
    public void A_screenshot_run_saves_the_window_sized_picture_with_the_viewport_between_bands_where_no_layout_reaches(int width, int height)
    {
        var file = Path.Combine(folder, "shots", "wide.png");
        var (code, output) = Run("--data-dir", Path.Combine(folder, "data"), "--screenshot", file, "--at", "0.5", "--window", width + "x" + height);
        Assert.True(code == 0, output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        var vp = ViewportFit.GameViewport(width, height);
        Assert.True(vp.X > 0, "there are bands");
        // The viewport has the scene's many colours; each band is the calm decoration, and differs from it.
        Assert.True(Colours(image, vp.X, vp.Right) > 100, "the viewport looks blank");
        var sky = Pixel(image, vp.X + vp.Width / 2, 2);
        var band = Pixel(image, vp.X / 2, 2);
        Assert.NotEqual(sky, band);
        Assert.False(File.Exists(Path.Combine(folder, "data", "crash.log")), "the run crashed");
    }

    [Fact]
    public void Bad_arguments_end_the_run_with_the_reason_and_the_usage()
    {
        var (code, output) = Run("--window", "wide");
        Assert.Equal(2, code);
        Assert.Contains("--window expects WIDTHxHEIGHT", output);
        Assert.Contains("Usage:", output);
    }

    [ReadOnlyFolderTheory]
    [InlineData("empty")]
    [InlineData("with its lock file")]
    [InlineData("with a profile")]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_is_named_with_its_cause_and_the_way_out_without_a_stack_trace(string contents)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        if (contents == "with its lock file") File.WriteAllText(Path.Combine(data, "instance.lock"), "");
        // The profile case runs the game once while the folder is still writable, so the second
        // run meets the files a real run left. The picture goes beside the data folder, not into
        // it.
        if (contents == "with a profile") Assert.Equal(0, Run("--data-dir", data, "--screenshot", Path.Combine(folder, "first.png"), "--at", "0.1").Code);
        // Read and execute still let the game list and enter the folder, but without write no
        // entry can be created, renamed or removed in it. Files already inside keep their own
        // permissions.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // A window, when one can open, shows the same words; the screenshot ends that run.
            var (code, output) = Run(ReadOnlyFolderTheory.Unprivileged, "--data-dir", data, "--screenshot", Path.Combine(folder, "notice.png"), "--at", "0.3");
            Assert.True(code == Program.DataFolderUnusable, output);
            Assert.Contains($"Moonpetal Quest cannot use its data folder {data}: the folder can only be read", output);
            Assert.Contains("--data-dir DIR", output);
            // Lines of a .NET stack trace begin with three spaces and "at", so this text would
            // show that a trace was printed.
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("report was written", output);
        }
        finally
        {
            // Runs even when an assertion fails, because Dispose cannot delete the folder's
            // entries for an ordinary user while write permission is missing.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static int Colours(ImageResult image, int fromX, int toX)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < image.Height; y++)
        for (var x = fromX; x < toX; x++) set.Add(Pixel(image, x, y));
        return set.Count;
    }

    private static int Pixel(ImageResult image, int x, int y)
    {
        // Rows are stored one after another with three bytes per pixel: in a 1440 wide image,
        // (240, 2) starts at (2 * 1440 + 240) * 3 = 9360. The result packs red, green and blue
        // into one int, so equal colours compare equal.
        var i = (y * image.Width + x) * 3;
        return image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
    }

    internal static (int Code, string Output) Run(params string[] args) => Run([], args);

    /// <param name="prefix">A command that runs the game (setpriv), or none.</param>
    private static (int Code, string Output) Run(string[] prefix, params string[] args)
    {
        // With a prefix, its first word is the program and dotnet becomes an argument after the
        // prefix's options; without one, dotnet is started directly. Either way the game's dll
        // comes next, then its own arguments.
        var start = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var p in prefix.Skip(1)) start.ArgumentList.Add(p);
        if (prefix.Length > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MoonpetalQuest.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A working sound device that plays into nothing, so the run never depends on the machine's sound.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If one were left until after the exit, a full
        // pipe could block the game and it would never finish.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish within a minute.");
        }
        // Standard error follows all of standard output here, so a test can look for a text from
        // either stream but not for the order between them.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>
/// Cases that need a folder the game cannot write. Root ignores permissions, so as root the game
/// runs through setpriv without the capabilities that override them; without setpriv the cases
/// are skipped with that reason.
/// </summary>
public sealed class ReadOnlyFolderTheory : TheoryAttribute
{
    /// <summary>
    /// When root executes a program, the bounding set limits the capabilities it gains. Removing
    /// these two there makes the program that setpriv starts obey file permissions.
    /// </summary>
    private static readonly string[] Setpriv = ["setpriv", "--bounding-set=-dac_override,-dac_read_search"];

    public ReadOnlyFolderTheory()
    {
        // The Windows check comes first, so the Unix-only probe is not reached there. For a user
        // other than root both branches are passed over, Skip stays null and the cases run.
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions make the folder read-only; Windows has none.";
        else if (Environment.UserName == "root" && !CanDenyRoot())
            Skip = "Running as root, which ignores read-only permissions, and setpriv could not drop that power.";
    }

    /// <summary>What runs the game so that the folder's permissions hold for it.</summary>
    public static string[] Unprivileged => Environment.UserName == "root" ? Setpriv : [];

    [UnsupportedOSPlatform("windows")]
    private static bool CanDenyRoot()
    {
        var probe = Directory.CreateTempSubdirectory("moonpetal-ro-").FullName;
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var start = new ProcessStartInfo(Setpriv[0]) { RedirectStandardError = true };
            foreach (var a in Setpriv.Skip(1).Append("touch").Append(Path.Combine(probe, "x"))) start.ArgumentList.Add(a);
            using var touch = Process.Start(start)!;
            // Draining the pipe before waiting keeps touch from blocking on it, and keeps its
            // expected complaint out of the test run's own output.
            touch.StandardError.ReadToEnd();
            touch.WaitForExit();
            return touch.ExitCode != 0 && !File.Exists(Path.Combine(probe, "x"));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when setpriv cannot be started, for example because it is
            // not installed; the cases are then skipped instead of failing.
            return false;
        }
        finally
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }
}
