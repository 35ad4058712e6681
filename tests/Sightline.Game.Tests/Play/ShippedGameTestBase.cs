using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.Foundation;
using Sightline.Game.UI;

namespace Sightline.Game.Tests.Play;

/// <summary>
/// A headless world over the game's shipped assets, in English, with a fresh profile folder for saves and
/// preferences; everything is put back afterwards.
/// </summary>
public abstract class ShippedGameTestBase : PlayTestBase
{
    private readonly TempFolder _profile = new();
    private readonly string _savedRoot = Resources.Root;
    private readonly string? _savedOverride = DataFolder.Override;
    private readonly Func<string> _savedStore = OfflineData.Folder;

    protected ShippedGameTestBase()
    {
        Resources.Root = FindAssets();
        Resources.ClearCache();
        DataFolder.Override = _profile.Path;
        OfflineData.Close();
        OfflineData.Folder = () => _profile.Path;
        GameApplication.LanguageOverride = "EN";
    }

    public override void Dispose()
    {
        base.Dispose();
        GameApplication.LanguageOverride = null;
        OfflineData.Close();
        OfflineData.Folder = _savedStore;
        DataFolder.Override = _savedOverride;
        Resources.Root = _savedRoot;
        Resources.ClearCache();
        _profile.Dispose();
    }

    /// <summary>
    /// Boots the game scene on one shipped level (with the view stack when <paramref name="withViews"/>) and
    /// steps until the level is in play after its entry ride.
    /// </summary>
    protected static Game StartLevelInPlay(string name, bool withViews = true, float maxSeconds = 10f)
    {
        GameApplication.Instance.Init();
        GameApplication.Instance.GenerateLevelList(new[] { name });
        if (withViews)
            _ = UIManager.Instance;
        SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        for (var i = 0; i < 10 && Game.Instance == null; i++)
            Runtime.Step(Dt);
        var game = Game.Instance!;
        game.StartCoroutine(game.Startup());
        for (var i = 0; i < (int)(maxSeconds * 60) && game.state != Game.State.RUN; i++)
            Runtime.Step(Dt);
        Assert.Equal(Game.State.RUN, game.state);
        return game;
    }

    protected static string FindAssets() => ShippedAssets.Find("LangList.txt");
}
