using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters.Roles;
using Sightline.Game.Contexts;
using Sightline.Game.Play;

namespace Sightline.Game;

/// <summary>
/// Forwards to the HUD. Each does nothing while no HUD is shown, and a HUD step that fails is logged and left:
/// damage, death, rewards and state changes never wait on a widget.
/// </summary>
public partial class Game
{
    /// <summary>The HUD while it is alive; a HUD whose object was destroyed is forgotten.</summary>
    public IGameHud? Hud
    {
        get
        {
            if (hud is Engine.Object o && !Alive(o))
                hud = null;
            return hud;
        }
    }

    /// <summary>Runs one HUD step; false (logged) when it failed.</summary>
    private static bool GuardHud(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Runtime.ReportException(e, null);
            return false;
        }
    }

    public void DisplayDamage(int damage, Color color, Vector3 worldPos)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.DisplayDamage(damage, color, worldPos));
    }

    public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowCollectedDisplay(worldPos, context, path));
    }

    public void RemoveHealthBar(Component healthBar)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.RemoveHealthBar(healthBar));
    }

    public void SetupHealthBars()
    {
        if (Hud is { } shown)
            GuardHud(() => shown.SetupHealthBars(this));
    }

    public void ShowResetButton(bool show)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowResetButton(show));
    }

    private void UpdateHudProgress()
    {
        if (Hud is { } shown)
            GuardHud(() => shown.UpdateProgressBar(GetProgress(), false));
    }

    private void InitHud()
    {
        if (Hud is { } shown)
            GuardHud(() => shown.Init(this));
    }

    private void ShowHudCircle(Component around, Color color)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowNotifyCircle(around, color, null));
    }

    private void ShowHudCoinCount(Player player)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowCoinCount(player, player.totalCoinGain));
    }
    public void ShowUnreachable(Vector2 screen)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowUnreachable(screen));
    }

}
