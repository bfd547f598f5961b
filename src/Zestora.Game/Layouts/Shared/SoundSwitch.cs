/*
 * Builds a button, adds the control to the same object and wires the click to it, so callers get
 * the control, not the button.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game;

/// <summary>The combined music-and-effects switch: a round button whose icon shows the state.</summary>
public static class SoundSwitch
{
    public static SoundMusicButtonControll Build(LayoutContext ctx, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var button = UiButton.Build(ctx, parent, "SoundSwitch", GameAssets.ButtonSoundOn, position, size, anchor: anchor);
        var control = button.gameObject.AddComponent<SoundMusicButtonControll>();
        // Relies on UiButton.Build having put an Image on the button's own object.
        control.Music = button.GetComponent<Image>()!;
        button.onClick.AddListener(control.SwitchSound);
        return control;
    }
}
