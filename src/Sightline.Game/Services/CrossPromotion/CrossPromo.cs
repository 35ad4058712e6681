using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Foundation;
using Sightline.Game.Host;
using Sightline.Game.Services.Records;
using Sightline.Game.Services.Web;
using Vantry;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>
/// Promotes the maker's other games: fetches the list once the user identifier is known, caches each banner
/// sheet in "CrossPromoData", keeps the shipped default promotion, and fills promotion buttons in rotation (or
/// with a native ad, or the default, or hides them). Taps record a click and open the game's store page.
/// </summary>
public sealed partial class CrossPromo : SingletonPersistent<CrossPromo>
{
    public const string TAG = "[CrossPromo]";
    public const string PROMO_API = "player/promo/fetch/v2";
    public const string PROMO_DIR = "CrossPromoData";
    public const string PROMO_DATA_NAME = "data";
    public const string PROMO_DATA_EXT = ".bin";
    public const string PROMO_SAVE = "promo_save_v2";
    public const string DEFAULT_DATA_PATH = "cp_def.bin";
    public const string DEFAULT_IMAGE_PATH = "cp_def_img.bin";
    public const int NUM_NATIVE_AD_CACHE = 5;
    public const int NATIVE_AD_REQUEST_DELAY_TIME = 5;

    /// <summary>Largest banner sheet downloaded or read from the cache; a bigger one counts as failed.</summary>
    public const int MAX_IMAGE_BYTES = 4 << 20;

    /// <summary>
    /// A banner is shown small: a sheet of up to 2048 x 2048 pixels of frames is plenty. Anything bigger, or slower
    /// to decode than this, is refused.
    /// </summary>
    public static readonly ImageLimits BANNER_LIMITS = new(4096, 4L << 20, TimeSpan.FromSeconds(2));

    /// <summary>Pixels all downloaded banners may hold at once (64 MiB of RGBA); banners past it are refused.</summary>
    public const long BANNER_PIXEL_BUDGET = 16L << 20;

    public string nativeAdPlacementId = "100200300_400500600";

    private CrossPromoResponse[]? cpResponses;
    private readonly List<CrossPromoData> cpData = new();
    private int crossPromoIndex;
    private readonly CrossPromoData defaultData = new();
    private readonly List<NativeAdItem> nativeAdItems = new();
    private bool isRequestingNativeAd;
    private double lastFinishRequestingNativeAdTime = double.NegativeInfinity;
    private CrossPromoButton? nativeAdButton;
    private Coroutine? checkingRoutine;
    private long bannerPixels;

    public IReadOnlyList<CrossPromoData> Promotions => cpData;
    public CrossPromoData DefaultData => defaultData;
    public bool IsChecking => checkingRoutine != null;
    public IReadOnlyList<NativeAdItem> NativeAdItems => nativeAdItems;

    /// <summary>Makes the service's object when no scene brought one.</summary>
    public static CrossPromo Create() => Instance ?? new GameObject(nameof(CrossPromo)).AddComponent<CrossPromo>();

    /// <summary>
    /// Index 0 has no number in its name: 0 gives "data.bin", 1 gives "data1.bin".
    /// </summary>
    public static string CacheFile(int index) =>
        Path.Combine(Utils.PersistentDataPath, PROMO_DIR, PROMO_DATA_NAME + (index == 0 ? "" : index.ToString(CultureInfo.InvariantCulture)) + PROMO_DATA_EXT);

    /// <summary>
    /// Reads the shipped reply first and the image second, then works out the grid, which needs
    /// both. A missing or unreadable asset leaves its half null, and HasDefaultCrossPromo then
    /// answers false.
    /// </summary>
    public IEnumerator LoadDefaultData()
    {
        var text = "";
        yield return Utils.GetStreamingAssetText(DEFAULT_DATA_PATH, t => text = t);
        if (!string.IsNullOrEmpty(text))
            defaultData.response = ParseOne(text);
        yield return null;
        byte[] bytes = [];
        yield return Utils.GetStreamingAssetData(DEFAULT_IMAGE_PATH, b => bytes = b);
        if (bytes.Length > 0)
            SetTexture(defaultData, ImageDecoder.TryDecode(bytes, out _));
        yield return null;
        UpdateCrossPromoImageInfo(defaultData);
    }

    public void CheckCrossPromoLink(GameInfo gameInfo)
    {
        ArgumentNullException.ThrowIfNull(gameInfo);
        if (checkingRoutine != null)
            return;
        checkingRoutine = StartCoroutine(CheckingCrossPromoURL(gameInfo));
    }

    private IEnumerator CheckingCrossPromoURL(GameInfo gameInfo)
    {
        var body = new CrossPromoRequest
        {
            vtUid = DeviceInfo.Instance.VTUID,
            platform = DeviceInfo.Instance.Platform,
            bundleId = Application.Identifier,
        };
        using (var request = Utils.GetRequest(Utils.ServiceURL(gameInfo.apiURL, PROMO_API), "POST", gameInfo.vantryToken,
                   Utils.GetBodyRawFromSerializeClass(body), 5))
        {
            yield return request.SendWebRequest();
            cpResponses = null;
            if (request.IsFailed)
                Logger.Error("Error: " + request.Error, TAG);
            else if (request.ResponseCode == 200)
            {
                cpResponses = ParseList(request.Text);
                if (cpResponses != null)
                    OfflineData.SetString(PROMO_SAVE, request.Text);
            }
        }
        if (cpResponses == null && OfflineData.GetString(PROMO_SAVE, "") is { Length: > 0 } saved)
            cpResponses = ParseList(saved);
        DisposePromotions();
        if (cpResponses == null)
        {
            checkingRoutine = null;
            yield break;
        }
        var kept = cpResponses.Where(r => r != null && !VantrySDK.IsAppInstalled(r.bundleId)).ToList();
        for (var i = 0; i < kept.Count; i++)
        {
            cpData.Add(new CrossPromoData { response = kept[i] });
            if (!string.IsNullOrEmpty(kept[i].imageLink))
            {
                yield return DownloadingPromoAsset(kept[i].imageLink, i);
                yield return null;
            }
            yield return PreloadingImage(i);
            yield return null;
        }
        checkingRoutine = null;
    }

    private static IEnumerator DownloadingPromoAsset(string url, int index)
    {
        var file = CacheFile(index);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The cached banner stays until a whole new one has come (the transfer writes beside it and swaps only
        // when complete): with the backend down the stored promotion still shows its image.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Logger.Error("Not a web address: " + url, TAG);
            yield break;
        }
        using var request = new ServiceRequest(url, "GET") { DownloadFile = file, MaxReplyBytes = MAX_IMAGE_BYTES, Timeout = 30 };
        yield return request.SendWebRequest();
        if (request.IsFailed)
            Logger.Error(request.Error, TAG);
    }

    // The sheet came from the network: it is decoded on a worker thread within the banner limits and what is
    // left of the pixel budget, while the frames go on. A refused or failed sheet leaves the promotion without image.
    private IEnumerator PreloadingImage(int index)
    {
        var file = CacheFile(index);
        if (!File.Exists(file))
            yield break;
        byte[] bytes;
        try
        {
            if (new FileInfo(file).Length > MAX_IMAGE_BYTES)
                throw new InvalidDataException("The cached banner is too big.");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Logger.Important(e.Message, "[CROSSPROMOTE]");
            yield break;
        }
        var left = BANNER_PIXEL_BUDGET - bannerPixels;
        var decode = ImageDecoder.DecodeAsync(bytes, BANNER_LIMITS with { MaxPixels = Math.Min(BANNER_LIMITS.MaxPixels, left) });
        while (!decode.IsCompleted)
            yield return null;
        var (texture, error) = decode.Result;
        if (texture == null)
        {
            Logger.Error("Banner " + index + " is not shown: " + error, "[CROSSPROMOTE]");
            yield break;
        }
        SetTexture(cpData[index], texture);
        UpdateCrossPromoImageInfo(cpData[index]);
    }

    private void SetTexture(CrossPromoData data, Texture2D? texture)
    {
        if (data.texture != null)
        {
            if (data != defaultData)
                bannerPixels -= (long)data.texture.Width * data.texture.Height;
            Destroy(data.texture);
        }
        data.texture = texture;
        if (texture != null && data != defaultData)
            bannerPixels += (long)texture.Width * texture.Height;
    }

    /// <summary>Pixels the downloaded banners hold now.</summary>
    public long BannerPixels => bannerPixels;

    /// <summary>
    /// Derives the frame grid from the sheet size. A 1024 by 512 sheet with resolution "256x256"
    /// has cells of 256 and a grid of 4 by 2. Cells are square, as just the number before the "x"
    /// is used; an empty, unreadable or non-positive value keeps the present cellSize, so the
    /// division never meets zero.
    /// </summary>
    public static void UpdateCrossPromoImageInfo(CrossPromoData data)
    {
        if (data.texture == null || data.response == null)
            return;
        data.textureSize = new Vector2(data.texture.Width, data.texture.Height);
        if (!string.IsNullOrEmpty(data.response.resolution))
        {
            var first = data.response.resolution.Split('x')[0];
            if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cell) && cell > 0)
                data.cellSize = cell;
        }
        data.gridSize = data.textureSize / data.cellSize;
    }

    private void DisposePromotions()
    {
        foreach (var data in cpData)
            SetTexture(data, null);
        cpData.Clear();
    }

    /// <summary>
    /// Bad JSON gives null and also clears PROMO_SAVE, so a broken save is not parsed again at the
    /// next check.
    /// </summary>
    private static CrossPromoResponse[]? ParseList(string text)
    {
        try
        {
            return JsonHelper.getJsonArray<CrossPromoResponse>(text);
        }
        catch (JsonException e)
        {
            Logger.Important(e.Message, "[CROSSPROMOTE]");
            OfflineData.ClearKey(PROMO_SAVE);
            return null;
        }
    }

    /// <summary>
    /// Used for the shipped default, so unlike ParseList it leaves the saved list alone when the
    /// JSON is bad.
    /// </summary>
    private static CrossPromoResponse? ParseOne(string text)
    {
        try
        {
            return JsonRecords.FromJson<CrossPromoResponse>(text);
        }
        catch (JsonException e)
        {
            Logger.Important(e.Message, "[CROSSPROMOTE]");
            return null;
        }
    }
}
