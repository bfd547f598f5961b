namespace Zestora.Engine;

/// <summary>Builds the object tree of one screen. Objects created inside <see cref="Build"/> belong to that screen.</summary>
public abstract class ScreenLayout
{
    public abstract string Name { get; }

    public abstract void Build(Scene scene);
}
