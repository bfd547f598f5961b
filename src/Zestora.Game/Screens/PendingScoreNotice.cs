using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Shows <see cref="Notice"/> while a collected score waits for the server (see <see cref="CollectOutbox"/>).</summary>
public class PendingScoreNotice : Behaviour
{
    public const string Text = "Your score will be added when the server answers.";

    public GameObject? Notice;

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        var waiting = CollectOutbox.Current.IsWaiting;
        if (Notice is not null && Notice.activeSelf != waiting)
        {
            Notice.SetActive(waiting);
        }
    }
}
