using System.Text;

namespace Sightline.Desktop.UI;

/// <summary>A text's characters as Unicode codepoints, with where each UTF-16 index lands among them.</summary>
internal sealed class TextCodepoints
{
    public string? Source;
    public int[] Codepoints = new int[16];
    public int[] IndexOfChar = new int[17];
    public int Count;

    /// <summary>Decodes the string when it isn't the one decoded last; true when it changed.</summary>
    public bool Update(string text)
    {
        if (ReferenceEquals(text, Source))
            return false;
        Source = text;
        if (Codepoints.Length < text.Length)
            Codepoints = new int[Math.Max(text.Length, Codepoints.Length * 2)];
        if (IndexOfChar.Length < text.Length + 1)
            IndexOfChar = new int[Math.Max(text.Length + 1, IndexOfChar.Length * 2)];
        var n = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var len) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                len = 1;
            }
            for (var k = 0; k < len; k++)
                IndexOfChar[i + k] = n;
            Codepoints[n++] = rune.Value;
            i += len;
        }
        IndexOfChar[text.Length] = n;
        Count = n;
        return true;
    }
}
