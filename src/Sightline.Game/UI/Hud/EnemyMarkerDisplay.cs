using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Characters.Roles;
using Object = Sightline.Engine.Object;

namespace Sightline.Game.UI.Hud;

/// <summary>
/// Markers at the screen edge toward each living enemy the camera does not show, so the last ones of a level are
/// found without a hunt. The edge is inset by fractions of the screen so a marker never sits under the HUD's
/// button rows. Markers are clones of <see cref="markerTemplate"/>, kept for reuse.
/// </summary>
public sealed class EnemyMarkerDisplay : Behaviour
{
    public GameObject? markerTemplate;
    public HUDView? hudView;

    /// <summary>Insets of the marker frame, as fractions of the screen width (sides) and height (top, bottom).</summary>
    public float sideInset = 0.06f;
    public float topInset = 0.15f;
    public float bottomInset = 0.2f;

    private readonly List<RectTransform> _markers = new();

    public int ShownCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        markerTemplate?.SetActive(false);
        hudView ??= GetComponentInParent<HUDView>();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var game = Game.Instance;
        var shown = 0;
        if (game != null && game.player != null && !game.player.IsDead() && game.IsRunning())
        {
            foreach (var enemy in game.enemies)
            {
                if (enemy == null || enemy.IsDead() || !enemy.GameObject.ActiveInHierarchy)
                    continue;
                if (EdgePoint(game.WorldToScreenPoint(enemy.GetCenterPosition3D()), out var edge))
                    Place(shown++, edge);
            }
        }
        for (var i = shown; i < _markers.Count; i++)
        {
            if (_markers[i].GameObject.ActiveSelf)
                _markers[i].GameObject.SetActive(false);
        }
        ShownCount = shown;
    }

    /// <summary>
    /// Where the marker for a screen point goes: false when the point is inside the marker frame (the enemy is in
    /// view); else the frame's border point on the line from the screen centre toward it.
    /// </summary>
    public bool EdgePoint(Vector2 screen, out Vector2 edge)
    {
        float w = Camera.ScreenWidth, h = Camera.ScreenHeight;
        float x0 = w * sideInset, x1 = w - w * sideInset, y0 = h * bottomInset, y1 = h - h * topInset;
        edge = screen;
        if (screen.X >= 0f && screen.X <= w && screen.Y >= 0f && screen.Y <= h)
            return false;
        var c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        var d = screen - c;
        // The smallest stretch of the centre-to-point line that reaches a side of the frame.
        var t = 1f;
        if (d.X > 0f) t = MathF.Min(t, (x1 - c.X) / d.X);
        if (d.X < 0f) t = MathF.Min(t, (x0 - c.X) / d.X);
        if (d.Y > 0f) t = MathF.Min(t, (y1 - c.Y) / d.Y);
        if (d.Y < 0f) t = MathF.Min(t, (y0 - c.Y) / d.Y);
        edge = c + d * t;
        return true;
    }

    /// <summary>Makes hidden markers until there is one for each of <paramref name="count"/> enemies, so a level's
    /// fight clones none.</summary>
    public void Reserve(int count)
    {
        while (_markers.Count < count && markerTemplate != null)
        {
            var clone = Object.Instantiate(markerTemplate, Transform);
            clone.SetActive(false);
            _markers.Add(clone.GetComponent<RectTransform>()!);
        }
    }

    private void Place(int index, Vector2 screen)
    {
        Reserve(index + 1);
        if (index >= _markers.Count)
            return;
        var marker = _markers[index];
        if (!marker.GameObject.ActiveSelf)
            marker.GameObject.SetActive(true);
        marker.AnchoredPosition = hudView != null ? hudView.GetHUDPosition(screen) : screen;
    }
}
