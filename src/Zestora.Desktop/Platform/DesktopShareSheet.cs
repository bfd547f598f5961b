using Zestora.Engine;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The desktop's share sheet: there is no system one to hand a picture to, so the text goes to the
/// clipboard and the player is told, on the screen and on the console, where the picture was saved.
/// </summary>
internal sealed class DesktopShareSheet(GameArt art) : IShareSheet
{
    public const string ConsolePrefix = "Shared picture saved: ";

    public void Share(string filePath, string subject, string text)
    {
        var copied = SdlClipboard.TrySetText(text);
        Console.WriteLine(ConsolePrefix + filePath);
        ShareNotice.Show(art, filePath, copied);
    }
}
