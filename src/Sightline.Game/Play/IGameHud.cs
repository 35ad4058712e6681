using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game.Play;

/// <summary>
/// What level play asks of the in-game HUD. The HUD view implements it; <see cref="Game"/> keeps the HUD it was
/// given by the view stack and skips every HUD step while there is none.
/// </summary>
public interface IGameHud
{
    void Init(Game game);

    /// <summary>Level progress, 0 to 1.</summary>
    void UpdateProgressBar(float progress, bool immediate);

    /// <summary>One health bar for the player, then one for each enemy in order, each handed to its character.</summary>
    void SetupHealthBars(Game game);

    void RemoveHealthBar(Component healthBar);

    void DisplayDamage(int damage, Color color, Vector3 worldPos);

    void ShowCollectedDisplay(Vector3 worldPos, Context context, string path);

    /// <summary>The coins the player gained in this level, counted up at the player.</summary>
    void ShowCoinCount(Component player, int totalCoinGain);

    /// <summary>A ring drawn around a character in a colour; onEnd runs when it has played.</summary>
    void ShowNotifyCircle(Component around, Color color, Action? onEnd);

    void ShowResetButton(bool show);

    /// <summary>A brief mark at a screen point the hero was sent to but cannot walk to.</summary>
    void ShowUnreachable(Vector2 screen) { }
}
