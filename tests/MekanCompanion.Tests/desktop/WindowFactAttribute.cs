namespace MekanCompanion.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, with the reason, where no X display is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): the window smoke tests need one; .ci/run starts Xvfb for them";
        }
    }
}
