/*
 * Pauses the game while the screen is loaded and resumes it on unload. RollBoosterList fills one
 * SlotData per reel and starts the scrollers; Update then waits for them to stop, shows the
 * captions and refreshes the reroll buttons. The outcome is decided before anything spins: the
 * last name in each slot is what the player gets, and the scrolling only displays it. Two flags,
 * isRolling and rerollButtonLocked, hold back the player's actions during a spin or a pending
 * video. OnLoaded has to run before any roll, since it creates the slots and reads the prices.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Contexts;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Before a level: a slot machine with one reel per booster slot. The player takes one booster, or rerolls all
/// reels by watching a video or paying coins at a price that rises with each coin reroll.
/// </summary>
public sealed class StartLevelView : UIView, ICoinOffer
{
    /// <summary>
    /// Entries per reel; the stop is the last one, index 9.
    /// </summary>
    public const int ROLL_COUNT = 10;
    public const string REROLL_COIN_COST_KEY = "reroll_coin_cost";
    public const string REROLL_COIN_COST_ADD_KEY = "reroll_coin_cost_add";
    public const string REROLL_COIN_COST_ADD_INC_KEY = "reroll_coin_cost_add_inc";

    public SpriteScroller[] spriteScrollers = Array.Empty<SpriteScroller>();
    public Text[] boosterTexts = Array.Empty<Text>();
    public Button? rerollBoosterButton;
    public Button? rerollCoinBoosterButton;
    public Text? rerollCoinCostText;

    /// <summary>
    /// Follows the number of scrollers. The caption array may be shorter, so each access to it
    /// checks its own length.
    /// </summary>
    [NotSerialized] public int numBoosters;
    /// <summary>
    /// True from the request for a video until one of its two callbacks runs; meanwhile selecting,
    /// rerolling, settings and booster info are all refused.
    /// </summary>
    [NotSerialized] public bool rerollButtonLocked;
    [NotSerialized] public SlotData[] slots = Array.Empty<SlotData>();
    [NotSerialized] public int rerollCoinCost;

    public int CoinPrice => rerollCoinCost;
    [NotSerialized] public int rerollCoinCostAdd;
    [NotSerialized] public int rerollCoinCostAddInc;
    [NotSerialized] public bool isRolling;

    private static Game? CurrentGame => Game.Instance;

    public override void OnLoaded()
    {
        base.OnLoaded();
        CurrentGame?.PauseGame();
        numBoosters = spriteScrollers.Length;
        slots = new SlotData[numBoosters];
        for (var i = 0; i < numBoosters; i++)
            slots[i] = new SlotData();
        isRolling = false;
        // A key missing from the context counts as 0, so without any of the three the coin reroll
        // is free and stays free.
        rerollCoinCost = Context.Root.GetValueOrElse(REROLL_COIN_COST_KEY, 0);
        rerollCoinCostAdd = Context.Root.GetValueOrElse(REROLL_COIN_COST_ADD_KEY, 0);
        rerollCoinCostAddInc = Context.Root.GetValueOrElse(REROLL_COIN_COST_ADD_INC_KEY, 0);
        // The price is right from the first frame drawn, before the show animation.
        ScreenViews.SetNumber(rerollCoinCostText, rerollCoinCost);
    }

    public override void OnShown()
    {
        base.OnShown();
        RollBoosterList(false);
        ScreenViews.SetNumber(rerollCoinCostText, rerollCoinCost);
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        CurrentGame?.ResumeGame();
    }

    public void RollBoosterList(bool reroll)
    {
        ScreenSounds.Current.Play(ScreenSounds.SFX_SPIN);
        isRolling = true;
        ScreenViews.SetInteractable(rerollBoosterButton, false);
        ScreenViews.SetInteractable(rerollCoinBoosterButton, false);
        for (var i = 0; i < numBoosters; i++)
        {
            if (i < boosterTexts.Length)
                ScreenViews.SetText(boosterTexts[i], "");
            // Reels are filled from left to right, because each one needs its left neighbour's
            // stop. Only that neighbour is excluded: stops of A, B, A are possible, A, A, B only
            // when no other booster can be had.
            GenerateSlot(slots[i], i > 0 ? slots[i - 1].FinalName : null);
        }
        for (var i = 0; i < numBoosters; i++)
        {
            if (spriteScrollers[i] != null)
                spriteScrollers[i].Run(slots[i].sprites);
        }
    }

    /// <summary>
    /// Rolls one reel. With <paramref name="exclude"/> (the neighbour's stop) the roll is repeated until the reel
    /// stops elsewhere — unless no other start booster exists, when repeating would never end.
    /// </summary>
    public void GenerateSlot(SlotData slot, string? exclude)
    {
        slot.sprites = new Sprite?[ROLL_COUNT];
        slot.names = new string[ROLL_COUNT];
        var game = CurrentGame;
        if (game == null)
            return;
        var canAvoid = !string.IsNullOrEmpty(exclude) && HasOtherStartBooster(game, exclude);
        // The whole list is rolled again, but only its last entry is compared, so the excluded
        // booster may still scroll past. The first reel has nothing to exclude and rolls once.
        do
            game.RollStartBoosterList(ROLL_COUNT, slot.names, 0);
        while (canAvoid && slot.names[ROLL_COUNT - 1] == exclude);

        var app = GameApplication.Instance;
        for (var i = 0; i < ROLL_COUNT; i++)
        {
            var node = game.GetBoosterContext(slot.names[i]);
            // A booster without a context node or an icon entry asks for the sprite of an empty
            // name instead of failing.
            var icon = node?.GetValueOrElse("icon", "") ?? "";
            slot.sprites[i] = app.GetBoosterSprite(icon);
        }
        var last = game.GetBoosterContext(slot.names[ROLL_COUNT - 1]);
        slot.finalText = last?.Process("[collectedText]") ?? "";
    }

    private static bool HasOtherStartBooster(Game game, string name)
    {
        // With a list holding only the excluded name this returns false, and the neighbouring
        // reels then show the same booster.
        foreach (var other in game.startBoosterList)
        {
            if (other != name)
                return true;
        }
        return false;
    }

    protected override void Update()
    {
        base.Update();
        var game = CurrentGame;
        if (isRolling)
        {
            // One running reel is enough to wait another frame, so the captions appear together
            // once the slowest has stopped. An empty scroller entry counts as stopped.
            foreach (var scroller in spriteScrollers)
            {
                if (scroller != null && scroller.IsRunning())
                    return;
            }
            for (var i = 0; i < numBoosters && i < boosterTexts.Length; i++)
                ScreenViews.SetLocalizedText(boosterTexts[i], slots[i].finalText);
            isRolling = false;
            RefreshRerollButtons();
        }
        else if (!rerollButtonLocked && game != null && rerollBoosterButton != null
                 && !rerollBoosterButton.Interactable && game.hasRewardedAds)
        {
            // A video that finishes loading while the screen is up enables the button.
            rerollBoosterButton.Interactable = true;
        }
    }

    private void RefreshRerollButtons()
    {
        var game = CurrentGame;
        game?.CheckRewardedAds();
        ScreenViews.SetInteractable(rerollBoosterButton, game != null && game.hasRewardedAds);
        // Exactly the price is enough: 100 coins pay for a reroll at 100.
        ScreenViews.SetInteractable(rerollCoinBoosterButton, ScreenViews.CoinCount >= rerollCoinCost);
    }

    public void OnRerollBooster()
    {
        if (rerollButtonLocked || isClosing)
            return;
        ScreenSounds.Select();
        if (isRolling)
            return;
        // The lock is set before the video is requested, so a second press cannot request another.
        // Each path below must release it, or the screen would accept no further choice.
        rerollButtonLocked = true;
        ScreenViews.SetInteractable(rerollBoosterButton, false);
        ScreenViews.SetInteractable(rerollCoinBoosterButton, false);
        var game = CurrentGame;
        if (game == null)
        {
            rerollButtonLocked = false;
            return;
        }
        // The first callback rolls again and leaves the coin price as it was; the second only
        // brings the buttons back, with the old reels still standing.
        game.ShowRewardedVideo(() =>
        {
            rerollButtonLocked = false;
            RollBoosterList(false);
        }, () =>
        {
            rerollButtonLocked = false;
            RefreshRerollButtons();
        });
    }

    /// <summary>Pays the current price and rolls again; the button is only usable when the player can pay.</summary>
    public void OnRerollCoinBooster()
    {
        if (rerollButtonLocked || isClosing)
            return;
        ScreenSounds.Select();
        // The wallet is compared with the price at the moment of the click, whatever state the
        // button is in.
        if (isRolling || ScreenViews.CoinCount < rerollCoinCost)
            return;
        ScreenSounds.Current.Play(ScreenSounds.SFX_COIN_DROP);
        GameApplication.Instance.AddCoinCount(-rerollCoinCost, true);
        // The charge above uses the old price; only then do the price and its step grow. From a
        // cost of 100, a step of 50 and an increment of 25, the prices run 100, 150, 225, 325.
        rerollCoinCost += rerollCoinCostAdd;
        rerollCoinCostAdd += rerollCoinCostAddInc;
        ScreenViews.SetNumber(rerollCoinCostText, rerollCoinCost);
        RollBoosterList(false);
    }

    /// <summary>Takes reel <paramref name="id"/>'s booster and closes: once per showing.</summary>
    public void OnSelectBooster(int id)
    {
        if (isRolling || rerollButtonLocked || isClosing)
            return;
        ScreenSounds.Select();
        var game = CurrentGame;
        // An index outside the slots, or a missing game, applies nothing, yet the screen still
        // closes.
        if (game != null && id >= 0 && id < slots.Length)
        {
            var booster = game.GetBooster(slots[id].FinalName);
            if (booster != null && game.player != null)
                booster.Apply(game.player);
        }
        OnClose();
    }

    public void OpenSettings()
    {
        if (rerollButtonLocked || isRolling || isClosing)
            return;
        ScreenSounds.Select();
        ScreenViews.Push(ScreenViews.SETTINGS_VIEW);
    }

    /// <summary>Shows what the booster of reel <paramref name="id"/> does.</summary>
    public void OpenBoosterInfo(int id)
    {
        if (rerollButtonLocked || isRolling || isClosing || id < 0 || id >= slots.Length)
            return;
        var name = slots[id].FinalName;
        if (string.IsNullOrEmpty(name))
            return;
        ScreenSounds.Select();
        var path = "boosters." + name;
        // The path is fixed at the click, while the game is looked up only when the info screen
        // has loaded; if it is gone by then, the callback does nothing.
        ScreenViews.Push(ScreenViews.BOOSTER_INFO_VIEW, view => CurrentGame?.OnBoosterInfoLoaded(view, path));
    }
}
