using System.Collections;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Fades an overlay in or out through its canvas group. The steps wait in real time and a wait
/// lasts at least a frame, so a fade takes about 20 frames, also while the game is paused.
/// </summary>
public class UIFader : Behaviour
{
    public readonly float speed = 0.05f;

    /// <summary>Ignored while the overlay is shown, which includes a fade-out still running.</summary>
    public void FadeIn()
    {
        var cg = GetComponent<CanvasGroup>()!;
        if (cg.gameObject.activeSelf)
        {
            return;
        }

        cg.alpha = 0f;
        cg.gameObject.SetActive(true);
        StartRoutine(FadeCanvasGroup(cg, cg.alpha, 1f, speed, true));
    }

    public void FadeOut()
    {
        var cg = GetComponent<CanvasGroup>()!;
        if (!cg.gameObject.activeSelf)
        {
            return;
        }

        cg.alpha = 1f;
        StartRoutine(FadeCanvasGroup(cg, cg.alpha, 0f, speed, false));
    }

    public IEnumerator FadeCanvasGroup(CanvasGroup cg, float start, float end, float lerpTime, bool isActive)
    {
        var current = start;
        while (true)
        {
            current += isActive ? lerpTime : -lerpTime;
            if (isActive ? current >= end : current <= end)
            {
                cg.alpha = end;
                cg.gameObject.SetActive(isActive);
                yield break;
            }

            cg.alpha = current;
            yield return Wait.RealSeconds(lerpTime / 10f);
        }
    }
}
