namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>A test that needs a real window; skipped, with the reason, on a machine without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.IsPresent) Skip = Display.MissingReason;
    }
}

/// <summary>A table of cases that needs a real window.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.IsPresent) Skip = Display.MissingReason;
    }
}

public static class Display
{
    public const string MissingReason =
        "No display: DISPLAY and WAYLAND_DISPLAY are unset, so no window can open. Run under xvfb-run -a -s \"-screen 0 1920x1200x24\".";

    public static bool IsPresent =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
