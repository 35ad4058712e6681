using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Characters;
using Sightline.Game.UI.Widgets;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// The bar over a character's head: the health fill, a marker every 50 points (every 4th one big), a "hurt"
/// segment that shows recent loss and shrinks back at <see cref="hurtDecSpeed"/> points per second, a shield
/// segment after the health, and optionally the health as a number. The hurt and shield images span the whole
/// bar and fill from their right end; sliding one left by (1 − e) × width puts that end at fraction e.
/// </summary>
public sealed class HealthBar : Behaviour, IHealthBar
{
    public const int MARKER_VALUE = 50;
    public const int BIG_MARKER_INTERVAL = 4;

    public float hurtDecSpeed = 100f;
    public Image? progressBar;
    public Image? progressBarHurt;
    public Image? progressBarShield;
    public NumberDisplay? numberDisplay;

    /// <summary>The first marker; further markers are its clones, under the same parent.</summary>
    public GameObject? markerTemplate;

    /// <summary>Index 0 the normal marker, 1 the big one.</summary>
    public Sprite?[] markerSprites = new Sprite?[2];

    [NotSerialized] public float width;
    [NotSerialized] public int maxValue;
    [NotSerialized] public int value;
    [NotSerialized] public float hurtValue;
    [NotSerialized] public bool hasHurtBar;
    [NotSerialized] public List<GameObject> markerList = new();
    [NotSerialized] public int numActiveMarkers;
    [NotSerialized] public HUDView? hudView;

    private RectTransform? _rect;
    private float _healthFill;

    /// <summary>Takes the bar's measures and starts empty: no markers, no hurt or shield segment, no number.</summary>
    public void Init(HUDView hud)
    {
        hudView = hud;
        _rect = GetComponent<RectTransform>();
        var shieldRect = progressBarShield != null ? progressBarShield.RectTransform : null;
        width = shieldRect != null ? shieldRect.Width : 0f;
        if (markerList.Count == 0 && markerTemplate != null)
            markerList.Add(markerTemplate);
        foreach (var marker in markerList)
            marker.SetActive(false);
        numActiveMarkers = 0;
        maxValue = 0;
        value = 0;
        hurtValue = 0f;
        _healthFill = 0f;
        ShowHurt(false);
        if (progressBar != null)
            progressBar.FillAmount = 0f;
        if (progressBarShield != null)
            progressBarShield.FillAmount = 0f;
        if (numberDisplay != null)
        {
            numberDisplay.lastValue = -1;
            numberDisplay.GameObject.SetActive(false);
        }
    }

    public void SetColor(Color color)
    {
        if (progressBar != null)
            progressBar.Color = color;
    }

    public void UpdatePosition(Vector2 screenPoint)
    {
        if (_rect != null && hudView != null)
            _rect.AnchoredPosition = hudView.GetHUDPosition(screenPoint);
    }

    public void UpdateMaxHealth(int maxHealth)
    {
        if (maxHealth == maxValue)
            return;
        maxValue = maxHealth;
        SetupMarkers();
    }

    public void UpdateHealth(int health)
    {
        value = health;
        _healthFill = Fraction(health);
        if (progressBar != null)
            progressBar.FillAmount = _healthFill;
        if (health >= hurtValue)
        {
            hurtValue = health;
            if (hasHurtBar)
                ShowHurt(false);
        }
        else if (!hasHurtBar)
        {
            ShowHurt(true);
            PlaceHurt();
        }
    }

    public void UpdateShield(int shield)
    {
        var a = Fraction(shield);
        var end = MathF.Min(a + _healthFill, 1f);
        PlaceAtEnd(progressBarShield, end, MathF.Min(a, end));
    }

    public void SetValue(int health)
    {
        if (numberDisplay == null)
            return;
        if (!numberDisplay.GameObject.ActiveSelf)
            numberDisplay.GameObject.SetActive(true);
        numberDisplay.Init(Math.Max(health, 0));
    }

    public void SetActive(bool active)
    {
        if (GameObject.ActiveSelf != active)
            GameObject.SetActive(active);
    }

    protected override void Update()
    {
        base.Update();
        UpdateHurt(Time.DeltaTime);
    }

    /// <summary>Shrinks the hurt segment toward the current health.</summary>
    public void UpdateHurt(float dt)
    {
        if (!hasHurtBar)
            return;
        hurtValue -= dt * hurtDecSpeed;
        if (hurtValue <= value)
            ShowHurt(false);
        else
            PlaceHurt();
    }

    /// <summary>A marker at every multiple of 50 strictly below the maximum; markers are only ever hidden, never destroyed.</summary>
    private void SetupMarkers()
    {
        var n = (maxValue - 1) / MARKER_VALUE;
        if (n < 0)
            n = 0;
        if (n < numActiveMarkers)
        {
            for (var i = n; i < numActiveMarkers; i++)
                markerList[i].SetActive(false);
        }
        else if (n > numActiveMarkers)
        {
            if (markerTemplate == null)
                return;
            while (markerList.Count < n)
                markerList.Add(Instantiate(markerTemplate, markerTemplate.Transform.Parent));
            for (var i = numActiveMarkers; i < n; i++)
                markerList[i].SetActive(true);
        }
        numActiveMarkers = n;
        for (var i = 0; i < n; i++)
            PlaceMarker(markerList[i], i);
    }

    private void PlaceMarker(GameObject marker, int i)
    {
        var big = (i + 1) % BIG_MARKER_INTERVAL == 0;
        var image = marker.GetComponent<Image>();
        if (image != null && markerSprites.Length > (big ? 1 : 0))
            image.Sprite = markerSprites[big ? 1 : 0];
        var p = marker.Transform.LocalPosition;
        marker.Transform.LocalPosition = new Vector3(width * (MARKER_VALUE * (i + 1)) / maxValue, p.Y, p.Z);
    }

    private void PlaceHurt()
    {
        var end = Fraction(hurtValue);
        PlaceAtEnd(progressBarHurt, end, MathF.Max(end - _healthFill, 0f));
    }

    // Slides a whole-bar image so that its right end sits at fraction `end` and fills `fill` back from there.
    private void PlaceAtEnd(Image? image, float end, float fill)
    {
        if (image == null)
            return;
        var rect = image.RectTransform;
        if (rect != null)
            rect.AnchoredPosition = new Vector2(-(1f - end) * width, rect.AnchoredPosition.Y);
        image.FillAmount = fill;
    }

    private void ShowHurt(bool show)
    {
        hasHurtBar = show;
        if (progressBarHurt != null && progressBarHurt.GameObject.ActiveSelf != show)
            progressBarHurt.GameObject.SetActive(show);
    }

    // A share of the maximum; a bar with no maximum yet shows nothing.
    private float Fraction(float v) => maxValue > 0 ? v / maxValue : 0f;
}
