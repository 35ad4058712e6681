/*
 * Builds a synthetic HUD once and measures pointer handling and layout against it. The pointer
 * benchmarks aim at a fixed point inside the first button, so moving the widgets in Setup changes
 * what they measure. LayoutWalk descends the whole tree from the canvas, while RelayoutLabel
 * changes only the caption. Setup also sets the static screen size and world picker, which outlive
 * this class.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.UI;

namespace Sightline.Benchmarks.UI;

/// <summary>
/// The interface's per-frame costs on a busy HUD (a health bar per character, buttons, labels): finding the
/// widget under a pointer, routing a tap, laying every rectangle out as the drawer does, and re-laying a label.
/// All of them should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private const int Bars = 60;
    private Canvas _canvas = null!;
    private Text _label = null!;
    private string[] _texts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Canvas.ScreenSize = new Vector2(1080f, 1920f);
        EventSystem.WorldPicker = null;
        var root = new GameObject("HUD");
        root.AddComponent<RectTransform>();
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var i = 0; i < Bars; i++)
        {
            // Bars are laid out six to a row: bar 7 is in column 1 of row 1, at x 20 + 170 = 190
            // and y 200 + 120 = 320.
            var bar = Widget(root.Transform, $"Bar{i}", 20f + i % 6 * 170f, 200f + i / 6 * 120f, 150f, 30f);
            bar.AddComponent<Image>().RaycastTarget = false;
            for (var k = 0; k < 3; k++)
            {
                var fill = Widget(bar.Transform, "Fill", 0f, 0f, 150f, 30f).AddComponent<Image>();
                fill.Type = ImageType.Filled;
                fill.FillOrigin = 1;
                // The three stacked fills get the amounts 0, 0.3 and 0.6, so empty and partly
                // filled images are both present.
                fill.FillAmount = 0.3f * k;
                fill.RaycastTarget = false;
            }
        }
        for (var i = 0; i < 6; i++)
        {
            // Button 0 covers x 40 to 190 and y 1700 to 1850 in canvas units. The benchmarks'
            // pointer at (100, 1750) relies on that.
            var b = Widget(root.Transform, $"Button{i}", 40f + i * 170f, 1700f, 150f, 150f);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            Widget(b.Transform, "Label", 0f, 0f, 150f, 150f).AddComponent<Text>().Value = "RESET";
        }
        _label = Widget(root.Transform, "Caption", 40f, 1500f, 1000f, 120f).AddComponent<Text>();
        _label.BestFit = true;
        _texts = new[] { "Collected: double damage for 10 seconds", "Coins +250", "点击地面行走，点击敌人锁定目标" };
        Runtime.Step(1f / 60f);
    }

    private static GameObject Widget(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the full size; with the pivot there too,
        // the position is the offset of the widget's corner from its parent's.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    [Benchmark]
    public bool RaycastOverButton() => UIRaycaster.Raycast(new Vector2(100f, 1750f), out _);

    [Benchmark]
    public void TapButton()
    {
        // Press and release use the same pointer id and the same point, so the pair forms a tap
        // and not a drag.
        PointerInput.Press(0, new Vector2(100f, 1750f));
        PointerInput.Release(0, new Vector2(100f, 1750f));
        PointerInput.Flush();
    }

    /// <summary>
    /// The walk covers 254 rectangles from Setup: the root, 60 bars with three fills each (240),
    /// six buttons with labels (12) and the caption.
    /// </summary>
    [Benchmark]
    public float LayoutWalk() => Walk(_canvas.Transform, _canvas.RootLayout);

    [Benchmark]
    public int RelayoutLabel()
    {
        // Each call assigns a different text from the one before, so the label cannot answer with
        // the layout of an unchanged value. The texts differ in length and script.
        _label.Value = _texts[_frame++ % _texts.Length];
        return _label.GetLayout(new Vector2(1000f, 120f)).LineCount;
    }

    // What the drawer does per frame, without the drawing: every rectangle laid out from its parent's.
    private static float Walk(Transform t, in RectLayout layout)
    {
        var sum = layout.ScreenRect.Width;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // A child's layout is computed from its parent's, so the parent must come first.
            // Adding up the widths makes the result depend on each layout.
            sum += Walk(child, UILayout.Child(child, layout));
        }
        return sum;
    }
}
