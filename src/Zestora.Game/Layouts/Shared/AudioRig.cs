using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The process-wide audio objects under one holder: the effects, the music and the switch icons.
/// Every screen builds them, so whichever screen opens first provides them; on later screens the
/// holder and each controller find the first ones alive and remove themselves.
/// </summary>
public static class AudioRig
{
    public static GameObject Build(LayoutContext ctx)
    {
        var holder = new GameObject("AudioHolder");
        holder.AddComponent<TraverseScreenScript>();

        var effects = Child(holder, "SoundController");
        var effectsSource = effects.AddComponent<AudioSource>();
        effectsSource.playOnAwake = false;
        var sound = effects.AddComponent<SoundController>();
        sound.audiosource = effectsSource;
        sound.SoundClips = ctx.Art.Clips(GameAssets.Effects);

        var music = Child(holder, "MusicController");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.playOnAwake = false;
        musicSource.loop = true;
        var controller = music.AddComponent<MusicController>();
        controller.audiosource = musicSource;
        controller.MusicClips = ctx.Art.Clips(GameAssets.MusicTracks);
        musicSource.volume = controller.MusicVolume;

        var icons = Child(holder, "ButtonActionController").AddComponent<ButtonActionController>();
        icons.ButtonSprite = Array.ConvertAll(GameAssets.SwitchIcons, path => ctx.Art.Sprite(path));
        return holder;
    }

    private static GameObject Child(GameObject holder, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, worldPositionStays: false);
        return go;
    }
}
