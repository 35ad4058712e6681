using System.Globalization;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// What a gun does, as the offer screen compares it: the damage of one trigger pull (every pellet of a shotgun
/// counted), shots a second and range. Higher is better on every line.
/// </summary>
public readonly record struct GunStats(int damage, int pellets, float rate, float range)
{
    public const string DAMAGE = "damage";
    public const string RATE = "rate";
    public const string RANGE = "range";

    public static GunStats Of(Context gun)
    {
        var damage = gun.GetValueOrElse("damage", 0);
        var pellets = Math.Max(1, gun.GetValueOrElse("bullets", 1));
        var cycle = gun.GetValueOrElse("cycleTime", 0f);
        return new GunStats(damage, pellets, cycle > 0f ? 1f / cycle : 0f, gun.GetValueOrElse("shootRange", 0f));
    }

    /// <summary>The value a line compares.</summary>
    public float Value(string stat) => stat switch
    {
        DAMAGE => damage * pellets,
        RATE => rate,
        RANGE => range,
        _ => 0f,
    };

    /// <summary>The value as the line shows it: "14 × 6" for six pellets of 14, "2.2" shots a second, "3.5" cells.</summary>
    public string Text(string stat) => stat switch
    {
        DAMAGE => pellets > 1 ? $"{damage} × {pellets}" : damage.ToString(CultureInfo.InvariantCulture),
        RATE => Round(rate),
        RANGE => Round(range),
        _ => "",
    };

    private static string Round(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
