using Zestora.Engine;

namespace Zestora.Game;

/// <summary>A marker with no behaviour: the object that carries it is unaffected.</summary>
public class DisableGameobject : Behaviour
{
}
