/*
 * Loads a view from a JSON template, places it on the fixture's canvas and taps its widgets to
 * show that layout, sprite, font and handlers were connected. The constructor builds a temporary
 * resource folder with the assets the template names, and the test writes the template itself
 * before loading it. Handlers are given by method name alone and end up on the Menu component at
 * the view's root, which lists its calls. Dispose restores the static resource root before the
 * folder is deleted.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.UI;
using static Sightline.Engine.Tests.UI.UIFixture;

namespace Sightline.Engine.Tests.UI;

public sealed class UITemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sightline-ui-t-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldRoot = Resources.Root;
    /// <summary>
    /// Created by an initializer, so the runtime reset and the canvas are done before the
    /// constructor body prepares the resources.
    /// </summary>
    private readonly UIFixture _ui = new();

    public UITemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "UI", "Views"));
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Directory.CreateDirectory(Path.Combine(_root, "Fonts"));
        Resources.Root = _root;
        // A 1 x 1 white PNG and a stand-in font file: enough for the loaders.
        File.WriteAllBytes(Path.Combine(_root, "Sprites", "button.png"), Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4//8/AwAI/AL+hc2rNAAAAABJRU5ErkJggg=="));
        File.WriteAllBytes(Path.Combine(_root, "Fonts", "Main.ttf"), new byte[64]);
    }

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        _ui.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The template names this type in its reflection form, with a plus sign between outer and
    /// nested class, so renaming or moving it breaks the JSON below.
    /// </summary>
    public sealed class Menu : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void OnSelectBooster(int id) => Calls.Add($"booster {id}");
        public void SetMusic(bool on) => Calls.Add($"music {on}");
    }

    [Fact]
    public void A_view_template_wires_layout_assets_and_handlers_by_name()
    {
        // The root stretches over its parent (anchors 0 to 1, no extra size), so the children's
        // positions count from the canvas's lower-left corner. Booster then covers x 100 to 300
        // and y 100 to 200, Music x 400 to 500 and y 100 to 200.
        File.WriteAllText(Path.Combine(_root, "UI", "Views", "Menu.json"), """
        { "name": "Menu",
          "components": [
            { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "type": "Sightline.Engine.Tests.UI.UITemplateTests+Menu" } ],
          "children": [
            { "name": "Booster", "position": [100, 100, 0],
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 100] } },
                { "type": "Image", "fields": { "sprite": "Sprites/button", "type": "Sliced", "color": "#FF8000" } },
                { "type": "Button", "fields": { "onClick": { "calls": [ { "method": "OnSelectBooster", "argument": "3" } ] } } } ],
              "children": [
                { "name": "Label", "components": [
                  { "type": "Text", "fields": { "value": "GO", "font": "Fonts/Main", "fontSize": 48, "alignment": "MiddleCenter" } } ] } ] },
            { "name": "Music", "position": [400, 100, 0],
              "components": [
                { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 100] } },
                { "type": "Image" },
                { "type": "Toggle", "fields": { "isOn": true, "onValueChanged": { "calls": [ { "method": "SetMusic" } ] } } } ] } ] }
        """);
        var template = Resources.Load<GameObject>("UI/Views/Menu");
        Assert.NotNull(template);
        // The loaded object is a template; the checks below run on the instance, whose references
        // and handlers must have survived the copying.
        var view = Object.Instantiate(template!, _ui.Canvas.Transform);
        var menu = view.GetComponent<Menu>()!;
        var image = view.Transform.Find("Booster")!.GameObject.GetComponent<Image>()!;
        Assert.Equal((1, 1), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal("GO", view.GetComponentInChildren<Text>()!.Value);
        Assert.NotNull(view.GetComponentInChildren<Text>()!.Font);
        Assert.True(view.GetComponentInChildren<Toggle>()!.IsOn);
        // One canvas unit is one pixel here, so the screen rectangle repeats the template's
        // position and size.
        Assert.Equal(new Rect(100f, 100f, 200f, 100f), image.RectTransform!.ScreenRect);

        Tap(0, new Vector2(150f, 150f));
        Tap(0, new Vector2(450f, 150f));
        // The text "3" arrives as the int 3. The toggle starts on, so its tap sends false; the
        // exact list also shows that loading "isOn" didn't call SetMusic.
        Assert.Equal(new[] { "booster 3", "music False" }, menu.Calls);
    }
}
