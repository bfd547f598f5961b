namespace Zestora.Engine;

/// <summary>Creation order of drawables, the last tie-break of the drawing order.</summary>
internal static class RenderSerial
{
    private static long next;

    public static long Next() => Interlocked.Increment(ref next);
}
