/*
 * Runs the asset generator from the command line. It reads the switches, writes the whole asset
 * set, and then, if asked, makes a contact sheet and a mock-up, which get the same folder and so
 * must come after Generate. A bad argument ends the run with code 2 before anything is written;
 * success gives 0.
 */
using Zestora.AssetGen;
using Zestora.AssetGen.Art;

// dotnet run --project tools/Zestora.AssetGen -- [--out DIR] [--sheet FILE.png [--filter TEXT] [--cell PX] [--columns N]] [--mockup FILE.png]
string? outDir = null;
string? sheet = null;
string? mockup = null;
string filter = "";
int cell = 240;
int columns = 12;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard demands a value after the switch, so a trailing "--out" falls to the default
        // case and is reported as unknown. The ++i consumes the value.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--mockup" when i + 1 < args.Length: mockup = args[++i]; break;
        case "--filter" when i + 1 < args.Length: filter = args[++i]; break;
        case "--cell" when i + 1 < args.Length: cell = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--columns" when i + 1 < args.Length: columns = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            Console.Error.WriteLine("usage: Zestora.AssetGen [--out DIR] [--sheet FILE.png [--filter TEXT] [--cell PX] [--columns N]] [--mockup FILE.png]");
            return 2;
    }
}

// The search runs just when --out is absent, so with it the tool also works outside the
// repository.
outDir ??= DefaultAssetsFolder();
var written = AssetGenerator.Generate(outDir);
Console.WriteLine($"wrote {written.Count} files to {Path.GetFullPath(outDir)}");
if (sheet is not null)
{
    ContactSheet.Write(outDir, sheet, filter, cell, columns);
    Console.WriteLine($"contact sheet: {Path.GetFullPath(sheet)}");
}
if (mockup is not null)
{
    Mockup.Write(outDir, mockup);
    Console.WriteLine($"mock-up of the play screen: {Path.GetFullPath(mockup)}");
}
return 0;

// the repository's assets/, found from the working folder upwards
static string DefaultAssetsFolder()
{
    // The nearest folder upwards that holds the solution file wins; Parent is null at the root,
    // which ends the loop.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Zestora.slnx")))
            return Path.Combine(dir.FullName, "assets");
    }
    throw new InvalidOperationException("not inside the repository; pass --out DIR");
}
