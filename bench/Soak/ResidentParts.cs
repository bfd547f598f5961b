using System.Globalization;

namespace Zestora.Soak;

/// <summary>
/// The process's resident memory by kind of mapping, from /proc/self/smaps: the C heap (malloc's
/// arena), other anonymous memory (the GC's heap, the GL driver's textures and code, large
/// allocations of native code) and pages of files and code (libraries, the JIT's double-mapped code).
/// </summary>
internal readonly record struct ResidentParts(double MallocMiB, double AnonymousMiB, double FilesMiB)
{
    public static ResidentParts OfThisProcess()
    {
        double malloc = 0, anonymous = 0, files = 0;
        var name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal) && !line.StartsWith("Rss", StringComparison.Ordinal))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = fields.Length > 5 ? fields[5].Trim() : "";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var mib = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                if (name == "[heap]")
                {
                    malloc += mib;
                }
                else if (name.Length == 0)
                {
                    anonymous += mib;
                }
                else
                {
                    files += mib;
                }
            }
        }

        return new ResidentParts(malloc, anonymous, files);
    }
}
