namespace Zestora.Desktop.Tests.Window;

/// <summary>The desktop programs as the build made them: each in its own output folder, so it runs with its own dependency list.</summary>
internal static class DesktopBuild
{
    public static string Dll { get; } = Locate(Path.Join("src", "Zestora.Desktop"), "Zestora.Desktop.dll");

    /// <summary>The program that draws frames whole and in part and compares them.</summary>
    public static string DrawCheckDll { get; } = Locate(Path.Join("tests", "Zestora.DrawCheck"), "Zestora.DrawCheck.dll");

    private static string Locate(string project, string dll)
    {
        var here = AppContext.BaseDirectory;

        // tests/Zestora.Desktop.Tests/bin/<Configuration>/<tfm>/ → <project>/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here).Name;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
            {
                var own = Path.Join(dir.FullName, project, "bin", configuration, tfm, dll);
                if (File.Exists(own))
                {
                    return own;
                }

                break;
            }
        }

        var beside = Path.Join(here, dll);
        return File.Exists(beside) ? beside : throw new FileNotFoundException($"{dll} is not built", beside);
    }
}
