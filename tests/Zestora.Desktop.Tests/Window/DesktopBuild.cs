namespace Zestora.Desktop.Tests.Window;

/// <summary>The desktop program as the build made it: its own output folder, so it runs with its own dependency list.</summary>
internal static class DesktopBuild
{
    public static string Dll { get; } = Locate();

    private static string Locate()
    {
        var here = AppContext.BaseDirectory;

        // tests/Zestora.Desktop.Tests/bin/<Configuration>/<tfm>/ → src/Zestora.Desktop/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here).Name;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
            {
                var own = Path.Join(dir.FullName, "src", "Zestora.Desktop", "bin", configuration, tfm, "Zestora.Desktop.dll");
                if (File.Exists(own))
                {
                    return own;
                }

                break;
            }
        }

        var beside = Path.Join(here, "Zestora.Desktop.dll");
        return File.Exists(beside) ? beside : throw new FileNotFoundException("Zestora.Desktop.dll is not built", beside);
    }
}
