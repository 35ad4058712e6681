using Sightline.Game.App;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;

namespace Sightline.Game.UI.Bindings;

/// <summary>
/// A text that shows a template (<see cref="sourceText"/>, "[/s.LEVEL_TITLE]") evaluated against its node, in the
/// current language's font. The <see cref="language"/> text only joins the bind string, so a change of what it
/// names (the language) redraws the label too.
/// </summary>
public class ContextTextLabel : ContextBindComponent
{
    public Text? text;
    public string language = "";
    public string sourceText = "";
    public string? materialName;
    [NotSerialized] public string bindString = "";

    protected override void Awake()
    {
        base.Awake();
        text ??= GetComponent<Text>();
        bindString = language + sourceText;
    }

    public override string GetBindString() => bindString;

    public override void UpdateValue(Context context)
    {
        if (text == null)
            return;
        if (GameApplication.HasInstance)
        {
            var app = GameApplication.Instance;
            // A language without a font of its own keeps the template's.
            if (app.GetFont() is { } font)
                text.Font = font;
            text.Material = materialName == null ? null : app.GetFontMaterial(materialName);
        }
        text.Value = context.Process(sourceText);
    }

    public void SetText(string value)
    {
        sourceText = value ?? "";
        fullContextDirty = true;
        RefreshContext();
    }

    public string GetText() => sourceText;

    public void SetMaterialName(string name)
    {
        materialName = name;
        if (GameApplication.HasInstance && text != null)
            text.Material = GameApplication.Instance.GetFontMaterial(name);
    }
}
