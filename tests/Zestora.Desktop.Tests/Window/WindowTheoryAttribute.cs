namespace Zestora.Desktop.Tests.Window;

/// <summary>A table of cases that each open the real window; skipped, with what is missing, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XServer.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
