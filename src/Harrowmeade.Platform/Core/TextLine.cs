namespace Harrowmeade.Platform;

/// <summary>Outside text (an exception's message, a native library's log) put on one line of a log or a header.</summary>
public static class TextLine
{
    /// <summary>
    /// The text with its line breaks turned to spaces, so a message of several lines cannot break the one-line
    /// records that scripts and readers split on; null is empty.
    /// </summary>
    public static string Of(string? text) => (text ?? "").Replace('\r', ' ').Replace('\n', ' ');
}
