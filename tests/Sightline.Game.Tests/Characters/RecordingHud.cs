/*
 * Fills the IGameHud role for tests: DisplayDamage appends the amount to a public list in call
 * order and drops the colour and position, while the other calls do nothing.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Contexts;
using Sightline.Game.Play;

namespace Sightline.Game.Tests.Characters;

/// <summary>A HUD that only records the damage numbers it is asked to show.</summary>
public sealed class RecordingHud : IGameHud
{
    public readonly List<int> damageNumbers = new();

    public void DisplayDamage(int damage, Color color, Vector3 worldPos) => damageNumbers.Add(damage);

    public void Init(Game game) { }
    public void UpdateProgressBar(float progress, bool immediate) { }
    public void SetupHealthBars(Game game) { }
    public void RemoveHealthBar(Component healthBar) { }
    public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path) { }
    public void ShowCoinCount(Component player, int totalCoinGain) { }
    /// <summary>
    /// The callback is not invoked, so anything that waits for the circle to end does not go on
    /// under this HUD.
    /// </summary>
    public void ShowNotifyCircle(Component around, Color color, Action? onEnd) { }
    public void ShowResetButton(bool show) { }
}
