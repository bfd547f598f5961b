/*
 * Checks when losing window focus makes FocusPause open its panel. StartLevel brings up the play
 * screen at full speed, then each case sets the two GlobalValues flags and drops the focus for one
 * frame. The panel, the pause flag and the time scale must change together or not at all.
 */
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public class FocusPauseTests
{
    [Theory]
    [InlineData(true, false, true)]   // a running countdown pauses
    [InlineData(false, false, false)] // before the start sequence ends: nothing to pause
    [InlineData(true, true, false)]   // the result dialog is up: leave it
    public void Losing_focus_opens_the_pause_panel_only_while_the_countdown_runs(bool running, bool result, bool pauses)
    {
        using var host = GameTestHost.Create();
        StartLevel(host);
        GlobalValues.cdstart = running;
        GlobalValues.isWinUI = result;
        var panel = Component.FindObjectOfType<FocusPause>()!.PauseUI;

        host.Engine.SetFocus(false);
        host.Frame();

        Assert.Equal(pauses, panel.activeSelf);
        Assert.Equal(pauses, GlobalValues.isPause);
        Assert.Equal(pauses ? 0f : 1f, Time.timeScale);

        // Regaining focus does not resume the run: an open panel stays open, and a closed one
        // stays closed.
        host.Engine.SetFocus(true);
        host.Frame();
        Assert.Equal(pauses, panel.activeSelf);
    }

    private static void StartLevel(HeadlessHost host)
    {
        var maps = DefaultLevels.Build();
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = 1;
        host.Load(ScreenNames.Play);
        host.Frames(3);
        Time.timeScale = 1f;
    }
}
