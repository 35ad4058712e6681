/*
 * Pins down the text format that GameIniReader accepts: keys before any header are global, headers
 * stand in braces, and keys are case-sensitive. Bad input must end in a GameDataException that
 * carries the file and, for a faulty line, its number. The tests run from well-formed text through
 * single mistakes to hostile sizes and random damage, and each Parse call uses a new reader.
 */
using Sightline.Game.App;

namespace Sightline.Game.Tests.App;

public sealed class GameIniReaderTests
{
    [Fact]
    public void Globals_sections_comments_and_case_sensitive_keys()
    {
        var data = new GameIniReader().Parse("Data/test", """
            # prices
            revive_coin_cost = 100

              # indented comment
            {pistol}
            damage =  22
            Damage = 1
            label = [/s.X] and {0} = fine
            """);

        Assert.Equal("100", data.Global["revive_coin_cost"]);
        Assert.Equal("22", data["pistol"]["damage"]);
        Assert.Equal("1", data["pistol"]["Damage"]);
        Assert.Equal("[/s.X] and {0} = fine", data["pistol"]["label"]);
        // Enumeration follows the order in the text, and the two spellings of damage stay separate
        // keys.
        Assert.Equal(new[] { "damage", "Damage", "label" }, data["pistol"].Select(k => k.KeyName));
    }

    /// <summary>
    /// Line numbers start at 1 and point at the offending line: a repeated key or section is
    /// reported where it occurs the second time, not the first.
    /// </summary>
    [Theory]
    [InlineData("{a}\nx = 1\nx = 2\n", 3, "'x'")]
    [InlineData("{a}\nx = 1\n{a}\ny = 2\n", 3, "'a'")]
    [InlineData("{a}\n= 1\n", 2, "key")]
    [InlineData("x = 1\n{a\ny = 2\n", 2, "{a")]
    [InlineData("{a}\nx = 1\njust words\n", 3, "just words")]
    [InlineData("{}\nx = 1\n", 1, "{}")]
    public void Rejected_texts_name_the_file_and_the_line(string text, int line, string detail)
    {
        var error = Assert.Throws<GameDataException>(() => new GameIniReader().Parse("Data/weapons", text));

        Assert.Equal("Data/weapons", error.File);
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"Data/weapons, line {line}: ", error.Message);
        Assert.Contains(detail, error.Message);
    }

    [Fact]
    public void An_unclosed_header_followed_by_thousands_of_spaces_is_refused_at_once()
    {
        // The library's header pattern backtracked in cubic time over such a line: this one held the reader for good.
        var text = "x = 1\n{" + new string(' ', 20_000) + "\u00ff" + new string(' ', 20_000) + "[s.title:0]\n";

        // No time limit guards this call, so a slow reader would show as a test that doesn't end.
        var error = Assert.Throws<GameDataException>(() => new GameIniReader().Parse("Lang/EN", text));
        Assert.Equal(2, error.Line);
    }

    [Theory]
    [InlineData("{a b}", "a b")]
    [InlineData("  {  Boss-2 (v\u00e9, \"x\")  }  ", "Boss-2 (v\u00e9, \"x\")")]
    [InlineData("{a+b=$~}", "a+b=$~")]
    public void Section_names_keep_their_letters_punctuation_and_symbols(string header, string name)
    {
        var data = new GameIniReader().Parse("Data/test", header + "\nk = v\n");
        Assert.Equal("v", data[name]["k"]);
    }

    [Fact]
    public void An_oversized_text_is_refused_without_parsing()
    {
        // One character over the limit. Every line would be a valid comment, so only the length
        // can cause the refusal.
        var text = new string('#', GameIniReader.MaxTextLength + 1);

        var error = Assert.Throws<GameDataException>(() => new GameIniReader().Parse("Data/huge", text));
        Assert.Contains("larger", error.Message);
    }

    [Fact]
    public void Mutated_data_files_parse_or_fail_with_a_data_error_only()
    {
        var original = "# guns\nprice = 10\n{pistol}\ndamage = 22\nspread = 0.5\n{rifle}\ndamage = 65\nlabel = [/s.X:,]\n";
        const string alphabet = "{}=#[]:\n\r \t.ab\u00e9\u0000";
        // The fixed seed gives the same texts on a repeated run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        for (var round = 0; round < 2000; round++)
        {
            var chars = original.ToCharArray().ToList();
            // One to four edits, each removing five characters at most, take away no more than 20
            // of the 89, so the list never runs empty and a position can always be drawn.
            for (var edits = random.Next(1, 5); edits > 0; edits--)
            {
                var at = random.Next(chars.Count);
                switch (random.Next(3))
                {
                    case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                    case 1: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                    default: chars.RemoveRange(at, Math.Min(random.Next(1, 6), chars.Count - at)); break;
                }
            }
            var text = new string(chars.ToArray());
            try
            {
                new GameIniReader().Parse("Data/fuzz", text);
            }
            catch (GameDataException e)
            {
                Assert.StartsWith("Data/fuzz", e.Message);
            }
        }
    }
}
