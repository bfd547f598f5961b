namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// A walk through the window that exists to take the README's pictures: it runs only when
/// ZESTORA_SCREENSHOTS names a folder for them (and a display can be had), since the window tests
/// already judge each of those screens.
/// </summary>
public sealed class ReadmePicturesFactAttribute : FactAttribute
{
    public ReadmePicturesFactAttribute()
    {
        if (XServer.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (ReadmePictures.Folder is null)
        {
            Skip = $"takes the README's pictures only when {ReadmePictures.Variable} names a folder for them (tools/readme-screenshots)";
        }
    }
}
