using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>A stat change ("damage", "fireRate", "shootRange", "speed", "maxHealth") for a time or for the level.</summary>
public sealed class NormalBooster : Booster
{
    public string attribute = "";
    public float valueAbs;
    public float valueRel;
    public float duration = -1f;
    public string effectPath = "";

    public override void Init(string path, Context context)
    {
        base.Init(path, context);
        attribute = context.GetValueOrElse("attribute", "");
        valueAbs = context.GetValueOrElse("valueAbs", 0f);
        valueRel = context.GetValueOrElse("valueRel", 0f);
        duration = context.GetValueOrElse("duration", -1f);
        effectPath = context.GetValueOrElse("effectPrefab", "");
    }

    public override void Apply(Character character)
    {
        base.Apply(character);
        if (!CanReceive(character))
            return;
        // A new booster each time: the character keeps it while this shared object is set up for the next one.
        var booster = new CharacterBooster();
        booster.Init(character, duration, attribute, valueAbs, valueRel, effectPath);
        character.AddBooster(booster, true);
    }
}
