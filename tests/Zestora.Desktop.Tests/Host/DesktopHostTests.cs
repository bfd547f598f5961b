/*
 * Feeds DesktopHost.MissingDisplay each row's variables through a lookup and expects a problem
 * only on Linux with all three empty.
 */
using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Host;

public class DesktopHostTests
{
    [Theory]
    [InlineData("", "", "", true)]
    [InlineData(":0", "", "", false)]
    [InlineData("", "wayland-0", "", false)]
    [InlineData("", "", "offscreen", false)]
    public void Without_a_display_the_host_says_so_instead_of_running_unseen(string display, string wayland, string driver, bool refused)
    {
        // Every name is present, so a blank one reads as an empty string, not null.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var problem = DesktopHost.MissingDisplay(name => env.GetValueOrDefault(name));
        // Elsewhere the system always has a display for the window.
        Assert.Equal(refused && OperatingSystem.IsLinux(), problem is not null);
    }
}
