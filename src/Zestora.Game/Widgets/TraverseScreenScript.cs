using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Keeps the first object that carries it alive across screen changes; later copies remove themselves.</summary>
public class TraverseScreenScript : Behaviour
{
    public static TraverseScreenScript? traverScreen;

    protected override void Awake()
    {
        if (traverScreen is null)
        {
            DontDestroyOnLoad(gameObject);
            traverScreen = this;
        }
        else if (!ReferenceEquals(traverScreen, this))
        {
            Destroy(gameObject);
        }
    }

    internal static void Reset() => traverScreen = null;
}
