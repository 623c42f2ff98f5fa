/*
 * Checks that LogText.Outside turns outside text into one line, with breaks and control characters
 * escaped and long text cut.
 */
namespace SteelWarden.Platform.Tests.Core;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("https://example.org/a?b=c", "https://example.org/a?b=c")]
    [InlineData("javascript:x\n[frame 9] error: fake", "javascript:x\\n[frame 9] error: fake")]
    [InlineData("a\r\nb\tc\u0000d\u2028e\u001b[31m", "a\\r\\nb\\tc\\u0000d\\u2028e\\u001b[31m")]
    [InlineData("Гра", "Гра")]
    public void Outside_text_becomes_one_line_with_its_control_characters_escaped(string text, string expected)
        => Assert.Equal(expected, LogText.Outside(text));

    [Fact]
    public void Outside_text_is_cut_to_a_sane_length_and_says_how_much_was_left_out()
    {
        // 10,001 characters go in and 9701 are reported left out, so 300 are kept. The line break
        // counts as one character, not as its two-character escape.
        string s = LogText.Outside(new string('x', 10_000) + "\n");
        Assert.StartsWith(new string('x', LogText.MaxLength), s);
        Assert.EndsWith("... (9701 more characters)", s);
        Assert.Equal("(none)", LogText.Outside(null));
    }
}
