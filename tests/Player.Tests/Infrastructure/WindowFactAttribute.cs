namespace Player.Tests.Infrastructure;

/// <summary>A test that needs an X display; skipped, saying why, when none can be had.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Display == null)
            Skip = "no X display for the window test: " + VirtualDisplay.Why;
    }
}
