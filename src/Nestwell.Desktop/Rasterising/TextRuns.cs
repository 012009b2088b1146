using System;
using System.Collections.Generic;

namespace Nestwell.Desktop.Rasterising
{
    /// <summary>A stretch of text drawn with one face: the main face, or the fallback for what it lacks.</summary>
    public struct TextRun
    {
        public int start, length;
        public bool fallback;
        public TextRun(int start, int length, bool fallback) { this.start = start; this.length = length; this.fallback = fallback; }
        public override string ToString() => $"[{start},{length}{(fallback ? " fallback" : "")}]";
    }

    /// <summary>Splits text into runs by face, and finds where lines may break.</summary>
    public static class TextRuns
    {
        /// <summary>
        /// Cuts the text (whose own line breaks were already taken out) into runs: a character
        /// comes from the main face when it has the glyph, otherwise from the fallback. Spaces
        /// stay with the run they are in, so "日本 語" is one run.
        /// </summary>
        public static void Split(string text, int start, int length, Func<int, bool> mainHas, List<TextRun> runs)
        {
            runs.Clear();
            int end = start + length;
            int runStart = start; bool runFallback = false; bool open = false;
            for (int i = start; i < end;)
            {
                int cp = CodePointAt(text, i, out int width);
                bool fallback;
                if (cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0) fallback = open ? runFallback : false;
                else fallback = !mainHas(cp);
                if (!open) { runStart = i; runFallback = fallback; open = true; }
                else if (fallback != runFallback)
                {
                    runs.Add(new TextRun(runStart, i - runStart, runFallback));
                    runStart = i; runFallback = fallback;
                }
                i += width;
            }
            if (open) runs.Add(new TextRun(runStart, end - runStart, runFallback));
        }

        /// <summary>The code point at i; a lone surrogate reads as itself.</summary>
        public static int CodePointAt(string s, int i, out int width)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                width = 2;
                return char.ConvertToUtf32(c, s[i + 1]);
            }
            width = 1;
            return c;
        }

        /// <summary>Han, kana and full-width forms: a line may break on either side of these.</summary>
        public static bool BreaksAnywhere(int cp) =>
            (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

        /// <summary>Closing marks that must not start a line.</summary>
        public static bool NoBreakBefore(int cp) => "、。，．・：；？！」』）】〕〉》ーぁぃぅぇぉっゃゅょァィゥェォッャュョ,.!?:;)]}%".IndexOf((char)cp) >= 0 && cp < 0x10000;

        /// <summary>Opening marks that must not end a line.</summary>
        public static bool NoBreakAfter(int cp) => "「『（【〔〈《([{".IndexOf((char)cp) >= 0 && cp < 0x10000;
    }

    /// <summary>One laid-out line: where it starts in the text and how long it is (trailing spaces left out).</summary>
    public struct TextLine
    {
        public int start, length;
        public float width;
        public TextLine(int start, int length, float width) { this.start = start; this.length = length; this.width = width; }
        public override string ToString() => $"[{start},{length} w{width}]";
    }

    /// <summary>
    /// Greedy line breaking: the text's own line breaks always break; with wrapping, a line also
    /// breaks at a space, after a hyphen, slash or underscore (sprite keys), or beside a CJK
    /// character, when the next piece would pass the width.
    /// A word wider than the whole line stays whole (it overflows; best fit then shrinks it).
    /// </summary>
    public static class LineBreaker
    {
        /// <param name="measure">Width of text[start .. start + length).</param>
        public static void Break(string text, Func<int, int, float> measure, float maxWidth, bool wrap, List<TextLine> lines)
        {
            lines.Clear();
            int paraStart = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                int paraEnd = i > paraStart && text[i - 1] == '\r' ? i - 1 : i;
                BreakParagraph(text, paraStart, paraEnd, measure, maxWidth, wrap, lines);
                paraStart = i + 1;
            }
        }

        static void BreakParagraph(string text, int start, int end, Func<int, int, float> measure, float maxWidth, bool wrap, List<TextLine> lines)
        {
            if (!wrap || maxWidth <= 0)
            {
                int len = TrimEnd(text, start, end) - start;
                lines.Add(new TextLine(start, len, len > 0 ? measure(start, len) : 0));
                return;
            }
            int lineStart = start;
            int lastBreak = -1;      // where the next line would start when breaking at the last opportunity
            int i = start, prev = ' ';
            while (i < end)
            {
                int cp = TextRuns.CodePointAt(text, i, out int w);
                int next = i + w;
                // A break opportunity after this character?
                bool opportunity = false;
                if (next < end)
                {
                    int ncp = TextRuns.CodePointAt(text, next, out _);
                    if (cp == ' ' && ncp != ' ') opportunity = true;
                    else if ((cp == '-' || cp == '/' || cp == '_') && ncp != ' ' && cp != ncp && prev < 0x10000 && char.IsLetterOrDigit((char)prev)) opportunity = true;
                    else if ((TextRuns.BreaksAnywhere(cp) || TextRuns.BreaksAnywhere(ncp)) && ncp != ' ' && cp != ' '
                             && !TextRuns.NoBreakBefore(ncp) && !TextRuns.NoBreakAfter(cp)) opportunity = true;
                }
                int contentEnd = TrimEnd(text, lineStart, next);
                if (contentEnd > lineStart && measure(lineStart, contentEnd - lineStart) > maxWidth && lastBreak > lineStart)
                {
                    int lineEnd = TrimEnd(text, lineStart, lastBreak);
                    lines.Add(new TextLine(lineStart, lineEnd - lineStart, measure(lineStart, lineEnd - lineStart)));
                    lineStart = lastBreak;
                    lastBreak = -1;
                    i = lineStart;
                    prev = ' ';
                    continue;
                }
                if (opportunity) lastBreak = next;
                prev = cp;
                i = next;
            }
            int finalEnd = TrimEnd(text, lineStart, end);
            lines.Add(new TextLine(lineStart, finalEnd - lineStart, finalEnd > lineStart ? measure(lineStart, finalEnd - lineStart) : 0));
        }

        static int TrimEnd(string text, int start, int end)
        {
            while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\t' || text[end - 1] == '\r')) end--;
            return end;
        }
    }
}
