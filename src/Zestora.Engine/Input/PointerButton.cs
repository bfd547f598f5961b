namespace Zestora.Engine;

/// <summary>Which button a pointer event is for; the host's mouse buttons 0, 1 and 2.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
