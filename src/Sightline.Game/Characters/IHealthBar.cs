using System.Numerics;
using Sightline.Engine;

namespace Sightline.Game.Characters;

/// <summary>
/// What a character asks of the health bar that follows it on screen. The HUD's bar implements it; a character
/// without a bar skips every step.
/// </summary>
public interface IHealthBar
{
    void SetColor(Color color);

    void UpdatePosition(Vector2 screenPoint);

    void UpdateMaxHealth(int maxHealth);

    void UpdateHealth(int health);

    void UpdateShield(int shield);

    void SetValue(int health);

    void SetActive(bool active);
}
