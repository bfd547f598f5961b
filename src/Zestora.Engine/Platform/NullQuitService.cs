namespace Zestora.Engine;

/// <summary>For hosts that own their own lifetime (tests, tools): a quit request is ignored.</summary>
public sealed class NullQuitService : IQuitService
{
    public void Quit()
    {
    }
}
