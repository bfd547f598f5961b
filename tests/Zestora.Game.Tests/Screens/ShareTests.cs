/*
 * Replaces the share sheet, screen capture and link opener with recording doubles and checks what
 * the game hands to them. A share starts with ButtonShare, takes the picture at the end of the
 * frame, writes it to the temporary cache folder and passes file, subject and text to the sheet,
 * so a test must finish a frame before it looks there. The best values travel through PlayerPrefs
 * under the WinUI keys. The remaining tests cover the labels showing those values, the links,
 * quitting and the star grade, which is worked out from GlobalValues.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>The share button, the best values it carries, and the link and rating actions.</summary>
[Collection("game")]
public sealed class ShareTests : IDisposable
{
    private const string Subject = "Zestora-Connect Game";

    private readonly HeadlessHost host = GameTestHost.Create();
    private readonly RecordingShareSheet sheet = new();
    private readonly FakeScreenCapture capture = new();
    private readonly RecordingUrlOpener opener = new();

    public ShareTests()
    {
        host.Services.ShareSheet = sheet;
        host.Services.ScreenCapture = capture;
        host.Services.UrlOpener = opener;
        // No screen is loaded here, so the sound controller is built by hand; the share test
        // counts the camera sound it plays.
        var effects = new GameObject("SoundController");
        var source = effects.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var sound = effects.AddComponent<SoundController>();
        sound.audiosource = source;
        sound.SoundClips = GameTestHost.Art.Clips(GameAssets.Effects);
        host.Frame();
    }

    /// <summary>
    /// The columns are best score, best distance, link and expected text. Null leaves the
    /// preference unset, which must read as 0 in the text.
    /// </summary>
    public static TheoryData<int?, int?, string, string> Texts => new()
    {
        { 1250, 7, "", "I'm playing Zestora,Join with me now dear friend |My Best Score| 1250 ||My Best Distance|7 |Download: " },
        { null, null, "", "I'm playing Zestora,Join with me now dear friend |My Best Score| 0 ||My Best Distance|0 |Download: " },
        { 40, 84, "https://zestora.example/get", "I'm playing Zestora,Join with me now dear friend |My Best Score| 40 ||My Best Distance|84 |Download: https://zestora.example/get" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_share_sends_the_drawn_screen_with_the_subject_and_the_best_values(int? best, int? bestLevel, string link, string text)
    {
        if (best is { } b)
        {
            PlayerPrefs.SetInt(WinUI.BestKey, b);
        }

        if (bestLevel is { } l)
        {
            PlayerPrefs.SetInt(WinUI.BestLevelsKey, l);
        }

        var share = Sharer(link);
        // The frame is split in two: Update runs first, then the share is asked for, and EndFrame
        // finishes it. The capture must still be empty in between, because a picture taken before
        // the end of the frame would not show the finished drawing.
        host.Engine.Update(HeadlessHost.DefaultFrameTime);
        share.ButtonShare();
        Assert.Empty(capture.CapturedAt);
        host.Engine.EndFrame();

        var (file, subject, sent) = Assert.Single(sheet.Shares);
        Assert.Equal(Path.Join(Application.temporaryCachePath, "shared img.png"), file);
        // The file must hold exactly the bytes that the capture returned.
        Assert.Equal(capture.Picture, File.ReadAllBytes(file));
        Assert.Equal(Subject, subject);
        Assert.Equal(text, sent);
        Assert.Equal(text, share.ShareText);
        Assert.Equal(1, host.Audio!.CountOf(PlayRig.Clip(GameAssets.SoundCamera)));
    }

    [Fact]
    public void Each_share_takes_the_values_of_its_moment_and_overwrites_the_picture()
    {
        var share = Sharer("");
        PlayerPrefs.SetInt(WinUI.BestKey, 100);
        share.ButtonShare();
        host.Frame();

        PlayerPrefs.SetInt(WinUI.BestKey, 900);
        // A different picture for the second share shows whether the file was really written
        // again.
        capture.Picture = [9, 9, 9];
        share.ButtonShare();
        host.Frame();

        Assert.Equal(2, sheet.Shares.Count);
        Assert.Contains("| 100 ", sheet.Shares[0].Text);
        Assert.Contains("| 900 ", sheet.Shares[1].Text);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(sheet.Shares[1].FilePath));
        // Both shares use the same file name, so one file is left and the cache does not grow with
        // each share.
        Assert.Single(Directory.GetFiles(Application.temporaryCachePath));
    }

    [Fact]
    public void Without_a_drawn_screen_there_is_nothing_to_share()
    {
        // A null picture stands for a failed capture: no file may be written and the sheet must
        // stay unopened.
        capture.Picture = null;
        Sharer("").ButtonShare();
        host.Frame();

        Assert.Empty(sheet.Shares);
        Assert.False(File.Exists(Path.Join(Application.temporaryCachePath, ShareScreenShot.FileName)));
    }

    [Fact]
    public void The_best_values_shown_follow_the_preferences()
    {
        var go = new GameObject("Best");
        var show = go.AddComponent<ShowShareScoreAndLevel>();
        show.BestScoreTex = new GameObject("Score").AddComponent<Label>();
        show.BestLevelTex = new GameObject("Level").AddComponent<Label>();
        host.Frame();
        Assert.Equal(("0", "0"), (show.BestScoreTex.text, show.BestLevelTex.text));

        // The labels are checked once with nothing stored and again one frame after the change, so
        // the component has to read the preferences again while it runs.
        PlayerPrefs.SetInt(WinUI.BestKey, 4321);
        PlayerPrefs.SetInt(WinUI.BestLevelsKey, 9);
        host.Frame();
        Assert.Equal(("4321", "9"), (show.BestScoreTex.text, show.BestLevelTex.text));
    }

    /// <summary>
    /// Only http and https addresses may reach the opener; a file path, a script or an empty
    /// address is dropped without an error.
    /// </summary>
    [Theory]
    [InlineData("https://zestora.example/rate", true)]
    [InlineData("http://127.0.0.1/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Links_open_only_web_addresses(string url, bool opened)
    {
        // The tap needs a canvas and an image that takes raycasts, or it would never reach
        // OpenUrl.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var element = UiRect.Create("Link", canvas.transform, Vector2.Zero, new Vector2(300f, 200f));
        element.gameObject.AddComponent<Image>().raycastTarget = true;
        element.gameObject.AddComponent<OpenUrl>().URL = url;
        var rate = new GameObject("Rate").AddComponent<QuitRateShareAds>();
        rate.URLShare = url;
        host.Frame();

        host.Tap(MachineryRig.ScreenPoint(element.gameObject));
        rate.RateGame();

        // The address is tried twice, by the tap on OpenUrl and by RateGame, so an accepted one
        // appears two times.
        Assert.Equal(opened ? [url, url] : [], opener.Opened);
    }

    [Fact]
    public void Quit_leaves_the_app()
    {
        var quit = new RecordingQuitService();
        host.Services.Quit = quit;
        new GameObject("Buttons").AddComponent<QuitRateShareAds>().QuitGame();
        Assert.Equal(1, quit.QuitCount);
    }

    /// <summary>
    /// The grade depends on the points above the target: 500 give two stars and 1000 give three.
    /// With a target of 4700 the limits are 5200 and 5700. A score below the target still gets one
    /// star.
    /// </summary>
    [Theory]
    [InlineData(1000, 1499, FinishDialogue.StarsNumber.ONE)]
    [InlineData(1000, 1500, FinishDialogue.StarsNumber.TWO)]
    [InlineData(1000, 1999, FinishDialogue.StarsNumber.TWO)]
    [InlineData(1000, 2000, FinishDialogue.StarsNumber.THREE)]
    [InlineData(4700, 0, FinishDialogue.StarsNumber.ONE)]
    [InlineData(4700, 5199, FinishDialogue.StarsNumber.ONE)]
    [InlineData(4700, 5200, FinishDialogue.StarsNumber.TWO)]
    [InlineData(4700, 5699, FinishDialogue.StarsNumber.TWO)]
    [InlineData(4700, 5700, FinishDialogue.StarsNumber.THREE)]
    public void The_star_grade_follows_how_far_the_score_passed_the_target(int target, int score, FinishDialogue.StarsNumber grade)
    {
        GlobalValues.TargetScore = target;
        GlobalValues.Score = score;
        // The argument has no effect on the grade: 0 and 99999 give the same result, which comes
        // from GlobalValues.
        Assert.Equal(grade, StarRatingUser.GetAwesomeDialogStarsRating(0));
        Assert.Equal(grade, StarRatingUser.GetAwesomeDialogStarsRating(99999));
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    private static ShareScreenShot Sharer(string link)
    {
        var share = new GameObject("Share").AddComponent<ShareScreenShot>();
        share.URLShare = link;
        return share;
    }
}
