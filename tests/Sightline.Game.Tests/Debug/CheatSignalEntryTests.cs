using Sightline.Game.App.DebugMode;

// Not ".Debug": that name would hide the engine's Debug log from every test namespace beside it.
namespace Sightline.Game.Tests.DebugMode;

public sealed class CheatSignalEntryTests
{
    private const float Dt = 0.05f;
    private readonly CheatSignalEntry _entry = new();
    private int _enabled;

    private void Signals(string signals)
    {
        foreach (var s in signals)
            _entry.AddCheatSignal(s);
    }

    private void Pause(string code, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt)
            _entry.Update(Dt, code, () => _enabled++);
    }

    private void Enter(string code, params string[] letters)
    {
        foreach (var letter in letters)
        {
            Signals(letter);
            Pause(code, 0.5f);
        }
    }

    [Fact]
    public void The_map_holds_the_letters_and_digits_in_dots_and_dashes()
    {
        Assert.Equal(36, MorseCode.Map.Count);
        Assert.Equal('a', MorseCode.Map["01"]);
        Assert.Equal('e', MorseCode.Map["0"]);
        Assert.Equal('s', MorseCode.Map["000"]);
        Assert.Equal('0', MorseCode.Map["11111"]);
        Assert.Equal('9', MorseCode.Map["11110"]);
    }

    [Fact]
    public void The_whole_code_letter_by_letter_switches_debug_mode_on_once()
    {
        Enter("sos", "000", "111");
        Assert.Equal("so", _entry.currentCheatWord);
        Assert.Equal(0, _enabled);
        Enter("sos", "000");
        Assert.Equal(1, _enabled);
        Assert.Equal("", _entry.currentCheatSignal);
    }

    [Theory]
    [InlineData("", "0")]            // an empty code can't be matched
    [InlineData("sos", "0")]         // "e" does not continue "s"
    [InlineData("sos", "110011")]    // six signals without a pause
    [InlineData("sos", "01010")]     // five signals that are no letter
    public void Entries_that_do_not_continue_the_code_clear_the_word(string code, string signals)
    {
        // The first letter is right (except for the empty code); the second entry is wrong.
        Enter(code, "000");
        Signals(signals);
        Pause(code, 0.5f);
        Assert.Equal(0, _enabled);
        Assert.Equal("", _entry.currentCheatSignal);
        Assert.Equal("", _entry.currentCheatWord);
    }

    [Fact]
    public void Signals_closer_than_half_a_second_join_into_one_letter()
    {
        // "e" (0) then, 0.4 s later, "t" (1): together they are "a" (01).
        Signals("0");
        Pause("at", 0.4f);
        Signals("1");
        Pause("at", 0.45f);
        Assert.Equal("", _entry.currentCheatWord);
        Pause("at", 0.1f);
        Assert.Equal("a", _entry.currentCheatWord);
    }

    [Fact]
    public void A_partial_word_waits_for_its_next_letter_without_a_time_limit()
    {
        Enter("sos", "000");
        Pause("sos", 30f);
        Enter("sos", "111", "000");
        Assert.Equal(1, _enabled);
    }
}
