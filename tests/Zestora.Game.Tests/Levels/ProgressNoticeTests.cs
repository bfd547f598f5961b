/*
 * Breaks the level file in two ways, once for loading and once for saving, and checks that the
 * notice banner tells the player. The trouble is noted when it happens and shown by the next
 * screen to load, so each test causes it first, then loads a screen and runs two frames.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests.Levels;

/// <summary>Lost level progress is told to the player in the screen's notice banner, once, not only written to the log.</summary>
[Collection("game")]
public sealed class ProgressNoticeTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    /// <summary>
    /// The banner sits on the main camera, so this finds the one of the current screen.
    /// </summary>
    private static NoticeBanner Banner => GameObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<NoticeBanner>()!;

    [Fact]
    public void A_level_file_set_aside_is_told_on_the_level_map_once_and_a_tap_puts_the_notice_away()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileUtils.DefaultPath)!);
        // Three bytes cannot be a level table, so the load must set the file aside.
        File.WriteAllBytes(FileUtils.DefaultPath, [1, 2, 3]);

        host.Load(ScreenNames.SelectMap);
        host.Frames(2);

        Assert.True(Banner.Banner.activeSelf, "no notice on the level map");
        // The banner may break its text into lines, so breaks are turned back into spaces before
        // comparing.
        Assert.Equal(FileUtils.ResetNotice, Banner.Text.text.Replace('\n', ' '));
        host.Tap(MachineryRig.ScreenPoint(Banner.Banner));
        host.Frame();
        Assert.False(Banner.Banner.activeSelf);

        // A second load of the same screen must stay silent, since the loss was already told.
        host.Load(ScreenNames.SelectMap);
        host.Frames(2);
        Assert.False(Banner.Banner.activeSelf);
    }

    [Fact]
    public void Progress_that_could_not_be_saved_as_a_screen_was_left_is_told_on_the_next_screen_for_a_few_seconds()
    {
        host.Load(ScreenNames.SelectMap);
        host.Frame();
        // The temporary file's name is taken by a folder: every save of the level file fails.
        Directory.CreateDirectory(FileUtils.DefaultPath + AtomicFile.TempSuffix);
        new FileUtils { path = FileUtils.DefaultPath, Maps = Data.maps }.Save();

        host.Load(ScreenNames.Welcome);
        host.Frames(2);

        Assert.True(Banner.Banner.activeSelf, "no notice on the home screen");
        Assert.StartsWith(FileUtils.NotSavedNotice.Trim(), Banner.Text.text.Replace('\n', ' '), StringComparison.Ordinal);
        // The player is told of the failure without the file's path.
        Assert.DoesNotContain(FileUtils.DefaultPath, Banner.Text.text, StringComparison.Ordinal);
        host.RunFor(NoticeBanner.ShownSeconds + 0.1f);
        Assert.False(Banner.Banner.activeSelf);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }
}
