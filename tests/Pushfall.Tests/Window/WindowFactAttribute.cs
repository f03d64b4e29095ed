namespace Pushfall.Tests.Window;

/// <summary>A test that opens the real window; skipped where there is no X display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Skips the test when DISPLAY is unset.</summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: window tests need X11 (run under xvfb-run)";
    }
}
