/*
 * Turns a string with inline tags into positioned runs ready to draw, or into the bare text.
 * Tokenize walks the string and has TryTag apply each tag to the current style, which gives tokens
 * carrying the style they were written in. Layout cuts those tokens into words, groups the words
 * into lines and places them, with MeasureTabular and AddTabular agreeing on the width of a digit.
 * The working lists belong to the thread and are cleared on each use, so a token list holds only
 * until the next Plain or Layout call on that thread.
 */
using System.Globalization;
using Pelora.Host.Graphics;
using Pelora.Host.Platform;

namespace Pelora.Host.Widgets;

public enum TextAlign : byte { Left, Center, Right }

/// <summary>A piece of laid-out text: a run of characters in one style, or an inline icon.</summary>
public readonly record struct TextRun(float X, float Baseline, string Text, float Size, bool Bold, Color Color, int Sprite = -1, int FirstChar = 0)
{
    /// <summary>
    /// Zero is a valid icon index, so -1 marks a run of text.
    /// </summary>
    public bool IsSprite => Sprite >= 0;
}

/// <summary>Rich text laid out into lines.</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Layout clears and refills this same list when it is handed an existing layout, so whoever
    /// holds on to the list sees its contents change.
    /// </summary>
    public List<TextRun> Runs { get; } = [];
    /// <summary>
    /// The widest line, with trailing spaces on the last word of each line left out.
    /// </summary>
    public float Width { get; internal set; }
    /// <summary>
    /// Each line but the last adds its size times the line spacing, and the last ends at its
    /// descent. Two lines of size 10 at spacing 1.2 come to 12 plus one ascent and one descent.
    /// </summary>
    public float Height { get; internal set; }
    /// <summary>
    /// Spaces count and an icon counts as one, while line breaks and pos tags add nothing.
    /// FirstChar on the runs is numbered the same way.
    /// </summary>
    public int CharacterCount { get; internal set; }

    /// <summary>The size the text was laid out at, after shrinking to fit.</summary>
    public float FontSize { get; internal set; }
}

/// <summary>
/// Parses and lays out rich text: sprite, colour (3, 6 and 8 digits), alpha, size (absolute and percent),
/// pos, b and align tags. Unmatched closing tags and unknown tags are dropped, never shown.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Alpha is held apart from the colour so that a colour tag inside an alpha tag keeps the fade.
    /// Layout multiplies the two when it makes a run.
    /// </summary>
    private readonly record struct Style(float Size, bool Bold, Color Color, float Alpha);

    private enum TokenKind { Text, Sprite, Break, Pos }

    /// <summary>
    /// Carries a copy of the style and alignment in force when it was made, so later tags cannot
    /// reach back to it. Text is empty for all kinds but Text.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, string Text, Style Style, TextAlign Align, int Sprite = -1, float Pos = 0, bool PosPercent = false);

    // A counter is laid out anew each time its number changes, many times a second: the working lists are kept.
    private sealed class Scratch
    {
        public readonly List<Token> Tokens = [];
        public readonly List<(Token Token, float Width)> Words = [], Placed = [];
        public readonly List<int> LineStarts = [];
        public readonly Stack<float> Sizes = new(), Alphas = new();
        public readonly Stack<Color> Colors = new();
        public readonly Stack<bool> Bolds = new();
        public readonly System.Text.StringBuilder Text = new();
    }

    /// <summary>
    /// Has no initializer, since one would run on a single thread; Plain and Layout each create it
    /// on first use.
    /// </summary>
    [ThreadStatic] private static Scratch? _scratch;

    // Numbers lay out a run for each digit: runs of one character share their strings.
    private static readonly string[] OneChar = [.. Enumerable.Range(0, 128).Select(c => ((char)c).ToString())];

    /// <summary>
    /// Avoids a new string where it can: the whole text is returned as it is, and a single ASCII
    /// character comes from the shared table.
    /// </summary>
    private static string Slice(string text, int start, int length) =>
        length == text.Length ? text : length == 1 && text[start] < OneChar.Length ? OneChar[text[start]] : text.Substring(start, length);

    /// <summary>The text a player reads, tags removed.</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder();
        // The style passed in does not affect the result, because only text and breaks are read.
        // Icons and pos tokens are skipped.
        foreach (var t in Tokenize(text, new Style(10, false, Color.White, 1), TextAlign.Left, _scratch ??= new Scratch()))
            if (t.Kind == TokenKind.Text) sb.Append(t.Text);
            else if (t.Kind == TokenKind.Break) sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Lays the text out, into a layout of the caller's to refill when one is given.</summary>
    public static TextLayout Layout(string text, float size, bool bold, Color color, TextAlign align, float maxWidth, bool wrap, ITextMeasurer measurer,
        float lineSpacing = 1.2f, TextLayout? into = null)
    {
        var layout = into ?? new TextLayout();
        // A reused layout still holds its last runs, and the passes below only append.
        layout.Runs.Clear();
        layout.FontSize = size;
        var scratch = _scratch ??= new Scratch();
        var tokens = Tokenize(text, new Style(size, bold, color, 1), align, scratch);

        // Words: break text tokens at spaces so that lines can wrap between them.
        var words = scratch.Words;
        words.Clear();
        foreach (var t in tokens)
        {
            // An icon takes 1.1 times its size, so one of size 20 advances the line by 22. Breaks
            // and pos tokens have no width but must stay in order among the words.
            if (t.Kind != TokenKind.Text) { words.Add((t, t.Kind == TokenKind.Sprite ? t.Style.Size * 1.1f : 0)); continue; }
            int start = 0;
            // Runs one step past the end so that the last word is closed without a copy of the
            // code after the loop.
            for (int i = 0; i <= t.Text.Length; i++)
            {
                if (i == t.Text.Length || t.Text[i] == ' ')
                {
                    // The space stays with the word before it: "ab cd" becomes "ab " and "cd", and
                    // a second space in a row becomes a word of its own.
                    int end = i < t.Text.Length ? i + 1 : i;
                    if (end > start)
                    {
                        var piece = Slice(t.Text, start, end - start);
                        words.Add((t with { Text = piece }, MeasureTabular(piece, t.Style, measurer)));
                    }
                    start = end;
                }
            }
        }

        // Lines: the words in order, and where each line starts among them.
        var placed = scratch.Placed;
        var starts = scratch.LineStarts;
        placed.Clear();
        starts.Clear();
        // There is one line from the start, so empty text still gets the height of a line.
        starts.Add(0);
        float lineWidth = 0;
        foreach (var w in words)
        {
            // The break itself is not placed. Two breaks in a row record the same start twice,
            // which gives an empty line between them.
            if (w.Token.Kind == TokenKind.Break) { starts.Add(placed.Count); lineWidth = 0; continue; }
            // A trailing space must not push its word to the next line, so the fit is tested
            // without it while the full width is added afterwards.
            float trimmed = w.Token.Kind == TokenKind.Text ? MeasureTabular(w.Token.Text.TrimEnd(' '), w.Token.Style, measurer) : w.Width;
            // The count check lets a word wider than the line stand alone instead of leaving an
            // empty line before it. Half a unit of slack absorbs rounding: at a maximum of 100, a
            // line of 60 still takes a word of 40.4.
            if (wrap && placed.Count > starts[^1] && lineWidth + trimmed > maxWidth + 0.5f)
            {
                starts.Add(placed.Count);
                lineWidth = 0;
            }
            placed.Add(w);
            lineWidth += w.Width;
        }

        float y = 0;
        int chars = 0;
        float widest = 0;
        for (int li = 0; li < starts.Count; li++)
        {
            int first = starts[li], end = li + 1 < starts.Count ? starts[li + 1] : placed.Count;
            // Starts from the base size, so smaller text does not squeeze a line, while one larger
            // word raises the whole line. With base 20 and a word of 30, the line is laid out at
            // 30.
            float lineSize = size;
            for (int i = first; i < end; i++) lineSize = MathF.Max(lineSize, placed[i].Token.Style.Size);
            float ascent = measurer.Ascent(lineSize);
            float baseline = y + ascent;
            // Trailing blanks do not count for alignment.
            float width = 0;
            for (int i = first; i < end; i++)
                width += i == end - 1 && placed[i].Token.Kind == TokenKind.Text
                    ? MeasureTabular(placed[i].Token.Text.TrimEnd(' '), placed[i].Token.Style, measurer)
                    : placed[i].Width;
            // The first token decides for the whole line, so an align tag further along takes
            // effect from the next line. An empty line has no token and uses the caller's
            // alignment.
            var lineAlign = end > first ? placed[first].Token.Align : align;
            // With a maximum of 200 and a line of 80, centred text starts at 60 and right-aligned
            // text at 120.
            float x = lineAlign switch
            {
                TextAlign.Center => (maxWidth - width) / 2,
                TextAlign.Right => maxWidth - width,
                _ => 0,
            };
            // An infinite width would put the start at infinity, so the line is set around zero
            // instead: centred text straddles it and right-aligned text ends there.
            if (!wrap && lineAlign != TextAlign.Left && float.IsInfinity(maxWidth)) x = lineAlign == TextAlign.Center ? -width / 2 : -width;
            float lineStart = x;
            for (int i = first; i < end; i++)
            {
                var (t, w) = placed[i];
                // A percentage is a share of the width the text may take.
                if (t.Kind == TokenKind.Pos) { x = lineStart + (t.PosPercent ? (float.IsInfinity(maxWidth) ? 0 : maxWidth * t.Pos / 100) : t.Pos); continue; }
                var c = t.Style.Color.WithAlpha(t.Style.Color.A * t.Style.Alpha);
                if (t.Kind == TokenKind.Sprite)
                {
                    // The icon is inset by half of the extra tenth in its width, which leaves
                    // equal space on both sides.
                    layout.Runs.Add(new TextRun(x + t.Style.Size * 0.05f, baseline, "", t.Style.Size, false, c, t.Sprite, chars));
                    chars++;
                }
                else
                {
                    // AddTabular does not hand back its end position. The advance below uses the
                    // width stored from MeasureTabular, so both methods must step through the text
                    // alike.
                    AddTabular(layout.Runs, t.Text, x, baseline, t.Style, c, chars, measurer);
                    chars += t.Text.Length;
                }
                x += w;
            }
            widest = MathF.Max(widest, width);
            y += lineSize * lineSpacing;
            // Replaces the spacing just added, so no empty gap is left under the last line.
            if (li == starts.Count - 1) y = baseline + measurer.Descent(lineSize);
        }
        layout.Width = widest;
        layout.Height = y;
        layout.CharacterCount = chars;
        return layout;
    }

    // Digits take the width of a zero, so changing numbers do not jiggle.
    private static float MeasureTabular(string text, Style s, ITextMeasurer m)
    {
        // Text between digits is measured in whole stretches and each digit adds this fixed width.
        // If a zero is 10 wide, "a1b" measures as a, plus 10, plus b.
        float digit = m.Measure("0", s.Size, s.Bold);
        float w = 0;
        int runStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || char.IsAsciiDigit(text[i]))
            {
                if (i > runStart) w += m.Measure(text.AsSpan(runStart, i - runStart), s.Size, s.Bold);
                if (i < text.Length) w += digit;
                runStart = i + 1;
            }
        }
        return w;
    }

    /// <summary>
    /// Emits one run for each stretch without digits and one for each digit, advancing exactly as
    /// MeasureTabular counts. With firstChar 5, "lv 12" gives runs starting at characters 5, 8 and
    /// 9.
    /// </summary>
    private static void AddTabular(List<TextRun> runs, string text, float x, float baseline, Style s, Color c, int firstChar, ITextMeasurer m)
    {
        float digit = m.Measure("0", s.Size, s.Bold);
        int runStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || char.IsAsciiDigit(text[i]))
            {
                if (i > runStart)
                {
                    var piece = Slice(text, runStart, i - runStart);
                    runs.Add(new TextRun(x, baseline, piece, s.Size, s.Bold, c, -1, firstChar + runStart));
                    x += m.Measure(piece, s.Size, s.Bold);
                }
                if (i < text.Length)
                {
                    float w = m.Measure(text.AsSpan(i, 1), s.Size, s.Bold);
                    // A narrow digit is centred in its cell: one 4 wide in a cell of 10 is shifted
                    // by 3, and the pen still moves by 10.
                    runs.Add(new TextRun(x + (digit - w) / 2, baseline, Slice(text, i, 1), s.Size, s.Bold, c, -1, firstChar + i));
                    x += digit;
                }
                runStart = i + 1;
            }
        }
    }

    /// <summary>
    /// Returns the list held in scratch, not a copy. The stacks are emptied too, so a tag left open
    /// in one text cannot leak into the next.
    /// </summary>
    private static List<Token> Tokenize(string text, Style baseStyle, TextAlign baseAlign, Scratch scratch)
    {
        var (tokens, sizes, colors, alphas, bolds, sb) = (scratch.Tokens, scratch.Sizes, scratch.Colors, scratch.Alphas, scratch.Bolds, scratch.Text);
        tokens.Clear();
        sizes.Clear();
        colors.Clear();
        alphas.Clear();
        bolds.Clear();
        sb.Clear();
        var style = baseStyle;
        var align = baseAlign;

        // Stamps the pending characters with the style in force now, so it has to run before a
        // style change takes hold.
        void Flush()
        {
            if (sb.Length == 0) return;
            // Only a text without tags comes through whole.
            tokens.Add(new Token(TokenKind.Text, sb.Length == text.Length ? text : sb.ToString(), style, align));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { Flush(); tokens.Add(new Token(TokenKind.Break, "", style, align)); i++; continue; }
            // A backslash followed by the letter n, as two separate characters, also breaks the
            // line.
            if (ch == '\\' && i + 1 < text.Length && text[i + 1] == 'n') { Flush(); tokens.Add(new Token(TokenKind.Break, "", style, align)); i += 2; continue; }
            if (ch == '<')
            {
                // Without a closing bracket there is no tag, and the opening bracket falls through
                // to be shown as text.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    // Keeps ordinary comparisons readable: brackets around "5", or around words
                    // with a space such as "b or c", stay in the text, while an unknown single
                    // word is dropped.
                    bool looksLikeTag = !tag.IsEmpty && (char.IsAsciiLetter(tag[0]) || tag[0] is '/' or '#');
                    // TryTag changes both by reference, so the old values are kept to flush the
                    // text that came before the tag.
                    var (styleBefore, alignBefore) = (style, align);
                    if (TryTag(tag, ref style, ref align, baseStyle, baseAlign, sizes, colors, alphas, bolds, out var sprite, out var pos, out _, out var percent))
                    {
                        // The text before the tag keeps the style it was written in.
                        var (styleAfter, alignAfter) = (style, align);
                        (style, align) = (styleBefore, alignBefore);
                        Flush();
                        (style, align) = (styleAfter, alignAfter);
                        if (sprite >= 0) tokens.Add(new Token(TokenKind.Sprite, "", style, align, sprite));
                        if (pos is { } p) tokens.Add(new Token(TokenKind.Pos, "", style, align, Pos: p, PosPercent: percent));
                        i = close + 1;
                        continue;
                    }
                    // A tag we do not know is dropped: a player never sees markup.
                    if (looksLikeTag && !tag.Contains(' ')) { i = close + 1; continue; }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return tokens;
    }

    /// <summary>
    /// Applies one tag, given without its brackets, and returns false if it is not understood. Each
    /// failing path returns before style, align or a stack is touched, and Tokenize relies on that
    /// because it restores nothing on failure.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref Style style, ref TextAlign align, Style baseStyle, TextAlign baseAlign,
        Stack<float> sizes, Stack<Color> colors, Stack<float> alphas, Stack<bool> bolds, out int sprite, out float? pos, out bool known, out bool percent)
    {
        sprite = -1;
        pos = null;
        percent = false;
        known = true;
        if (tag.IsEmpty) { known = false; return false; }
        // Eight characters hold the longest name matched here. Lower gives an empty span for
        // anything longer, which falls to the default case.
        Span<char> lowered = stackalloc char[8];
        bool closing = tag[0] == '/';
        if (closing)
        {
            // A closing tag may repeat its value, as "</align=center>" does.
            var name = tag[1..].Trim();
            if (name.IndexOf('=') is var at and >= 0) name = name[..at].TrimEnd();
            switch (Lower(name, lowered))
            {
                // Closing goes back to the value saved by the opening tag, so size 20 returns
                // after an inner size 30 ends. With nothing saved, the base value applies.
                case "color": style = style with { Color = colors.Count > 0 ? colors.Pop() : baseStyle.Color }; return true;
                case "size": style = style with { Size = sizes.Count > 0 ? sizes.Pop() : baseStyle.Size }; return true;
                case "alpha": style = style with { Alpha = alphas.Count > 0 ? alphas.Pop() : 1 }; return true;
                case "b": style = style with { Bold = bolds.Count > 0 ? bolds.Pop() : baseStyle.Bold }; return true;
                // Alignment has no stack: closing it returns to the base alignment however deeply
                // it was nested.
                case "align": align = baseAlign; return true;
                case "pos": return true;
                default: known = false; return false;
            }
        }
        if (tag[0] == '#')
        {
            if (!Color.TryHex(tag, out var c)) { known = false; return false; }
            // A bare hex tag shares the colour stack, so a closing color tag ends it like any
            // other colour.
            colors.Push(style.Color);
            style = style with { Color = c };
            return true;
        }
        int eq = tag.IndexOf('=');
        var key = Lower((eq < 0 ? tag : tag[..eq]).Trim(), lowered);
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"');
        switch (key)
        {
            case "b":
                // Saves the old value even when the text is already bold, so that nested opening
                // and closing tags stay paired.
                bolds.Push(style.Bold);
                style = style with { Bold = true };
                return true;
            case "sprite":
                // Icons are given by number. A name or a negative number fails here, and -1
                // remains to tell Tokenize that there is no icon.
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index >= 0) { sprite = index; return true; }
                known = false;
                return false;
            case "color":
                if (!Color.TryHex(value, out var col)) { known = false; return false; }
                colors.Push(style.Color);
                style = style with { Color = col };
                return true;
            case "alpha":
                if (value.StartsWith("#") && uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a))
                {
                    alphas.Push(style.Alpha);
                    // Sets the factor outright and does not multiply it with an outer alpha tag:
                    // #80 is 128, so about 0.5.
                    style = style with { Alpha = a / 255f };
                    return true;
                }
                known = false;
                return false;
            case "size":
                if (value.EndsWith("%") && float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct))
                {
                    sizes.Push(style.Size);
                    // The percentage is of the base size, not of the current one: 150% over a base
                    // of 20 gives 30 even inside a size 40 tag.
                    style = style with { Size = baseStyle.Size * pct / 100f };
                    return true;
                }
                // TrimEnd strips any trailing p and x characters, so both 24 and 24px read as 24.
                if (float.TryParse(value.TrimEnd("px"), NumberStyles.Float, CultureInfo.InvariantCulture, out var abs))
                {
                    sizes.Push(style.Size);
                    style = style with { Size = abs };
                    return true;
                }
                known = false;
                return false;
            case "align":
                switch (Lower(value, stackalloc char[8]))
                {
                    case "left": align = TextAlign.Left; return true;
                    case "center": align = TextAlign.Center; return true;
                    case "right": align = TextAlign.Right; return true;
                    default: known = false; return false;
                }
            case "pos":
                // The unit is cut off for parsing, so the percent flag is read from the untrimmed
                // value.
                if (float.TryParse(value.TrimEnd("%").TrimEnd("px"), NumberStyles.Float, CultureInfo.InvariantCulture, out var p)) { pos = p; percent = value.EndsWith('%'); return true; }
                known = false;
                return false;
            default:
                known = false;
                return false;
        }
    }

    // Tag names and values are matched whatever their case, without making strings; a longer word is no tag of ours.
    private static ReadOnlySpan<char> Lower(ReadOnlySpan<char> word, Span<char> buffer) =>
        word.ToLowerInvariant(buffer) is var n and >= 0 ? buffer[..n] : [];
}
