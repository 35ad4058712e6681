/*
 * Builds a scaled canvas with a title strip at the top and a toggle button at the bottom. Build
 * does all of it in one call, using Widget to create and place each rectangle and Label to put
 * text on one. What remains afterwards is the button's listener, which holds the toggle state and
 * reports each change through the caller's callback.
 */
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Desktop.Demo;

/// <summary>
/// The demo's interface, made of the engine's widgets on a portrait canvas: a title strip with a hint and a
/// button that shows or hides the enemies' view cones. Widgets take the pointer before the floor does.
/// </summary>
public static class DemoInterface
{
    private const string BoldFont = "Fonts/DejaVuSans-Bold";
    private const string RegularFont = "Fonts/DejaVuSans";

    public static void Build(Action<bool> showCones)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // The anchors span the parent's top edge, so the zero width means no extra width beyond
        // it. The 240 units of height hold the title from 20 to 140 and the hint from 150 to 220.
        var strip = Widget(canvasObject.Transform, "Title Strip", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 240));
        strip.GameObject.AddComponent<Image>().Color = new Color(0.04f, 0.055f, 0.095f, 0.75f);
        Label(strip.Transform, "Title", "Sightline", BoldFont, 96, new Color(1f, 0.84f, 0.35f), new Vector2(0, -20), 120);
        Label(strip.Transform, "Hint", "Click or drag on the floor to walk", RegularFont, 46, new Color(0.9f, 0.93f, 0.96f), new Vector2(0, -150), 70);

        var buttonRect = Widget(canvasObject.Transform, "Cones Button", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 80), new Vector2(440, 128));
        buttonRect.GameObject.AddComponent<Image>().Color = new Color(0.18f, 0.55f, 0.35f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var caption = Label(buttonRect.Transform, "Label", "Hide cones", BoldFont, 56, Color.White, Vector2.Zero, 128);
        // Label hangs its line from the parent's top edge. Here the anchors are stretched over the
        // button's full height and the pivot moved to the middle, so that the caption centres on
        // the button.
        caption.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0, 0);
        caption.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        caption.RaycastTarget = false;
        // Captured by the listener, so it lasts as long as the button does. It starts true to
        // agree with the first caption and with cones that begin visible; the first click makes it
        // false, shows "Show cones" and calls showCones(false).
        var shown = true;
        button.OnClick.AddListener(() =>
        {
            shown = !shown;
            caption.Value = shown ? "Hide cones" : "Show cones";
            showCones(shown);
        });
    }

    private static RectTransform Widget(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        // With false, the new object keeps its local values instead of being adjusted to hold its
        // world placement.
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    // A full-width line of text hanging from the top of its parent.
    private static Text Label(Transform parent, string name, string value, string font, int size, Color color, Vector2 position, float height)
    {
        var rect = Widget(parent, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), position, new Vector2(0, height));
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.Font = UIAssets.LoadFont(font);
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        // Text does not take the pointer, so a press on the caption is left to the button behind
        // it.
        text.RaycastTarget = false;
        return text;
    }
}
