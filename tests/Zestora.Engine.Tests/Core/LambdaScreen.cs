/*
 * Builds a screen from a delegate, letting a test declare its objects inline.
 */
using Zestora.Engine;

namespace Zestora.Engine.Tests.Core;

public sealed class LambdaScreen(string name, Action<Scene> build) : ScreenLayout
{
    public override string Name => name;

    public override void Build(Scene scene) => build(scene);
}
