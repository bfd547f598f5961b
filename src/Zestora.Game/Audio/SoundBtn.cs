using Zestora.Engine;

namespace Zestora.Game;

/// <summary>Lets a button play the button sound: its click is bound to <see cref="SoundBtnClick"/>.</summary>
public class SoundBtn : Behaviour
{
    public void SoundBtnClick() => SoundController.Sound?.ButtonSound();
}
