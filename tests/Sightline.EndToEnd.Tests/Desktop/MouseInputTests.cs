using System.Numerics;
using Sightline.Desktop.Hosting;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.UI;

namespace Sightline.EndToEnd.Tests.Desktop;

/// <summary>The window's mouse events become pointer input as they came: a press and release between two frames is a click.</summary>
public sealed class MouseInputTests : IDisposable
{
    private const int Height = 960;
    private readonly MouseInput _mouse = new();
    private int _clicks;

    public MouseInputTests()
    {
        Runtime.Reset();
        Canvas.ScreenSize = new Vector2(540, Height);
        EventSystem.WorldPicker = null;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(100, Height - 200); // window pixels (y down) 100..200 across, 100..200 down
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
    }

    public void Dispose()
    {
        EventSystem.WorldPicker = new CameraPhysicsPicker();
        Runtime.Reset();
    }

    private static MouseButtonEvent Down(float x, float y) => new(true, new Vector2(x, y));

    private static MouseButtonEvent Up(float x, float y) => new(false, new Vector2(x, y));

    private void Frame(Vector2 cursor, params MouseButtonEvent[] events)
    {
        _mouse.Feed(events, cursor, focused: true, Height);
        Runtime.Step(1 / 60f);
    }

    [Fact]
    public void Clicks_that_begin_and_end_between_two_frames_all_count_each_at_its_own_spot()
    {
        var on = new Vector2(150, 150);
        Frame(on, Down(150, 150), Up(150, 150));
        Assert.Equal(1, _clicks);

        Frame(on, Down(150, 150), Up(150, 150), Down(150, 150), Up(150, 150)); // a double click inside one frame
        Assert.Equal(3, _clicks);

        // Pressed on the button, released off it before the frame: no click, as with a slow drag away.
        Frame(new Vector2(400, 400), Down(150, 150), Up(400, 400));
        Assert.Equal(3, _clicks);

        // A press on one frame and its release on the next still clicks.
        Frame(on, Down(150, 150));
        Frame(on, Up(150, 150));
        Assert.Equal(4, _clicks);
    }
    [Fact]
    public void The_window_librarys_unexported_button_hook_is_found_in_its_symbol_table_and_other_files_give_nothing()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Find(library, "glfwSetMouseButtonCallback", "GetWindowHandle", "NoSuchFunction");
        Assert.Equal(new[] { "GetWindowHandle", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));

        var text = Path.Combine(AppContext.BaseDirectory, "Sightline.Desktop.runtimeconfig.json");
        Assert.Empty(ElfSymbols.Find(text, "GetWindowHandle"));
    }
}
