using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Shows each of the <see cref="PlayerNotices"/> in turn on <see cref="Banner"/>, for a few seconds of real time or until it is tapped.</summary>
public class NoticeBanner : Behaviour
{
    public const float ShownSeconds = 6f;

    /// <summary>Characters a line of the banner holds at its font size.</summary>
    public int Columns = 46;

    public GameObject Banner = null!;
    public Label Text = null!;

    private bool showing;
    private bool dismissed;

    /// <summary>Bound to a tap on the banner.</summary>
    public void Dismiss() => dismissed = true;

    protected override void Update()
    {
        if (!showing && PlayerNotices.Current is { } text)
        {
            StartRoutine(Show(text));
        }
    }

    private IEnumerator Show(string text)
    {
        showing = true;
        dismissed = false;
        Text.text = TextWrap.Lines(text, Columns, ' ');
        Banner.SetActive(true);
        var until = Time.realtimeSinceStartup + ShownSeconds;
        yield return Wait.Until(() => dismissed || Time.realtimeSinceStartup >= until);
        PlayerNotices.Shown(text);
        Banner.SetActive(false);
        showing = false;
    }
}
