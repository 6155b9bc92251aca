using System.Diagnostics;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Tests.Rendering;
using StbImageSharp;

namespace Moonpetal.Desktop.Tests.Hosting;

/// <summary>The built game run as a player runs it, in its own process.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void A_screenshot_run_saves_the_window_sized_picture_with_the_portrait_viewport_between_bands()
    {
        var file = Path.Combine(folder, "shots", "wide.png");
        var (code, output) = Run("--data-dir", Path.Combine(folder, "data"), "--screenshot", file, "--at", "0.5", "--window", "480x240");
        Assert.True(code == 0, output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
        Assert.Equal((480, 240), (image.Width, image.Height));
        var vp = ViewportFit.GameViewport(480, 240);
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

    private static int Colours(ImageResult image, int fromX, int toX)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < image.Height; y++)
        for (var x = fromX; x < toX; x++) set.Add(Pixel(image, x, y));
        return set.Count;
    }

    private static int Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2];
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MoonpetalQuest.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // A working sound device that plays into nothing, so the run never depends on the machine's sound.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish within a minute.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
