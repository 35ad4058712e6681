using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;
using Sightline.Game.Tests.Play;
using Sightline.Game.UI;

namespace Sightline.Game.Tests.UI;

/// <summary>
/// Every text of every screen, in every language, laid out in its box (with the headless metrics: half a size per
/// Latin character, a full size per CJK one): none may run out of its box, have a word cut in two or hold a
/// character its font (or the window's Latin fallback) cannot draw.
/// </summary>
public sealed class TextFitTests : ShippedGameTestBase
{
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in File.ReadAllLines(Path.Combine(FindAssets(), "LangList.txt")).Where(l => l.Length > 0))
            data.Add(code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_screen_fits_its_box_with_its_words_whole(string code)
    {
        GameApplication.LanguageOverride = code;
        GameApplication.Instance.Init();
        var ui = UIManager.Instance;
        var problems = new List<string>();
        foreach (var screen in ViewPreview.Names)
        {
            UIView? shown = null;
            ui.PushView(UIManager.VIEWS_PATH + screen, screen == "Splash" ? UILayer.OVERLAY : UILayer.FOREGROUND, v => shown = v);
            for (var i = 0; i < 300 && (shown == null || !ui.IsReady()); i++)
                Runtime.Step(Dt);
            Assert.True(shown != null, screen + " did not open");
            foreach (var text in shown!.GetComponentsInChildren<Text>(false))
            {
                if (Problem(text) is { } problem)
                    problems.Add($"{screen}/{PathOf(text.Transform, shown.Transform)} \"{text.Value}\": {problem}");
            }
            ui.PopView(shown.layer, null);
            for (var i = 0; i < 60 && !ui.IsReady(); i++)
                Runtime.Step(Dt);
        }
        Assert.True(problems.Count == 0, code + ":\n" + string.Join("\n", problems));
    }

    private static string? Problem(Text text)
    {
        if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Value) || text.RectTransform is not { } rect)
            return null;
        var box = rect.Rect.Size;
        if (!(box.X > 0f) || !(box.Y > 0f))
            return null;
        // The window draws a character its font lacks with the Latin fallback, or not at all.
        if (text.Font is { Data.Length: > 0 } font)
        {
            foreach (var rune in text.Value.EnumerateRunes())
            {
                if (!System.Text.Rune.IsWhiteSpace(rune) && !font.HasGlyph(rune.Value) && !Fallback.HasGlyph(rune.Value))
                    return $"'{rune}' is in neither {font.Path} nor the fallback font";
            }
        }
        var layout = text.GetLayout(box);
        if (layout.BrokeWord)
            return "a word is cut in two";
        if (layout.Width > box.X + 0.5f)
            return $"{layout.Width:0} wide in a box {box.X:0} wide";
        if (layout.LineCount > 1 && layout.Height > box.Y * 1.1f)
            return $"{layout.LineCount} lines, {layout.Height:0} high in a box {box.Y:0} high";
        return null;
    }

    private static Font Fallback => _fallback ??= Resources.Load<Font>("Fonts/DejaVuSans")!;
    private static Font? _fallback;

    private static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var at = t; at != null && at != root; at = at.Parent)
            parts.Add(at.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
