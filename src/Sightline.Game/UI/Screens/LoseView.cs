using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Play;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// After the player's death: revive after a video or for coins, or restart the level; a countdown restarts the
/// level by itself when it runs out.
/// </summary>
public sealed class LoseView : LevelChangeView, IReviveOffer, ICoinOffer
{
    public Button? reviveButton;
    public Button? reviveCoinButton;
    public Text? reviveCoinCostText;
    public Button? resetButton;
    public Text? countdownText;

    /// <summary>Seconds (real time) before the level restarts by itself.</summary>
    public float countdownTime = 5f;

    [NotSerialized] public bool reviveButtonBlocked;
    [NotSerialized] public bool resetButtonBlocked;
    [NotSerialized] public float countdownTimer;
    [NotSerialized] public int countdownSec = -1;
    [NotSerialized] public int reviveCoinCost;

    public int CoinPrice => reviveCoinCost;
    [NotSerialized] public bool hasStarted;

    public override void OnLoaded()
    {
        base.OnLoaded();
        // The price and the buttons are right from the first frame drawn: the level hands its price over (Init)
        // only once the screen has slid in.
        if (CurrentGame is { } game)
        {
            reviveCoinCost = game.reviveCoinCost;
            ScreenViews.SetNumber(reviveCoinCostText, reviveCoinCost);
            RefreshReviveButtons();
        }
    }

    public void Init(int reviveCoinCost)
    {
        this.reviveCoinCost = reviveCoinCost;
        RefreshReviveButtons();
        ScreenViews.SetNumber(reviveCoinCostText, reviveCoinCost);
        hasStarted = true;
        countdownTimer = countdownTime;
        // Forgets the last shown second, so the label is written again even if the new count
        // starts on the same number.
        countdownSec = -1;
        UpdateCountdownText();
    }

    private void RefreshReviveButtons()
    {
        var game = CurrentGame;
        ScreenViews.SetInteractable(reviveButton, game != null && game.hasRewardedAds);
        ScreenViews.SetInteractable(reviveCoinButton, ScreenViews.CoinCount >= reviveCoinCost);
    }

    private void UpdateCountdownText()
    {
        // Rounding up shows 5 for 4.2 and reaches 0 only once the timer is at or below zero, so
        // Update can use the shown second as its end test. The text is rebuilt only when that
        // number changes.
        var s = (int)MathF.Ceiling(countdownTimer);
        if (s == countdownSec)
            return;
        countdownSec = s;
        ScreenViews.SetText(countdownText, s.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        base.Update();
        if (UpdateWaitClose())
            return;
        if (!reviveButtonBlocked && reviveButton != null && !reviveButton.Interactable && CurrentGame is { hasRewardedAds: true })
            reviveButton.Interactable = true;
        if (!hasStarted || !CountdownRuns())
            return;
        countdownTimer -= Time.UnscaledDeltaTime;
        UpdateCountdownText();
        if (countdownSec <= 0)
            ResetLevel();
    }

    /// <summary>
    /// The countdown holds while the player can't act on this screen: while another screen covers it, while a
    /// revive video plays (and its reward is awaited) and while the screen itself goes away.
    /// </summary>
    public bool CountdownRuns() => !reviveButtonBlocked && !isClosing && UIManager.Instance.IsUncovered(this);

    // Once a revive is paid for (or a restart asked for) nothing else on this screen may act.
    private bool Settled => waitClose || isClosing;

    public void RevivePlayer()
    {
        if (reviveButtonBlocked)
            return;
        ScreenSounds.Select();
        if (Settled)
            return;
        reviveButtonBlocked = true;
        ScreenViews.SetInteractable(reviveButton, false);
        ScreenViews.SetInteractable(reviveCoinButton, false);
        var game = CurrentGame;
        if (game == null)
            return;
        game.ShowRewardedVideo(() =>
        {
            // Watched to the end: the revive is paid for, so it happens.
            game.RevivePlayer();
            OnClose();
        }, () =>
        {
            reviveButtonBlocked = false;
            RefreshReviveButtons();
        });
    }

    public void ReviveCoinPlayer()
    {
        if (reviveButtonBlocked)
            return;
        ScreenSounds.Select();
        if (Settled || ScreenViews.CoinCount < reviveCoinCost)
            return;
        reviveButtonBlocked = true;
        ScreenViews.SetInteractable(reviveButton, false);
        ScreenViews.SetInteractable(reviveCoinButton, false);
        ScreenSounds.Current.Play(ScreenSounds.SFX_COIN_DROP);
        GameApplication.Instance.AddCoinCount(-reviveCoinCost, true);
        CurrentGame?.RevivePlayer();
        OnClose();
    }

    /// <summary>The restart (button or countdown); not while a revive is paid for or under way.</summary>
    public void ResetLevel()
    {
        if (resetButtonBlocked || Settled || reviveButtonBlocked)
            return;
        resetButtonBlocked = true;
        ScreenSounds.Select();
        waitClose = true;
        // The game opens the start screen over the restarted level once it runs.
        CurrentGame?.ResetLevel(true);
    }

    public void OpenSettings()
    {
        if (reviveButtonBlocked || Settled)
            return;
        ScreenSounds.Select();
        ScreenViews.Push(ScreenViews.SETTINGS_VIEW);
    }
}
