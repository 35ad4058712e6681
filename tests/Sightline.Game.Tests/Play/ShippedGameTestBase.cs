using Sightline.Engine;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Tests.Foundation;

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

    protected static string FindAssets() => ShippedAssets.Find("LangList.txt");
}
