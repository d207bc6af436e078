using Flingfall.Engine.Hosting;

namespace Flingfall.Tests;

/// <summary>A test that opens a real window: reported as skipped where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable) Skip = "needs a display (run under xvfb-run -a)";
    }
}
