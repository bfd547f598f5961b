namespace Zestora.Engine;

/// <summary>No share sheet on this platform: sharing does nothing.</summary>
public sealed class NullShareSheet : IShareSheet
{
    public void Share(string filePath, string subject, string text)
    {
    }
}
