namespace Sightline.Game.Characters;

/// <summary>
/// One stat change placed on a character: an absolute and a relative amount for one attribute, for a time
/// (duration &gt; 0) or for good (duration ≤ 0), with an optional effect object shown while it lasts.
/// </summary>
public class CharacterBooster
{
    public Character? character;
    public float valueAbs;
    public float valueRel;
    public float duration;
    public string attribute = "";
    public string effectPath = "";
    public VisualEffect? visualEffect;

    public virtual void Init(Character character, float duration, string attribute, float valueAbs, float valueRel, string effectPath)
    {
        this.character = character;
        this.duration = duration;
        this.attribute = attribute ?? "";
        this.valueAbs = valueAbs;
        this.valueRel = valueRel;
        this.effectPath = effectPath ?? "";
        visualEffect = null;
    }

    /// <summary>Adds this booster's amounts into its character's sums.</summary>
    public virtual void Apply()
    {
        if (character == null)
            return;
        if (valueAbs != 0f)
            character.ApplyAbsoluteBooster(attribute, valueAbs);
        if (valueRel != 0f)
            character.ApplyRelativeBooster(attribute, valueRel);
    }

    public void SetVisualEffect(VisualEffect? effect) => visualEffect = effect;

    public VisualEffect? GetVisualEffect() => visualEffect;

    public float GetDuration() => duration;

    public string GetEffectPath() => effectPath;

    /// <summary>Counts the booster down; true while time is left.</summary>
    public bool DecreaseDuration(float dt)
    {
        duration -= dt;
        return duration > 0f;
    }
}
