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
    private static bool GuardHud(Action step) => GuardHud(step, static s => s());

    // PERF: the steps a fight runs many times a second (damage numbers, progress, coins) pass their values as
    // state to a static step, so no closure is made per call.
    private static bool GuardHud<T>(T state, Action<T> step)
    {
        try
        {
            step(state);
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
            GuardHud((shown, damage, color, worldPos), static a => a.shown.DisplayDamage(a.damage, a.color, a.worldPos));
    }

    public void ShowCollectedDisplay(Vector3 worldPos, Context context, string path)
    {
        if (Hud is { } shown)
            GuardHud((shown, worldPos, context, path), static a => a.shown.ShowCollectedDisplay(a.worldPos, a.context, a.path));
    }

    public void RemoveHealthBar(Component healthBar)
    {
        if (Hud is { } shown)
            GuardHud((shown, healthBar), static a => a.shown.RemoveHealthBar(a.healthBar));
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
            GuardHud((shown, GetProgress()), static a => a.shown.UpdateProgressBar(a.Item2, false));
    }

    private void InitHud()
    {
        if (Hud is { } shown)
            GuardHud(() => shown.Init(this));
    }

    private void ShowHudCircle(Component around, Color color)
    {
        if (Hud is { } shown)
            GuardHud((shown, around, color), static a => a.shown.ShowNotifyCircle(a.around, a.color, null));
    }

    private void ShowHudCoinCount(Player player)
    {
        if (Hud is { } shown)
            GuardHud((shown, player), static a => a.shown.ShowCoinCount(a.player, a.player.totalCoinGain));
    }
    public void ShowUnreachable(Vector2 screen)
    {
        if (Hud is { } shown)
            GuardHud(() => shown.ShowUnreachable(screen));
    }

}
