using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Townbus.Engine.Platform;

/// <summary>
/// Text from outside the game (a file's key, an address a page asked for) as it may appear in a log
/// line: on one line, with control characters escaped, cut short when it is long.
/// </summary>
public static class LogText
{
    public const int MaxQuotedChars = 200;

    /// <summary>The text in double quotes, JSON-escaped, at most <paramref name="maxChars"/> characters of it.</summary>
    public static string Quote(string? text, int maxChars = MaxQuotedChars)
    {
        if (text is null) return "null";
        string cut = text.Length > maxChars ? text[..maxChars] + "…" : text;
        return "\"" + JsonEncodedText.Encode(cut, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"";
    }

    /// <summary>The line with every line break and other control character written as an escape, so one line stays one line.</summary>
    public static string OneLine(string line)
    {
        if (!line.Any(IsControl)) return line;
        var escaped = new StringBuilder(line.Length + 16);
        foreach (char c in line)
        {
            if (!IsControl(c)) escaped.Append(c);
            else escaped.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        }
        return escaped.ToString();
    }

    // Unicode's own line and paragraph separators break lines in editors and terminals as well.
    static bool IsControl(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
