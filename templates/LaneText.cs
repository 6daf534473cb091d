/// <summary>Cuts the lane text of the level templates into lines and tokens. Every line of the text is a lane and
/// every token of a line one cell of it; empty lines and empty tokens are dropped. A text saved with "\r\n" (or
/// "\r") line ends, or with a leading byte-order mark, reads exactly as one with "\n" ends and no mark.</summary>
internal static class LaneText
{
    private const char ByteOrderMark = '\uFEFF';
    private static readonly char[] s_lineEnds = { '\n', '\r' };

    /// <summary>The non-empty lines of <paramref name="text"/>, in order.</summary>
    public static string[] Lines(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Array.Empty<string>();
        if (text[0] == ByteOrderMark) text = text.Substring(1);
        return text.Split(s_lineEnds, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The non-empty tokens of <paramref name="line"/>, cut at every character of
    /// <paramref name="separators"/>; without separators the whole line is one token.</summary>
    public static string[] Tokens(string line, string? separators)
    {
        // An empty separator array would make the split cut at white space instead.
        if (string.IsNullOrEmpty(separators)) return line.Length == 0 ? Array.Empty<string>() : new[] { line };
        return line.Split(separators.ToCharArray(), StringSplitOptions.RemoveEmptyEntries);
    }
}
