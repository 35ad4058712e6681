using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;

namespace Sightline.Game.Play.Monkey;

/// <summary>
/// Follows the coin balance frame by frame: it may drop only by a price a screen showed on the frame before (a
/// reroll, a revive), and rise only while a win screen counts its coins in, by no more in all than the amount it
/// showed; it never goes below 0.
/// </summary>
public sealed class MonkeyCoinLedger
{
    private readonly HashSet<int> _prices = new();
    private readonly Dictionary<WinView, (int Shown, int Credited, bool WasCollecting)> _wins = new();
    private int _last = -1;

    /// <summary>Called after every frame; answers what went wrong, or null.</summary>
    public string? Check()
    {
        if (!GameApplication.HasInstance)
            return null;
        var coins = GameApplication.Instance.coinCount;
        string? breach = null;
        if (coins < 0)
            breach = $"the coin balance is {coins}";
        else if (_last >= 0 && coins != _last)
            breach = Explain(coins - _last);
        _last = coins;
        Remember();
        return breach;
    }

    private string? Explain(int delta)
    {
        if (delta < 0)
            return _prices.Contains(-delta) ? null : $"the balance fell by {-delta} coins, a price no screen showed (shown: {string.Join(", ", _prices)})";
        // Coins come in from the win screen that is counting.
        foreach (var (view, state) in _wins)
        {
            if (!Alive(view) || !(view.isCollecting || state.WasCollecting))
                continue;
            var credited = state.Credited + delta;
            _wins[view] = state with { Credited = credited };
            return credited <= Math.Max(state.Shown, view.totalCoinGain) && view.totalCoinGain <= state.Shown
                ? null
                : $"the win screen credited {credited} coins but showed {state.Shown}";
        }
        return $"the balance rose by {delta} coins with no win screen counting";
    }

    private static bool Alive(Engine.Object o) => Engine.Object.Alive(o);

    // The prices and amounts on show now are what the next frame's change may be.
    private void Remember()
    {
        _prices.Clear();
        if (!UIManager.HasInstance)
            return;
        foreach (var view in UIManager.Instance.GetViews(UILayer.FOREGROUND))
        {
            switch (view)
            {
                case StartLevelView start:
                    AddShown(start.rerollCoinCostText);
                    break;
                case LoseView lose:
                    AddShown(lose.reviveCoinCostText);
                    break;
                case WinView win:
                    var shown = Number(win.coinGainText);
                    if (!_wins.TryGetValue(win, out var state))
                        state = (0, 0, false);
                    // The count shown falls as coins come in; the amount offered is the highest it showed.
                    _wins[win] = state with { Shown = Math.Max(state.Shown, shown ?? 0), WasCollecting = win.isCollecting };
                    break;
            }
        }
        foreach (var gone in _wins.Keys.Where(v => !Alive(v)).ToList())
            _wins.Remove(gone);
    }

    private void AddShown(Text? text)
    {
        if (Number(text) is { } price)
            _prices.Add(price);
    }

    private static int? Number(Text? text) =>
        text != null && int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
