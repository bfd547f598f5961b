using System.Collections;
using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The share button: a picture of the whole screen, taken once the frame is drawn, written to
/// "shared img.png" in the cache folder (each share overwrites it), and handed to the platform's
/// share sheet with a subject and a text carrying the best score and the best level.
/// </summary>
public class ShareScreenShot : Behaviour
{
    public const string FileName = "shared img.png";

    private const string TextStart = "I'm playing Zestora,Join with me now dear friend |My Best Score| ";
    private const string TextLevel = " ||My Best Distance|";
    private const string TextLink = " |Download: ";

    // ---- taken when the button is pressed ----
    public string shareScore = "";
    public string shareLevels = "";

    // ---- settings ----
    public string subject = "Zestora-Connect Game";
    public string URLShare = "";

    private static PlatformServices Services => Zestora.Engine.Engine.Current.Services;

    /// <summary>The text the share sheet gets: the three pieces with the values right after them.</summary>
    public string ShareText => TextStart + shareScore + TextLevel + shareLevels + TextLink + URLShare;

    public void ButtonShare()
    {
        SoundController.Sound?.Camera();
        shareScore = PlayerPrefs.GetInt(WinUI.BestKey, 0).ToString(CultureInfo.InvariantCulture);
        shareLevels = PlayerPrefs.GetInt(WinUI.BestLevelsKey, 0).ToString(CultureInfo.InvariantCulture);
        StartRoutine(TakeScreenshotAndShare());
    }

    private IEnumerator TakeScreenshotAndShare()
    {
        yield return Wait.EndOfFrame;

        // A host with no drawn frame has nothing to attach, and a share without its picture is not offered.
        var png = Services.ScreenCapture.CapturePng();
        if (png is null)
        {
            yield break;
        }

        var folder = Application.temporaryCachePath;
        Directory.CreateDirectory(folder);
        var path = Path.Join(folder, FileName);
        AtomicFile.Write(path, stream => stream.Write(png));
        Services.ShareSheet.Share(path, subject, ShareText);
    }
}
