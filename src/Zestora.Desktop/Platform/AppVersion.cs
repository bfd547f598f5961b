using System.Reflection;

namespace Zestora.Desktop;

/// <summary>Which build this is: the version, and the commit it was built from when the build knew it.</summary>
public static class AppVersion
{
    public static string Text { get; } = Describe(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"0.1.0+83827eb64…" as "Zestora 0.1.0 (commit 83827eb)".</summary>
    internal static string Describe(string? informational)
    {
        if (string.IsNullOrEmpty(informational))
        {
            return "Zestora (version unknown)";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return $"Zestora {informational}";
        }

        var commit = informational[(plus + 1)..];
        return $"Zestora {informational[..plus]} (commit {commit[..Math.Min(7, commit.Length)]})";
    }
}
