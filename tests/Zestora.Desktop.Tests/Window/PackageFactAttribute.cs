namespace Zestora.Desktop.Tests.Window;

/// <summary>A window test of the built linux-x64 package; skipped, saying why, where there is no display or no package.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        if (XServer.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            Skip = "the linux-x64 package runs on x64 Linux only";
        }
        else if (PackagedGame.Archive is null)
        {
            Skip = "no linux-x64 package in dist/: build it with `dotnet run tools/package/package.cs -- linux-x64` (.ci/run does)";
        }
    }
}
