namespace Sightline.Game.AI;

/// <summary>One key and value of an AI description; both are text, each behaviour or action parses its own.</summary>
public sealed class AIParameter
{
    public string key = "";
    public string value = "";
}
