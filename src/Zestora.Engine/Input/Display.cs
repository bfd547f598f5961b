namespace Zestora.Engine;

/// <summary>The size of the drawing surface in pixels, as the host reports it.</summary>
public static class Display
{
    public static int width => Engine.Current.DisplayWidth;

    public static int height => Engine.Current.DisplayHeight;

    /// <summary>Pixels per inch; 96 where the host can't tell.</summary>
    public static float dpi => Engine.Current.DisplayDpi;
}
