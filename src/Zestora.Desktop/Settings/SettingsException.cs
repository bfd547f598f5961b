namespace Zestora.Desktop;

/// <summary>A flag or environment variable the host can't use; the message names which and why.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message)
        : base(message)
    {
    }
}
