namespace Zestora.Desktop.Tests.Window;

/// <summary>A test that opens the real window; skipped, with what is missing, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
