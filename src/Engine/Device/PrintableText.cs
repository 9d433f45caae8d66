using System.Globalization;
using System.Text;

namespace Vexaldin.Engine.Device;

/// <summary>
/// Text that came from a file (a type name in a save, a path) made safe for one line of a terminal or the log:
/// control characters, line breaks, bidirectional overrides and lone surrogates are written as escapes
/// (\n, \x1B, \u202E), so nothing can start a second line or steer the terminal.
/// </summary>
public static class PrintableText
{
    public static string OneLine(string text, int maxLength = 4096)
    {
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (var i = 0; i < text.Length && sb.Length < maxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\0':
                    sb.Append("\\0");
                    break;
                case < ' ' or (>= '\u007F' and <= '\u009F'):
                    sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    break;
                default:
                    if (char.IsSurrogate(c) || IsInvisibleControl(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        if (sb.Length >= maxLength && maxLength > 1)
        {
            sb.Length = maxLength - 1;
            if (char.IsHighSurrogate(sb[^1]))
            {
                sb.Length--;
            }
            sb.Append('…');
        }
        return sb.ToString();
    }

    // line and paragraph separators, bidirectional embeddings, overrides and isolates, the byte-order mark
    private static bool IsInvisibleControl(char c) => c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E')
        or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C' or '\uFEFF';
}
