using Sightline.Engine;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Refreshes a screen's cross-promotion button: the cross promotion clears its active native ad and updates the
/// button. It sets <see cref="Handler"/> when it runs; without it the button stays as the template made it.
/// </summary>
public static class CrossPromoRefresh
{
    public static Action<GameObject>? Handler { get; set; }

    public static void Refresh(GameObject? button)
    {
        if (button != null)
            Handler?.Invoke(button);
    }
}
