/*
 * Places a cross at a HUD position and counts it down to nothing. Show restarts the timer and
 * draws the first frame; Update then runs it down in unscaled time, so a change of time scale does
 * not slow the fade, and switches the object off at zero. Both draw through Apply.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.UI.Hud;

/// <summary>A brief cross where a tap landed that the hero cannot walk to (a wall, outside the floor); it fades out.</summary>
public sealed class TapMissMark : Behaviour
{
    public const float SHOW_TIME = 0.6f;

    public Image? image;

    [NotSerialized] public float timer;

    private RectTransform? _rect;
    private Color _color = Color.White;

    protected override void Awake()
    {
        base.Awake();
        image ??= GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
        if (image != null)
            _color = image.Color;
    }

    public bool IsShowing => timer > 0f;

    public void Show(Vector2 hudPosition)
    {
        timer = SHOW_TIME;
        if (_rect != null)
            _rect.AnchoredPosition = hudPosition;
        GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        base.Update();
        if (timer <= 0f)
            return;
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0f)
        {
            timer = 0f;
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        // k falls from 1 to 0: alpha holds full until k is 0.5 (0.3 s left), then drops evenly,
        // while the scale grows from 1 to 1.2.
        var k = timer / SHOW_TIME;
        if (image != null)
            image.Color = _color with { A = _color.A * MathF.Min(1f, k * 2f) };
        Transform.LocalScale = Vector3.One * (1.2f - 0.2f * k);
    }
}
