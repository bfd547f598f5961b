/*
 * Checks TextWrap.Lines with '/' and ' ' as break characters: a space at a break is dropped, a
 * slash stays at the end of its line.
 */
namespace Zestora.Engine.Tests.Rendering;

public sealed class TextWrapTests
{
    /// <summary>
    /// In the last row "/aaaa" fills the 5 columns whole; the slash that opens a line does not
    /// leave it alone there.
    /// </summary>
    [Theory]
    [InlineData("The disk it is on is full.", 34, "The disk it is on is full.")]
    [InlineData("Free some space on that disk, then start the game again.", 20, "Free some space on\nthat disk, then\nstart the game\nagain.")]
    [InlineData("/home/player/.local/share/zestora/server.db", 20, "/home/player/.local/\nshare/zestora/\nserver.db")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 10, "abcdefghij\nklmnopqrst\nuvwxyz")]
    [InlineData("/aaaa/bbbb/cccc", 5, "/aaaa\n/bbbb\n/cccc")]
    public void Text_is_wrapped_after_a_break_character_and_no_line_is_longer_than_its_columns(string text, int columns, string wrapped)
    {
        var lines = TextWrap.Lines(text, columns, '/', ' ');

        Assert.Equal(wrapped, lines);
        // The lower bound of 1 rejects empty lines too.
        Assert.All(lines.Split('\n'), line => Assert.InRange(line.Length, 1, columns));
    }
}
