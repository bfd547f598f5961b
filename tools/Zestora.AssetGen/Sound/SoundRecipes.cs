/*
 * Pairs each asset path with a delegate that renders its WAV bytes only when called, matching
 * paths to sounds by array position.
 */
using Zestora.Game;

namespace Zestora.AssetGen.Sound;

/// <summary>Which synthesis makes which sound file of the catalog.</summary>
internal static class SoundRecipes
{
    public static IEnumerable<(string Path, Func<byte[]> Make)> All()
    {
        for (int i = 0; i < GameAssets.Effects.Length; i++)
        {
            var effect = EffectSounds.Table[i];
            yield return (GameAssets.Effects[i], () => WavWriter.Mono(effect(), Synth.Rate));
        }
        for (int i = 0; i < GameAssets.MusicTracks.Length; i++)
        {
            // A lambda that captured i would see its later value when called.
            int track = i;
            yield return (GameAssets.MusicTracks[i], () => WavWriter.Mono(Music.Track(track), Synth.Rate));
        }
    }
}
