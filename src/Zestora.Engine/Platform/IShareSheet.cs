namespace Zestora.Engine;

/// <summary>The system's share sheet: one file with a subject and a text.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}
