using IniParser.Exceptions;
using IniParser.Model;
using IniParser.Model.Configuration;
using IniParser.Parser;

namespace Sightline.Game.App;

/// <summary>
/// The reader of the game's INI-style data files: "#" starts a comment, a section name stands between "{" and
/// "}", properties are "key = value" with key and value trimmed and keys case-sensitive; properties before the
/// first section are global. A repeated key in one section, a repeated section, a property without a key, an
/// unclosed header or any other stray line rejects the whole text.
/// </summary>
public sealed class GameIniReader
{
    /// <summary>Texts longer than this are refused rather than parsed; the biggest data file is a few kilobytes.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    private readonly IniDataParser _parser;

    public GameIniReader()
    {
        var config = new IniParserConfiguration
        {
            CommentString = "#",
            SectionStartChar = '{',
            SectionEndChar = '}',
            KeyValueAssigmentChar = '=',
            AllowKeysWithoutSection = true,
            AllowDuplicateKeys = false,
            OverrideDuplicateKeys = false,
            ConcatenateDuplicateKeys = false,
            AllowDuplicateSections = false,
            AllowCreateSectionsOnFly = false,
            CaseInsensitive = false,
            ThrowExceptionsOnError = true,
        };
        _parser = new LinearHeaderParser(config);
    }

    public IniParserConfiguration Configuration => _parser.Configuration;

    /// <summary>Parses <paramref name="text"/>, the content of <paramref name="file"/>; a rejected text throws <see cref="GameDataException"/>.</summary>
    public IniData Parse(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength)
            throw new GameDataException(file, $"the file is larger than {MaxTextLength} characters");
        try
        {
            return _parser.Parse(text);
        }
        catch (ParsingException e)
        {
            throw new GameDataException(file, (int)e.LineNumber, Reason(e), e);
        }
    }

    // The library's message without its own line and version decoration.
    private static string Reason(ParsingException e)
    {
        var message = e.InnerException?.Message ?? e.Message;
        var cut = message.IndexOf(" while parsing line", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>
    /// The library's parser with its section-header check done in one pass. The library matches headers with a
    /// regular expression whose runs of spaces backtrack in cubic time: a line of "{" and a few thousand spaces
    /// without its "}" held a reader for seconds (ten thousand, for good). This check accepts the same lines.
    /// </summary>
    private sealed class LinearHeaderParser(IniParserConfiguration config) : IniDataParser(config)
    {
        protected override bool LineMatchesASection(string line)
        {
            var text = line.AsSpan().Trim();
            if (text.Length < 3 || text[0] != Configuration.SectionStartChar || text[^1] != Configuration.SectionEndChar)
                return false;
            foreach (var c in text[1..^1])
            {
                if (!IsNameChar(c))
                    return false;
            }
            return true;
        }

        // Letters, marks, digits, punctuation, spaces and the few symbols the library allows in a section name.
        private static bool IsNameChar(char c) =>
            char.IsLetterOrDigit(c) || char.IsPunctuation(c) || char.IsWhiteSpace(c) || c is '+' or '=' or '$' or '~' ||
            char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
                or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark;
    }
}
