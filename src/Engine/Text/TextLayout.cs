/*
 * Splits text at line feeds, then wraps each paragraph greedily by measuring ever longer prefixes
 * with TextMetrics. Lines and widths are filled in step, so entry i of one belongs to entry i of
 * the other. Widths depend on the measurer installed at the time of the call.
 */
namespace Engine;

/// <summary>Breaks text into lines that fit a width: at spaces, between wide characters, and at "\n".</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/> and <paramref name="widths"/>; a <paramref name="maxWidth"/> of 0 or less never wraps.</summary>
    public static void Wrap(string text, Font? font, float size, float maxWidth, List<string> lines, List<float> widths)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(widths);
        lines.Clear();
        widths.Clear();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            WrapParagraph(text.AsSpan(start, end - start), font, size, maxWidth, lines, widths);
            // Checked after the paragraph is added, so empty text gives one empty line and "a\n"
            // gives two.
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void WrapParagraph(ReadOnlySpan<char> p, Font? font, float size, float maxWidth, List<string> lines, List<float> widths)
    {
        // Drops the carriage return of a "\r\n" ending.
        if (p.Length > 0 && p[^1] == '\r') p = p[..^1];
        if (maxWidth <= 0 || p.IsEmpty)
        {
            lines.Add(p.ToString());
            widths.Add(TextMetrics.Measure(font, p, size));
            return;
        }

        int lineStart = 0;
        while (lineStart < p.Length)
        {
            var rest = p[lineStart..];
            float full = TextMetrics.Measure(font, rest, size);
            if (full <= maxWidth)
            {
                lines.Add(rest.ToString());
                widths.Add(full);
                return;
            }

            // Longest prefix that fits; prefer ending at the last break opportunity inside it.
            int fit = 0;
            int lastBreak = -1;
            int i = 0;
            while (i < rest.Length)
            {
                // A surrogate pair is taken as one step, so a line does not end inside it.
                int step = char.IsHighSurrogate(rest[i]) && i + 1 < rest.Length ? 2 : 1;
                if (TextMetrics.Measure(font, rest[..(i + step)], size) > maxWidth) break;
                int cp = step == 2 ? char.ConvertToUtf32(rest[i], rest[i + 1]) : rest[i];
                // A break at a space cuts before it, a break at a wide character cuts after it.
                if (rest[i] == ' ') lastBreak = i;
                else if (TextMetrics.IsWide(cp)) lastBreak = i + step;
                i += step;
                fit = i;
            }

            // Taking at least one character guarantees progress.
            if (fit == 0) fit = char.IsHighSurrogate(rest[0]) && rest.Length > 1 ? 2 : 1; // a single character wider than the line
            // With "ab cd" and room for "ab c", fit is 4 and lastBreak 2, so the line is "ab" and
            // the next starts at "cd". A break at 0 is ignored, as it would cut nothing.
            int cut = lastBreak > 0 && lastBreak <= fit && fit < rest.Length ? lastBreak : fit;
            var line = rest[..cut].TrimEnd(' ');
            lines.Add(line.ToString());
            widths.Add(TextMetrics.Measure(font, line, size));
            lineStart += cut;
            while (lineStart < p.Length && p[lineStart] == ' ') lineStart++;
        }
    }
}
