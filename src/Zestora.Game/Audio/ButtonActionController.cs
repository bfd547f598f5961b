using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Holds the sound switches' icons for the whole process, and the two separate switches, which
/// only flip the stored choice: the combined switch applies it when a screen next opens.
/// </summary>
public class ButtonActionController : Behaviour
{
    public static ButtonActionController? Click;

    /// <summary>Combined switch on, combined switch off, effects switch on, effects switch off.</summary>
    public Sprite[] ButtonSprite = [];

    protected override void Awake()
    {
        if (Click is null)
        {
            DontDestroyOnLoad(gameObject);
            Click = this;
        }
        else if (!ReferenceEquals(Click, this))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Click, this))
        {
            Click = null;
        }
    }

    public void BMusic(Button? button)
    {
        PlayerPrefs.SetInt(SoundMusicButtonControll.MusicKey, PlayerPrefs.GetInt(SoundMusicButtonControll.MusicKey) == 1 ? 0 : 1);
    }

    public void BSound(Image image)
    {
        if (PlayerPrefs.GetInt(SoundMusicButtonControll.SoundKey) == 1)
        {
            PlayerPrefs.SetInt(SoundMusicButtonControll.SoundKey, 0);
            image.sprite = ButtonSprite[2];
        }
        else
        {
            PlayerPrefs.SetInt(SoundMusicButtonControll.SoundKey, 1);
            image.sprite = ButtonSprite[3];
        }
    }

    internal static void Reset() => Click = null;
}
