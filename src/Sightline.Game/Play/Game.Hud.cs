using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Contexts;

namespace Sightline.Game;

/// <summary>Forwards to the HUD; each does nothing while no HUD is shown.</summary>
public partial class Game
{
    public void DisplayDamage(int damage, Color color, Vector3 worldPos) => hud?.DisplayDamage(damage, color, worldPos);

    public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path) => hud?.ShowCollectedDisplay(worldPos, context, path);

    public void RemoveHealthBar(Component healthBar) => hud?.RemoveHealthBar(healthBar);

    public void SetupHealthBars() => hud?.SetupHealthBars(this);

    public void ShowResetButton(bool show) => hud?.ShowResetButton(show);

    public void ShowUnreachable(Vector2 screen) => hud?.ShowUnreachable(screen);
}
