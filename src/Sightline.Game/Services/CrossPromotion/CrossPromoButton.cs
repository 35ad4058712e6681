/*
 * Shows whatever CrossPromo.UpdateButton chooses. One SetContent takes a promotion index and pulls
 * texture, name and grid from CrossPromo; the other takes a native ad and hands it to the ad
 * panel. Update then advances the frame and ShowFrame moves the visible window over the sheet. The
 * index field decides how the button behaves later: NATIVE_AD_INDEX turns off both the animation
 * and the tap handling here. A native ad given up by the button is marked as done, and CrossPromo
 * destroys it in its own Update.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Audio;

namespace Sightline.Game.Services.CrossPromotion;

/// <summary>
/// A button that shows a promoted game's animated banner (a sheet of frames read left to right, top row first,
/// one frame every 0.05 s), the default promotion, or a native ad. A tap on a promotion opens its store page.
/// </summary>
public sealed class CrossPromoButton : Behaviour
{
    public const int NATIVE_AD_INDEX = -2;
    public const float CROSS_PROMO_FRAME_TIME = 0.05f;

    public Text? GameName;
    public RawImage? image;
    public Animator? animator;
    public GameObject? normalPanel;
    public NativeAdPanel? nativeAdPanel;
    public GameObject? replacementObject;

    [NotSerialized] public int index = -1;
    /// <summary>
    /// The share of the sheet that one frame covers, for example (0.25, 0.5) for 4 columns and 2
    /// rows.
    /// </summary>
    [NotSerialized] public Vector2 crossPromoScale = Vector2.One;
    [NotSerialized] public int crossPromoRow, crossPromoCol;
    /// <summary>
    /// Time not yet turned into frames; after each update that advances the animation, less than
    /// about one frame time is left.
    /// </summary>
    [NotSerialized] public float crossPromoTime;
    [NotSerialized] public int crossPromoFrame;
    [NotSerialized] public bool hasContent;
    [NotSerialized] public NativeAdItem? nativeAdItem;

    private Material? _material;

    public Vector4 TextureScaleOffset => _material?.TextureScaleOffset ?? new Vector4(1, 1, 0, 0);

    protected override void Awake()
    {
        base.Awake();
        if (image == null)
        {
            // Screens that only have a plain button get a banner image laid over it.
            var banner = new GameObject("Banner");
            banner.Transform.SetParent(Transform, false);
            banner.AddComponent<RectTransform>();
            image = banner.AddComponent<RawImage>();
            image.RaycastTarget = false;
        }
        // Each button animates its own copy of the banner material.
        _material = new Material("CrossPromoBanner");
        image.Material = _material;
    }

    public void SetContent(int promoIndex)
    {
        var promo = CrossPromo.Create();
        Activate(normal: true);
        // Ends the use of an ad shown until now; the next line frees the slot in CrossPromo so
        // that another button may get one.
        ReleaseNativeAd();
        promo.ClearActiveNativeAdButton(this);
        index = promoIndex;
        var texture = promo.GetTexture(promoIndex);
        if (image != null)
        {
            image.Texture = texture;
            image.Enabled = texture != null;
        }
        if (GameName != null)
            GameName.Value = promo.GetGameName(promoIndex);
        var grid = promo.GetGridSize(promoIndex);
        // Rounded because a sheet need not be an exact multiple of the cell: 1000 / 256 is 3.9 and
        // counts as 4 columns. A grid of zero, as for a missing texture, shows the whole image
        // unanimated.
        crossPromoCol = (int)MathF.Round(grid.X);
        crossPromoRow = (int)MathF.Round(grid.Y);
        crossPromoScale = crossPromoCol == 0 || crossPromoRow == 0 ? Vector2.One : new Vector2(1f / crossPromoCol, 1f / crossPromoRow);
        crossPromoFrame = 0;
        crossPromoTime = 0;
        hasContent = true;
        // Drawn at once, since Update redraws just when the frame number changes.
        ShowFrame(0);
        animator?.SetTrigger("show");
    }

    public void SetContent(NativeAdItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Activate(normal: false);
        // Giving the same item again must not end it, because EndUse is final: BeginUse acts on
        // new items alone.
        if (nativeAdItem != item)
            nativeAdItem?.EndUse();
        nativeAdItem = item;
        item.BeginUse();
        index = NATIVE_AD_INDEX;
        if (image != null)
            image.Texture = null;
        if (GameName != null)
            GameName.Value = "";
        nativeAdPanel?.Setup(item.ad);
        hasContent = true;
    }

    public void Hide()
    {
        animator?.SetTrigger("hide");
        GameObject.SetActive(false);
        replacementObject?.SetActive(true);
        hasContent = false;
        if (image != null)
            image.Texture = null;
    }

    /// <summary>The button's own tap handler (screens wire "OnCrossPromoClick").</summary>
    public void OnCrossPromoClick() => OnButtonPressed();

    public void OnButtonPressed()
    {
        if (!hasContent || index == NATIVE_AD_INDEX)
            return;
        Play.GameHooks.PlaySound?.Invoke(nameof(SoundIDs.SFX_SELECT));
        CrossPromo.Create().OnCrossPromoTap(index);
    }

    /// <summary>
    /// Advances by as many frames as the elapsed time holds, so a slow game frame skips images
    /// instead of slowing the banner. From zero, 0.12 s gives 2 steps and keeps 0.02 s; with 8
    /// frames, frame 7 plus 2 steps wraps to frame 1.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (!hasContent || index == NATIVE_AD_INDEX || crossPromoCol == 0 || crossPromoRow == 0)
            return;
        var frames = crossPromoCol * crossPromoRow;
        if (frames <= 1)
            return;
        // Unscaled time keeps the banner moving when the game's time scale is zero.
        crossPromoTime += Time.UnscaledDeltaTime;
        var steps = (int)(crossPromoTime / CROSS_PROMO_FRAME_TIME);
        if (steps == 0)
            return;
        crossPromoTime -= steps * CROSS_PROMO_FRAME_TIME;
        var next = (crossPromoFrame + steps) % frames;
        if (next != crossPromoFrame)
        {
            crossPromoFrame = next;
            ShowFrame(next);
        }
    }

    /// <summary>
    /// Vertical offsets count from the bottom while frames count from the top, so the row is
    /// flipped. In a 4 by 2 sheet, frame 0 sits at (0, 0.5) and frame 5, in column 1 of the lower
    /// row, at (0.25, 0).
    /// </summary>
    private void ShowFrame(int frame)
    {
        var (sx, sy) = (crossPromoScale.X, crossPromoScale.Y);
        var cols = Math.Max(1, crossPromoCol);
        var rows = Math.Max(1, crossPromoRow);
        var st = crossPromoCol == 0 || crossPromoRow == 0
            ? new Vector4(1, 1, 0, 0)
            : new Vector4(sx, sy, sx * (frame % cols), sy * (rows - 1 - frame / cols));
        _material?.SetVector(Material.TextureScaleOffsetName, st);
        image?.SetUvScaleOffset(st.X, st.Y, st.Z, st.W);
    }

    private void Activate(bool normal)
    {
        GameObject.SetActive(true);
        replacementObject?.SetActive(false);
        normalPanel?.SetActive(normal);
        nativeAdPanel?.GameObject.SetActive(!normal);
    }

    private void ReleaseNativeAd()
    {
        nativeAdItem?.EndUse();
        nativeAdItem = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseNativeAd();
        // Uses Instance and not Create, so that destroying a button does not bring a new service
        // into being.
        if (CrossPromo.Instance is { } promo)
            promo.ClearActiveNativeAdButton(this);
    }
}
