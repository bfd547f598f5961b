using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, or an Xvfb started here on a free
/// display number and stopped when the tests are done.
/// </summary>
public sealed class XServer : IDisposable
{
    private static readonly Lazy<string?> Why = new(FindSkipReason);

    private Process? xvfb;
    private string display = "";

    public XServer()
    {
        if (SkipReason is not null)
        {
            return;
        }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            display = existing;
            return;
        }

        (xvfb, display) = StartXvfb();
    }

    /// <summary>Why window tests can't run here, or null when they can.</summary>
    public static string? SkipReason => Why.Value;

    /// <summary>The display; an Xvfb of ours that has gone away (something ended it) is started again.</summary>
    public string Display
    {
        get
        {
            if (xvfb is { HasExited: true })
            {
                xvfb.Dispose();
                (xvfb, display) = StartXvfb();
            }

            return display;
        }
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5_000);
        }

        xvfb?.Dispose();
    }

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests drive an X display and run on Linux only";
        }

        var missing = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !Tools.OnPath("Xvfb"))
        {
            missing.Add("Xvfb (DISPLAY is not set either; Debian package xvfb)");
        }

        if (!Tools.OnPath("xte"))
        {
            missing.Add("xte (Debian package xautomation)");
        }

        if (!Tools.OnPath("xwininfo") || !Tools.OnPath("xprop") || !Tools.OnPath("xdpyinfo"))
        {
            missing.Add("xwininfo, xprop and xdpyinfo (Debian package x11-utils)");
        }

        return missing.Count == 0 ? null : $"window tests skipped, missing: {string.Join("; ", missing)}. .ci/desktop.sh installs them.";
    }

    private static (Process, string) StartXvfb()
    {
        // Numbers well above a desktop's own; a number another server took is skipped.
        for (var n = 140 + Environment.ProcessId % 40; n < 260; n++)
        {
            if (Taken(n))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }

            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return (p, $":{n}");
                }

                Thread.Sleep(50);
            }

            if (!p.HasExited)
            {
                p.Kill();
            }

            p.Dispose();
        }

        throw new InvalidOperationException("Xvfb did not start on any display from :140 to :259");
    }

    // A server killed outright leaves its lock and socket behind; those of a process that is gone
    // are cleared, or every killed test run would take a number for good.
    private static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile))
        {
            return File.Exists(socket);
        }

        string text;
        try
        {
            text = File.ReadAllText(lockFile).Trim();
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }

        if (!int.TryParse(text, out var pid) || pid <= 0 || Alive(pid))
        {
            return true;
        }

        try
        {
            File.Delete(socket);
            File.Delete(lockFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }

        return false;
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
