using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Contexts;
using Sightline.Game.Play;
using Sightline.Game.UI.Hud;

namespace Sightline.Game.Tests.Hud;

/// <summary>A fresh runtime and data tree per test, a 540 x 960 screen, and small builders for interface pieces.</summary>
public abstract class HudTestBase : IDisposable
{
    protected const float Dt = 1 / 60f;

    protected HudTestBase()
    {
        Runtime.Reset();
        Runtime.ThrowExceptions = true;
        Context.Reset();
        Context.Init();
        GameHooks.Reset();
        Camera.SetScreenSize(540, 960);
    }

    public virtual void Dispose()
    {
        GameHooks.Reset();
        Runtime.ThrowExceptions = false;
        Runtime.Reset();
        Context.Reset();
        Time.TimeScale = 1f;
    }

    /// <summary>A rectangle of a fixed size centred in its parent.</summary>
    protected static RectTransform Node(string name, Transform? parent, float width, float height)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A rectangle that covers its parent.</summary>
    protected static RectTransform Stretched(string name, Transform parent)
    {
        var rect = Node(name, parent, 0f, 0f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect;
    }

    protected static Image FilledImage(RectTransform rect, int origin)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        return image;
    }

    /// <summary>A HUD view over the whole screen (no panels or templates unless the test adds them).</summary>
    protected static HUDView BareHud()
    {
        var canvas = Stretched("Canvas", new GameObject("Root").Transform);
        canvas.GameObject.AddComponent<Canvas>();
        // the phone's portrait reference, as the view manager's canvas has it: 0.5 screen pixels per unit here
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var hud = Stretched("HUD", canvas.Transform).GameObject.AddComponent<HUDView>();
        hud.OnLoaded();
        return hud;
    }

    protected static Sprite Tex(string name) => Sprite.Create(new Texture2D(1, 1) { Name = name }, name);

    protected static void Frames(int count, float dt = Dt) => Runtime.Run(count, dt);
}
