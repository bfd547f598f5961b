namespace Zestora.Engine;

/// <summary>The platform the game runs on, as the game's platform checks name it.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    Android,
}
