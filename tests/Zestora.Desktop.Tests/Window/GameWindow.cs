namespace Zestora.Desktop.Tests.Window;

/// <summary>Where the game's window is on the X screen, and its size, in pixels.</summary>
public readonly record struct GameWindow(string Id, int X, int Y, int Width, int Height);
