namespace Driftwood.Engine;

/// <summary>
/// Measures text in the units of the font size it is given (a 20-unit font measured at 20 gives canvas units).
/// The desktop sets one backed by its real font; headless runs use <see cref="EstimatedTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold);
    /// <summary>The distance between the tops of two lines.</summary>
    float LineHeight(int fontSize);
}

/// <summary>Widths without a font: 0.55 em for a Latin character, 1 em for a CJK or full-width one.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float em = 0;
        foreach (var c in text)
        {
            if (char.IsLowSurrogate(c)) continue; // the pair counts once, by its high half
            em += TextLayout.IsWide(c) || char.IsHighSurrogate(c) ? 1f : 0.55f;
        }
        return em * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(int fontSize) => fontSize * 1.2f;
}

/// <summary>One laid-out line of a <see cref="Text"/>, with its width in the element's units.</summary>
public readonly record struct TextLine(string text, float width);

/// <summary>Breaking text into lines that fit a width: at spaces, and anywhere next to a CJK character.</summary>
internal static class TextLayout
{
    public static bool IsWide(char c)
        => c >= '\u2E80' && c <= '\u9FFF' || c >= '\uAC00' && c <= '\uD7AF' || c >= '\uF900' && c <= '\uFAFF'
           || c >= '\uFF00' && c <= '\uFF60' || c >= '\uFFE0' && c <= '\uFFE6';

    /// <summary>Counts the lines of <paramref name="s"/> at a width (infinity: no wrapping), adding them to <paramref name="into"/> when given.</summary>
    public static int Break(string s, float maxWidth, ITextMeasurer m, int size, bool bold, List<TextLine>? into, out float widest)
    {
        int count = 0;
        widest = 0;
        int ps = 0;
        while (true)
        {
            int pe = s.IndexOf('\n', ps);
            if (pe < 0) pe = s.Length;
            int end = pe > ps && s[pe - 1] == '\r' ? pe - 1 : pe;
            count += BreakParagraph(s, ps, end, maxWidth, m, size, bold, into, ref widest);
            if (pe >= s.Length) return count;
            ps = pe + 1;
        }
    }

    private static int BreakParagraph(string s, int ps, int pe, float maxWidth, ITextMeasurer m, int size, bool bold,
        List<TextLine>? into, ref float widest)
    {
        int count = 0;
        int start = ps;
        while (true)
        {
            int lineEnd = -1; // where the line may end, exclusive
            int i = start;
            if (!float.IsPositiveInfinity(maxWidth))
            {
                for (; i < pe; i++)
                {
                    char c = s[i];
                    if (c == ' ') { lineEnd = i; continue; }
                    if (i > start && (IsWide(c) || IsWide(s[i - 1]))) lineEnd = i;
                    if (i > start && m.MeasureWidth(s.AsSpan(start, i + 1 - start), size, bold) > maxWidth)
                    {
                        if (lineEnd <= start) lineEnd = i; // one long word: cut it here
                        break;
                    }
                }
            }
            else i = pe;
            bool last = i >= pe;
            int stop = last ? pe : lineEnd;
            Emit(s, start, stop, m, size, bold, into, ref widest);
            count++;
            if (last) return count;
            start = stop;
            while (start < pe && s[start] == ' ') start++;
            if (start >= pe) return count;
        }
    }

    private static void Emit(string s, int start, int stop, ITextMeasurer m, int size, bool bold, List<TextLine>? into, ref float widest)
    {
        while (stop > start && s[stop - 1] == ' ') stop--;
        float w = m.MeasureWidth(s.AsSpan(start, stop - start), size, bold);
        if (w > widest) widest = w;
        into?.Add(new TextLine(s.Substring(start, stop - start), w));
    }
}
