using Zestora.Engine;

namespace Zestora.Game;

/// <summary>On each level marker: which level it stands for, and whether that level is locked.</summary>
public class MapInf : Behaviour
{
    public int Level;

    public bool Locked;
}
