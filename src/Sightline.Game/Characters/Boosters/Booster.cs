using System.Numerics;
using Sightline.Game.Contexts;

namespace Sightline.Game.Characters.Boosters;

/// <summary>
/// A named effect from the "boosters" data. One object per kind is shared and set up again for each lookup
/// (<see cref="Game.GetBooster"/>), so callers use it at once and do not keep it.
/// </summary>
public class Booster
{
    public string path = "";
    public Context? context;

    public virtual void Init(string path, Context context)
    {
        this.path = path ?? "";
        this.context = context;
    }

    public virtual void Apply(Character character)
    {
    }

    /// <summary>Shows the booster's "collected" caption at a world point.</summary>
    public virtual void ShowCollectedDisplay(Vector3 worldPos)
    {
        if (context != null)
            Game.Instance?.ShowCollectedDisplay(worldPos, context, path);
    }

    /// <summary>A living character: every kind gives nothing to the dead.</summary>
    protected static bool CanReceive(Character? character) => character != null && !character.IsDead();
}
