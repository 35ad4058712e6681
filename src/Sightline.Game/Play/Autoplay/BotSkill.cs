namespace Sightline.Game.Play.Autoplay;

/// <summary>How the bot plays: "idle" never touches the level, "naive" walks straight at the enemies, "skilled" plays with care.</summary>
public enum BotSkill
{
    Idle,
    Naive,
    Skilled,
}

public static class BotSkills
{
    public static readonly string[] Names = ["idle", "naive", "skilled"];

    /// <summary>The skill by its option name ("idle", "naive", "skilled"); false for any other text.</summary>
    public static bool TryParse(string? text, out BotSkill skill)
    {
        var at = Array.IndexOf(Names, text);
        skill = at < 0 ? BotSkill.Skilled : (BotSkill)at;
        return at >= 0;
    }

    public static string Name(this BotSkill skill) => Names[(int)skill];

    /// <summary>The bot's way of choosing walks during play; none for the idle bot.</summary>
    public static BotSteering? CreateSteering(this BotSkill skill) => skill switch
    {
        BotSkill.Naive => new NaiveSteering(),
        BotSkill.Skilled => new AutoplaySteering(),
        _ => null,
    };
}
