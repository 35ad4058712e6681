using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// After a won level: counts the level's coins into the wallet (doubled after a video, if the player likes), then
/// shows an interstitial and moves on to the next level, or to the end-of-game screen after the last one (after a
/// replayed level, back to the level select).
/// </summary>
public sealed class WinView : LevelChangeView
{
    /// <summary>
    /// Coins counted per second of unscaled time: a gain of 150 takes about two seconds.
    /// </summary>
    public const float COIN_GAIN_SPEED = 75.0f;

    public GameObject? crossPromoButton;
    public Text? coinGainText;
    public Button? collectButton;
    public Button? collectDoubleCoinButton;
    public Text? xpGainText;
    public Image? xpBarFill;

    [NotSerialized] public bool isCollecting;
    [NotSerialized] public bool collectButtonBlocked;
    [NotSerialized] public bool collectDoubleCoinButtonBlocked;
    [NotSerialized] public int totalCoinGain;
    [NotSerialized] public int lastCoinGainInt;
    [NotSerialized] public float curCoinGain;
    [NotSerialized] public object? collectingSound;

    public override void OnLoaded()
    {
        base.OnLoaded();
        totalCoinGain = CurrentGame?.player?.totalCoinGain ?? 0;
        lastCoinGainInt = 0;
        curCoinGain = 0f;
        RefreshDoubleButton();
        // The real amounts from the first frame drawn: no "0" shows before the show animation ends.
        ScreenViews.SetNumber(coinGainText, totalCoinGain);
        ShowExpGain();
    }

    /// <summary>The experience the level brought and the hero's bar toward the next level.</summary>
    private void ShowExpGain()
    {
        Context.Scratch.SetData("xp_gain", CurrentGame?.player?.totalExpGain ?? 0);
        xpGainText?.GetComponent<Bindings.ContextTextLabel>()?.RefreshContext();
        if (xpBarFill != null && GameApplication.HasInstance)
            xpBarFill.FillAmount = GameApplication.Instance.GetPlayerLevelProgress();
    }

    public override void OnShown()
    {
        base.OnShown();
        CrossPromoRefresh.Refresh(crossPromoButton);
        ScreenViews.SetNumber(coinGainText, totalCoinGain);
    }

    private void RefreshDoubleButton()
    {
        var game = CurrentGame;
        ScreenViews.SetInteractable(collectDoubleCoinButton, game != null && game.hasRewardedAds && totalCoinGain > 0);
    }

    private bool Busy => isCollecting || waitClose || isClosing;

    private void LockButtons()
    {
        ScreenViews.SetInteractable(collectButton, false);
        ScreenViews.SetInteractable(collectDoubleCoinButton, false);
    }

    public void CollectCoin()
    {
        if (collectButtonBlocked || Busy)
            return;
        collectButtonBlocked = true;
        LockButtons();
        ScreenSounds.Select();
        StartCollecting();
    }

    public void CollectDoubleCoin()
    {
        if (collectDoubleCoinButtonBlocked || Busy)
            return;
        collectDoubleCoinButtonBlocked = true;
        LockButtons();
        ScreenSounds.Select();
        var game = CurrentGame;
        if (game == null)
        {
            ResetDoubleCoinButton();
            return;
        }
        game.ShowRewardedVideo(DoubleCoinInternal, ResetDoubleCoinButton);
    }

    /// <summary>
    /// Doubles only this screen's copy of the gain, so 40 becomes 80 before counting starts and the
    /// normal count-up pays out both halves.
    /// </summary>
    public void DoubleCoinInternal()
    {
        totalCoinGain *= 2;
        ScreenViews.SetNumber(coinGainText, totalCoinGain);
        StartCollecting();
    }

    public void ResetDoubleCoinButton()
    {
        collectDoubleCoinButtonBlocked = false;
        ScreenViews.SetInteractable(collectButton, true);
        ScreenViews.SetInteractable(collectDoubleCoinButton, true);
        // Runs last because the double button was just enabled unconditionally; this turns it off
        // again when no rewarded ad is available or there is nothing to double.
        RefreshDoubleButton();
    }

    private void StartCollecting()
    {
        collectingSound = ScreenSounds.Current.PlayLoop(ScreenSounds.SFX_COIN_COLLECT);
        isCollecting = true;
    }

    protected override void Update()
    {
        base.Update();
        if (UpdateWaitClose())
            return;
        if (isCollecting)
            UpdateCollecting(Time.UnscaledDeltaTime);
        else if (!collectDoubleCoinButtonBlocked && collectDoubleCoinButton != null && !collectDoubleCoinButton.Interactable
                 && CurrentGame is { hasRewardedAds: true } && totalCoinGain > 0)
            collectDoubleCoinButton.Interactable = true;
    }

    /// <summary>
    /// Counts in fractions but pays in whole coins. With a gain of 100 and curCoinGain at 37.5,
    /// amount is 37; if 36 were already paid, one coin is added and the label shows 63. A gain of
    /// zero is done on the first call, pays nothing and still reaches FinishCollecting.
    /// </summary>
    private void UpdateCollecting(float dt)
    {
        curCoinGain += dt * COIN_GAIN_SPEED;
        int amount;
        var done = curCoinGain >= totalCoinGain;
        if (done)
        {
            isCollecting = false;
            curCoinGain = totalCoinGain;
            ScreenSounds.Current.StopLoop(collectingSound);
            collectingSound = null;
            // Takes the exact total instead of a rounded fraction, so the increments add up to
            // totalCoinGain whatever the frame rate.
            amount = totalCoinGain;
        }
        else
        {
            amount = (int)MathF.Floor(curCoinGain);
        }
        var app = GameApplication.Instance;
        if (amount > lastCoinGainInt)
        {
            ScreenViews.SetNumber(coinGainText, totalCoinGain - amount);
            app.AddCoinCount(amount - lastCoinGainInt, false);
            lastCoinGainInt = amount;
        }
        if (done)
            FinishCollecting(app);
    }

    private void FinishCollecting(GameApplication app)
    {
        app.SaveCoinCount();
        var game = CurrentGame;
        if (game != null && app.HasLevelList())
            app.RecordLevelBest(app.GetLevelName(), game.levelTime, totalCoinGain);
        // The win is kept with its coins, before an ad or the next level: a quit meanwhile loses neither.
        app.SaveLevelWon();
        if (app.IsReplaying || !app.IsAtEndLevel() || app.isDebugMode)
        {
            if (game != null)
                game.ShowInterstitial(NextLevel);
        }
        else if (app.HasLevelList())
        {
            app.NextLevel();
            game?.ShowEndGame();
        }
    }

    /// <summary>Once, after the coins are in: the next level loads and the game opens its start screen.</summary>
    public void NextLevel()
    {
        if (waitClose || isClosing)
            return;
        waitClose = true;
        CurrentGame?.NextLevel(true);
    }

    /// <summary>Only before either collect button was pressed: settings over a counting win screen would outlive it.</summary>
    public void OpenSettings()
    {
        if (collectButtonBlocked || collectDoubleCoinButtonBlocked || Busy)
            return;
        ScreenSounds.Select();
        ScreenViews.Push(ScreenViews.SETTINGS_VIEW);
    }
}
