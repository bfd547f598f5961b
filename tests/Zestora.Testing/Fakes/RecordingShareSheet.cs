/*
 * Keeps each share's arguments in call order for tests to check, and opens nothing.
 */
using Zestora.Engine;

namespace Zestora.Testing;

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string FilePath, string Subject, string Text)> Shares { get; } = new();

    public void Share(string filePath, string subject, string text) => Shares.Add((filePath, subject, text));
}
