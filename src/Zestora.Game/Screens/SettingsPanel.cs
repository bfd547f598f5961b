using System.Globalization;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The settings dialog: music and effects volume, full screen, shapes on the fruits and less
/// motion. The volumes and the combined sound switch agree: with the switch off both sliders stand
/// at 0, raising one turns the sound on, and lowering both to 0 turns it off. Tab and the arrow
/// keys move between the controls and set a slider, Return or Space works a switch, and the back
/// key closes the dialog. Every change is stored at once.
/// Sits on the settings frame; the dialog's own <see cref="Modal"/> is on its backdrop.
/// </summary>
public class SettingsPanel : Behaviour
{
    public const string MutedNote = "No sound: the game was started with --mute";
    public const string SoundOffNote = "Sound is off";

    // ---- settings ----
    public Slider MusicSlider = null!;
    public Slider EffectsSlider = null!;
    public Label MusicValue = null!;
    public Label EffectsValue = null!;
    public Image FullScreenToggle = null!;
    public Image ShapesToggle = null!;
    public Image MotionToggle = null!;
    public Sprite ToggleOn = null!;
    public Sprite ToggleOff = null!;
    public Label SoundNote = null!;

    /// <summary>The rows that Tab goes through, in order: music, effects, full screen, shapes, motion, done.</summary>
    public RectTransform[] Rows = [];

    public RectTransform FocusRing = null!;

    /// <summary>The dialog's own, on its backdrop.</summary>
    public Modal Dialog = null!;

    private const int MusicRow = 0;
    private const int EffectsRow = 1;
    private const int FullScreenRow = 2;
    private const int ShapesRow = 3;
    private const int MotionRow = 4;

    private static SettingsPanel? open;
    private static int backKeyFrame = -1;

    private int focus;

    /// <summary>Whether the back key is the dialog's this frame: it is open, or it closed on the key.</summary>
    public static bool HoldsBackKey => open is not null || backKeyFrame == Time.frameCount;

    protected override void OnEnable()
    {
        open = this;
        focus = MusicRow;
        MusicSlider.onValueChanged = v => OnVolume(music: true, v);
        EffectsSlider.onValueChanged = v => OnVolume(music: false, v);
        MusicSlider.onEndDrag = _ => PlayerPrefs.Save();
        EffectsSlider.onEndDrag = _ => PlayerPrefs.Save();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(open, this))
        {
            open = null;
        }

        PlayerPrefs.Save();
    }

    protected override void Update()
    {
        // Keys in the order they came, however many arrived since the last frame.
        foreach (var key in Input.keyPresses)
        {
            if (!gameObject.activeInHierarchy)
            {
                break;
            }

            OnKey(key);
        }

        // Full screen can change under the dialog (the host's F11).
        ShowToggle(FullScreenToggle, Services.DisplayMode.isFullScreen);
        var row = Rows[focus];
        FocusRing.anchoredPosition = row.anchoredPosition;
        FocusRing.sizeDelta = row.sizeDelta;
    }

    // ---- the controls ----

    public void ToggleFullScreen()
    {
        var display = Services.DisplayMode;
        display.SetFullScreen(!display.isFullScreen);
        PlayerPrefs.SetInt(PlayerSettings.FullScreenKey, display.isFullScreen ? 1 : 0);
        PlayerPrefs.Save();
        Refresh();
    }

    public void ToggleShapes()
    {
        PlayerSettings.SetFruitShapes(!PlayerSettings.FruitShapes);
        PlayerPrefs.Save();
        Refresh();
    }

    public void ToggleMotion()
    {
        PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotion);
        PlayerPrefs.Save();
        Refresh();
    }

    public void Close()
    {
        if (Dialog.gameObject.activeSelf)
        {
            Dialog.CloseModal();
        }
    }

    private static PlatformServices Services => Zestora.Engine.Engine.Current.Services;

    internal static void Reset()
    {
        open = null;
        backKeyFrame = -1;
    }

    private void OnKey(KeyCode key)
    {
        var slider = focus switch { MusicRow => MusicSlider, EffectsRow => EffectsSlider, _ => null };
        switch (key)
        {
            case KeyCode.Escape:
                backKeyFrame = Time.frameCount;
                Close();
                break;
            case KeyCode.Tab or KeyCode.DownArrow:
                focus = (focus + 1) % Rows.Length;
                break;
            case KeyCode.UpArrow:
                focus = (focus + Rows.Length - 1) % Rows.Length;
                break;
            case KeyCode.LeftArrow or KeyCode.RightArrow when slider is not null:
                slider.Step(key == KeyCode.RightArrow ? 1 : -1);
                PlayerPrefs.Save();
                break;
            case KeyCode.Return or KeyCode.Space:
                Activate(focus);
                break;
        }
    }

    private void Activate(int row)
    {
        switch (row)
        {
            case FullScreenRow:
                ToggleFullScreen();
                break;
            case ShapesRow:
                ToggleShapes();
                break;
            case MotionRow:
                ToggleMotion();
                break;
            case MusicRow or EffectsRow:
                break;
            default:
                Close();
                break;
        }
    }

    private void OnVolume(bool music, float share)
    {
        var percent = (int)MathF.Round(share * PlayerSettings.FullVolume);
        if (music)
        {
            PlayerSettings.SetMusicVolume(percent);
        }
        else
        {
            PlayerSettings.SetEffectsVolume(percent);
        }

        MusicController.Music?.ApplyVolumeSetting();
        SoundController.Sound?.ApplyVolumeSetting();

        var off = SoundMusicButtonControll.IsOff;
        if (off && percent > 0)
        {
            SoundMusicButtonControll.Switch(on: true);
        }
        else if (!off && PlayerSettings.MusicVolume == 0 && PlayerSettings.EffectsVolume == 0)
        {
            SoundMusicButtonControll.Switch(on: false);
        }

        Refresh();
    }

    private void Refresh()
    {
        var disabled = Services.SoundDisabled;
        var off = SoundMusicButtonControll.IsOff;
        var music = off ? 0 : PlayerSettings.MusicVolume;
        var effects = off ? 0 : PlayerSettings.EffectsVolume;
        MusicSlider.SetValueWithoutNotify(music / (float)PlayerSettings.FullVolume);
        EffectsSlider.SetValueWithoutNotify(effects / (float)PlayerSettings.FullVolume);
        MusicSlider.interactable = EffectsSlider.interactable = !disabled;
        MusicValue.text = Percent(music);
        EffectsValue.text = Percent(effects);
        SoundNote.text = disabled ? MutedNote : off ? SoundOffNote : "";

        ShowToggle(FullScreenToggle, Services.DisplayMode.isFullScreen);
        ShowToggle(ShapesToggle, PlayerSettings.FruitShapes);
        ShowToggle(MotionToggle, PlayerSettings.ReducedMotion);
    }

    private void ShowToggle(Image toggle, bool on) => toggle.sprite = on ? ToggleOn : ToggleOff;

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";
}
