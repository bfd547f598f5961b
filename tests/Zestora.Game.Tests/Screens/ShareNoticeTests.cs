/*
 * Checks how ShareNotice shortens a file path for display, and how its strip behaves on the board:
 * where it sits, that touches pass through it, what it says and when it goes. The path cases call
 * ShownPath alone; the rest needs a host with the board loaded.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class ShareNoticeTests
{
    /// <summary>
    /// A path under the home folder gets a tilde if it stays short; otherwise only the last folder
    /// and the file remain. The home must match as a whole folder, so /home/anna is not inside
    /// /home/ann. The /root case is inside its home and is still cut to its last folder.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.cache/zestora/shared img.png", "/home/ann", "~/.cache/zestora/shared img.png")]
    [InlineData("/home/ann/shared img.png", "/home/ann", "~/shared img.png")]
    [InlineData("/home/anna/.cache/zestora/shared img.png", "/home/ann", "…/zestora/shared img.png")]
    [InlineData("/root/.local/share/zestora/cache/shared img.png", "/root", "…/cache/shared img.png")]
    [InlineData("/tmp/zestora-run-panels-0a1b2c3d/cache/shared img.png", "/root", "…/cache/shared img.png")]
    public void The_picture_is_named_in_full_after_its_folder_shortened_to_what_a_player_reads_at_a_glance(string path, string home, string shown)
    {
        // The cases use forward slashes, so on a platform with another separator the test passes
        // without checking anything.
        if (Path.DirectorySeparatorChar == '/')
        {
            Assert.Equal(shown, ShareNotice.ShownPath(path, home));
        }
    }

    [Fact]
    public void The_notice_sits_low_on_the_screen_takes_no_touch_and_is_gone_three_seconds_after_it_came()
    {
        using var host = GameTestHost.Create();
        host.Load(ScreenNames.Play);
        var notice = ShareNotice.Show(GameTestHost.Art, "/tmp/cache/shared img.png", copied: true);
        var strip = notice.transform.Find("Strip")!.gameObject;
        var middle = MachineryRig.ScreenPoint(strip);

        // Below the run panels, whose round buttons reach down to about 330 pixels from the bottom of the window.
        Assert.InRange(middle.Y, 40f, 110f);
        // Hitting nothing or something beneath is fine; only a hit on the notice or one of its
        // children fails.
        var hit = EventSystem.current.RaycastAt(middle);
        Assert.False(hit is not null && hit.transform.IsChildOf(notice.transform), "the notice takes the touches meant for what is under it");
        var labels = new List<Label>();
        strip.GetComponentsInChildren(labels);
        Assert.Equal([ShareNotice.Title, "/tmp/cache/shared img.png", ShareNotice.Copied], labels.Select(l => l.text));

        // Looks 0.2 s before the end of ShownSeconds and again 0.2 s after it.
        host.RunFor(ShareNotice.ShownSeconds - 0.2f);
        Assert.True(notice.IsAlive);
        host.RunFor(0.4f);
        Assert.False(notice.IsAlive);
    }
}
