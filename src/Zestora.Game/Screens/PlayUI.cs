using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Uncovers the play screen: its loading overlay is shown when the screen is built and fades out at the first frame.</summary>
public class PlayUI : Behaviour
{
    public GameObject LoadOverlay = null!;

    protected override void Awake() => LoadOverlay.SetActive(true);

    protected override void Start() => LoadOverlay.GetComponent<UIFader>()!.FadeOut();
}
