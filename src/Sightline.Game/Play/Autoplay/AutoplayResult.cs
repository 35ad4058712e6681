namespace Sightline.Game.Play.Autoplay;

/// <summary>How one attempt at a level ended.</summary>
public readonly record struct AutoplayResult(string LevelName, bool Won, float Seconds)
{
    /// <summary>"won NAME in SECONDS s" or "lost NAME".</summary>
    public override string ToString() =>
        Won ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"won {LevelName} in {Seconds:0.0} s") : $"lost {LevelName}";
}
