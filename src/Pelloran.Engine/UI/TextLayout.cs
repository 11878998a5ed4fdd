namespace Pelloran.Engine;

/// <summary>Line breaking: at spaces, at explicit newlines, and on either side of a wide (CJK) character.</summary>
internal static class TextLayout
{
    public static List<string> Lines(string text, Font? font, float size, float width, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, font, size, width, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string p, Font? font, float size, float width, List<string> into)
    {
        if (p.Length == 0) { into.Add(""); return; }
        var line = new System.Text.StringBuilder();
        float lineWidth = 0;
        bool wrapped = false;
        int i = 0;
        while (i < p.Length)
        {
            // One token: a run of spaces, one wide character, or a run of other characters.
            int start = i;
            if (p[i] == ' ') while (i < p.Length && p[i] == ' ') i++;
            else if (TextMetrics.IsWide(p[i]) || char.IsHighSurrogate(p[i])) { i++; if (i < p.Length && char.IsLowSurrogate(p[i])) i++; }
            else while (i < p.Length && p[i] != ' ' && !TextMetrics.IsWide(p[i]) && !char.IsHighSurrogate(p[i])) i++;
            var token = p[start..i];
            float w = TextMetrics.Width(font, token, size);
            if (token[0] == ' ')
            {
                // Spaces never start a wrapped line.
                if (line.Length == 0 && wrapped) continue;
                line.Append(token); lineWidth += w;
                continue;
            }
            // Closing punctuation never starts a line: it hangs at the end of the one before.
            if (lineWidth + w <= width + 0.01f || (line.Length > 0 && token.Length == 1 && IsClosingPunctuation(token[0])))
            {
                line.Append(token); lineWidth += w;
                continue;
            }
            if (line.ToString().Trim(' ').Length > 0)
            {
                into.Add(line.ToString().TrimEnd(' '));
                line.Clear(); lineWidth = 0; wrapped = true;
            }
            if (w <= width + 0.01f) { line.Append(token); lineWidth = w; continue; }
            // A word longer than the line: break it between characters.
            foreach (var ch in token)
            {
                float cw = TextMetrics.Width(font, ch.ToString(), size);
                if (line.Length > 0 && lineWidth + cw > width + 0.01f)
                {
                    into.Add(line.ToString());
                    line.Clear(); lineWidth = 0; wrapped = true;
                }
                line.Append(ch); lineWidth += cw;
            }
        }
        into.Add(line.ToString().TrimEnd(' '));
    }

    private static bool IsClosingPunctuation(char c) => "，。、；：？！）」』】》〉”’,.;:?!)".Contains(c);
}
