using System.Text;

namespace Sightline.Engine.UI;

/// <summary>
/// Breaks a text into lines: at line feeds, and, when a width is given, at the last space that keeps the line
/// inside it (or before the character that overflows when the line has no space, which is how Chinese and
/// Japanese lines break; closing punctuation and small kana never start a line, they take the character before
/// them along). A word too long for the line is broken where it overflows and <see cref="BrokeWord"/> says so, so
/// a text can pick a smaller size. Spaces at a break are dropped. The result is kept until the inputs change.
/// </summary>
public sealed class TextLayout
{
    // PERF: the line list is reused; a text laid out again with the same inputs costs a comparison.
    private readonly List<TextLine> _lines = new(4);
    private string? _text;
    private Font? _font;
    private ITextMeasurer? _measurer;
    private float _fontSize = -1f;
    private float _lineSpacing;
    private float _maxWidth;

    public IReadOnlyList<TextLine> Lines => _lines;
    public int LineCount => _lines.Count;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>All lines, each as high as the line height times the spacing.</summary>
    public float Height { get; private set; }

    /// <summary>The size the text was laid out at (best fit may pick a smaller one than asked).</summary>
    public float FontSize => _fontSize;

    public float LineHeight { get; private set; }

    /// <summary>A word of a script written with spaces had to be broken inside (it is wider than the line).</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Chinese, Japanese kana and ideographs, and full-width forms: a line may break between any two of them.</summary>
    public static bool BreaksAnywhere(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Characters that must not begin a line: closing brackets and punctuation, small kana, the long-vowel mark.</summary>
    public static bool NoLineStart(int c) => c switch
    {
        '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕'
            or '…' or 'ー' or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ'
            or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or '々' or ',' or '.' or '!' or '?' or ':' or ';' or ')' => true,
        _ => false,
    };
    /// <summary>Lays the text out; <paramref name="maxWidth"/> infinite means no wrapping.</summary>
    public void Compute(string text, Font? font, float fontSize, float lineSpacing, float maxWidth, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        if (ReferenceEquals(text, _text) && font == _font && fontSize == _fontSize && lineSpacing == _lineSpacing
            && maxWidth == _maxWidth && ReferenceEquals(measurer, _measurer))
            return;
        _text = text;
        _font = font;
        _fontSize = fontSize;
        _lineSpacing = lineSpacing;
        _maxWidth = maxWidth;
        _measurer = measurer;
        Build(text, font, fontSize, maxWidth, measurer);
        LineHeight = measurer.LineHeight(font, fontSize) * lineSpacing;
        Height = _lines.Count * LineHeight;
    }

    /// <summary>Forgets the inputs so the next <see cref="Compute"/> lays out again (the measurer's metrics changed).</summary>
    public void Invalidate() => _text = null;

    private void Build(string text, Font? font, float size, float maxWidth, ITextMeasurer m)
    {
        _lines.Clear();
        Width = 0f;
        BrokeWord = false;
        if (text.Length == 0)
            return;
        var wrap = !float.IsPositiveInfinity(maxWidth);
        var lineStart = 0;
        var lineWidth = 0f;
        var spaceAt = -1;            // index of the last space on this line
        var widthBeforeSpace = 0f;
        var spaceAdvance = 0f;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var len) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                len = 1;
            }
            var c = rune.Value;
            if (c == '\r')
            {
                i += len;
                continue;
            }
            var advance = c == '\n' ? 0f : m.Advance(font, c, size);
            var overflows = wrap && i > lineStart && lineWidth + advance > maxWidth;
            if (c == '\n' || (c == ' ' && overflows))
            {
                // A line break, or a space that no longer fits: the line ends here and the character is dropped.
                Add(lineStart, i - lineStart, lineWidth);
                i += len;
                lineStart = i;
                lineWidth = 0f;
                spaceAt = -1;
                continue;
            }
            if (overflows)
            {
                if (spaceAt > lineStart)
                {
                    Add(lineStart, spaceAt - lineStart, widthBeforeSpace);
                    lineWidth -= widthBeforeSpace + spaceAdvance;
                    lineStart = spaceAt + 1;
                }
                else
                {
                    var cut = i;
                    var prev = PreviousRune(text, i, out var prevLen);
                    // A closing mark or small kana goes down with the character before it.
                    if (NoLineStart(c) && i - prevLen > lineStart)
                        cut = i - prevLen;
                    if (!BreaksAnywhere(c) && !BreaksAnywhere(prev) && !NoLineStart(c))
                        BrokeWord = true;
                    var carried = cut == i ? 0f : m.Advance(font, prev, size);
                    Add(lineStart, cut - lineStart, lineWidth - carried);
                    lineStart = cut;
                    lineWidth = carried;
                }
                spaceAt = -1;
            }
            if (c == ' ')
            {
                spaceAt = i;
                widthBeforeSpace = lineWidth;
                spaceAdvance = advance;
            }
            lineWidth += advance;
            i += len;
        }
        Add(lineStart, text.Length - lineStart, lineWidth);
    }

    private static int PreviousRune(string text, int i, out int length)
    {
        length = i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? 2 : 1;
        return i - length >= 0 && Rune.DecodeFromUtf16(text.AsSpan(i - length), out var r, out _) == System.Buffers.OperationStatus.Done ? r.Value : 0;
    }

    private void Add(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        if (width > Width)
            Width = width;
    }
}
