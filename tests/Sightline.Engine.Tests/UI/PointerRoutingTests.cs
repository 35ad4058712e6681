/*
 * Checks which object receives a press, drag, release or click when buttons, groups, canvases and
 * the ground compete for a pointer. Input is fed through PointerInput or the Tap helper, and
 * EngineRuntime.Step makes the event system process it. Results are read from the click counter
 * and from recorders that log an event name followed by the pointer id. The fixture supplies the
 * canvas and a Ground object behind the UI, which takes whatever no widget claims.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.Input;
using Sightline.Engine.UI;
using static Sightline.Engine.Tests.UI.UIFixture;

namespace Sightline.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the canvas exists when the button is
    /// added to it.
    /// </summary>
    private readonly UIFixture _ui = new();
    private readonly Button _button;
    private int _clicks;

    public PointerRoutingTests()
    {
        _button = NewButton(_ui.Canvas.Transform, "Reset", 100f, 100f);
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_button_takes_the_press_above_the_ground_and_the_ground_gets_the_rest()
    {
        Tap(PointerInput.MouseId, new Vector2(150f, 150f));
        Assert.Equal(1, _clicks);
        Assert.Empty(_ui.Ground.Events);

        Tap(PointerInput.MouseId, new Vector2(600f, 900f));
        Assert.Equal(1, _clicks);
        // The mouse logs as pointer -1, while fingers use ids from 0 up.
        Assert.Equal(new[] { "down -1", "up -1", "click -1" }, _ui.Ground.Events);
        Assert.Equal(new Vector2(600f, 900f), _ui.Ground.Data[0].PressPosition);
    }

    [Fact]
    public void A_second_finger_keeps_its_own_press()
    {
        // All four inputs precede a single Step, so the two presses must be kept apart by pointer
        // id within one frame.
        PointerInput.Press(0, new Vector2(600f, 900f));      // first finger on the ground
        PointerInput.Press(1, new Vector2(150f, 150f));      // second finger on the button
        PointerInput.Move(0, new Vector2(640f, 900f));       // the first finger drags on
        PointerInput.Release(1, new Vector2(160f, 150f));
        EngineRuntime.Step(1f / 60f);

        Assert.Equal(1, _clicks);
        Assert.Equal(new[] { "down 0", "begin 0", "drag 0" }, _ui.Ground.Events);
        var first = EventSystem.GetPointer(0)!;
        Assert.True(first.IsPressed);
        Assert.Equal(new Vector2(600f, 900f), first.PressPosition);
        // 640 - 600 = 40, the movement of finger 0 alone; the other finger's move to 160 must not
        // leak in.
        Assert.Equal(new Vector2(40f, 0f), first.Delta);
        // The released finger can still be looked up after the step, now as not pressed.
        Assert.False(EventSystem.GetPointer(1)!.IsPressed);

        PointerInput.Release(0, new Vector2(640f, 900f));
        EngineRuntime.Step(1f / 60f);
        // Released over the ground it pressed: a drag that stays on its object still clicks it.
        Assert.Equal(new[] { "down 0", "begin 0", "drag 0", "up 0", "click 0", "end 0" }, _ui.Ground.Events);
    }

    public static TheoryData<string> Locks => new() { "button off", "component disabled", "group not interactable" };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_button_that_cannot_be_used_does_not_fire_but_still_covers_the_ground(string how)
    {
        switch (how)
        {
            case "button off": _button.Interactable = false; break;
            case "component disabled": _button.Enabled = false; break;
            // The group sits on the canvas, so the lock has to reach the button from an ancestor.
            case "group not interactable": _ui.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        Tap(0, new Vector2(150f, 150f));
        Assert.Equal(0, _clicks);
        Assert.Empty(_ui.Ground.Events);
        // All three locks end in the same visual state, even though only one of them touches
        // Interactable on the button itself.
        Assert.Equal(SelectionState.Disabled, _button.CurrentState);
    }

    [Fact]
    public void Pointers_fall_through_hidden_widgets_and_groups_that_let_them_pass()
    {
        _ui.Canvas.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(0, new Vector2(150f, 150f));
        Assert.Equal(new[] { "down 0", "up 0", "click 0" }, _ui.Ground.Events);

        // Blocking is restored so that only the inactive button can explain the second tap
        // reaching the ground.
        _ui.Canvas.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        _button.GameObject.SetActive(false);
        Tap(0, new Vector2(150f, 150f));
        // Each tap logs down, up and click, so two taps make six.
        Assert.Equal(6, _ui.Ground.Events.Count);
        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// Events follow the widget that was pressed, not the one under the release. That is why the
    /// other button records nothing when a press from elsewhere ends on it, and why the ground
    /// stays silent in the last row.
    /// </summary>
    public static TheoryData<float, float, float, float, int, string> Releases => new()
    {
        // press x, y; release x, y; clicks of the button; what the other button saw
        { 150f, 150f, 150f, 150f, 1, "" },
        { 150f, 150f, 550f, 150f, 0, "" },            // released over the other button
        { 550f, 150f, 150f, 150f, 0, "down begin drag up end" }, // pressed on the other one, dragged here
        { 150f, 150f, 700f, 1200f, 0, "" },           // released over the ground
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_click_needs_the_release_over_the_pressed_widget(float px, float py, float rx, float ry, int clicks, string other)
    {
        var otherButton = NewButton(_ui.Canvas.Transform, "Other", 500f, 100f);
        var recorder = otherButton.GameObject.AddComponent<PointerRecorder>();
        Tap(0, new Vector2(px, py), new Vector2(rx, ry));
        Assert.Equal(clicks, _clicks);
        // Keeps the word before the space, so "down 0" becomes "down".
        Assert.Equal(other, string.Join(' ', recorder.Events.Select(e => e.Split(' ')[0])));
        Assert.Empty(_ui.Ground.Events);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        PointerInput.Press(0, new Vector2(150f, 150f));
        // The pointer leaves the button here; only the objects under the press and the release
        // decide the click.
        PointerInput.Move(0, new Vector2(800f, 800f));
        PointerInput.Move(0, new Vector2(160f, 160f));
        PointerInput.Release(0, new Vector2(160f, 160f));
        EngineRuntime.Step(1f / 60f);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_drag_on_the_ground_starts_only_past_the_threshold()
    {
        PointerInput.Press(0, new Vector2(600f, 900f));
        // A move of (5, 5), about 7 units, is still within the threshold, while the later point 20
        // units from the press is past it.
        PointerInput.Move(0, new Vector2(605f, 905f));
        EngineRuntime.Step(1f / 60f);
        Assert.Equal(new[] { "down 0" }, _ui.Ground.Events);

        PointerInput.Move(0, new Vector2(620f, 900f));
        // Cancel ends the press and the drag with "up" and "end" but gives no click, unlike a
        // release over the same object.
        PointerInput.Cancel(0);
        EngineRuntime.Step(1f / 60f);
        Assert.Equal(new[] { "down 0", "begin 0", "drag 0", "up 0", "end 0" }, _ui.Ground.Events);
    }

    [Fact]
    public void The_topmost_widget_wins_by_canvas_order_then_sibling_order()
    {
        var cover = NewButton(_ui.Canvas.Transform, "Cover", 0f, 0f, 1080f, 1920f); // later sibling: on top
        var coverClicks = 0;
        cover.OnClick.AddListener(() => coverClicks++);
        Tap(0, new Vector2(150f, 150f));
        Assert.Equal((0, 1), (_clicks, coverClicks));

        var popup = NewCanvas("Popup", 5);
        var high = NewButton(popup.Transform, "High", 120f, 120f, 20f, 20f);
        var highClicks = 0;
        high.OnClick.AddListener(() => highClicks++);
        // Raising the first canvas to 1 still leaves it under the popup's 5, so High wins although
        // Cover fills the screen.
        _ui.Canvas.SortingOrder = 1;
        Tap(0, new Vector2(130f, 130f));
        Assert.Equal(1, highClicks);

        // Turning off RaycastTarget is what lets the tap through; a button that is merely not
        // interactable would still cover the one below.
        cover.GetComponent<Image>()!.RaycastTarget = false;
        cover.Interactable = false;
        // High spans 120 to 140 each way, so this point misses the popup and reaches the first
        // button.
        Tap(0, new Vector2(150f, 150f));
        Assert.Equal((1, 1), (_clicks, coverClicks));
    }

    [Fact]
    public void A_press_on_a_label_inside_a_button_clicks_the_button()
    {
        // The label has no click handler of its own, so the press found on it must travel up to
        // the button.
        var label = Rect(_button.Transform, "Label", 10f, 10f, 100f, 50f).GameObject.AddComponent<Text>();
        label.RaycastTarget = true;
        Tap(0, new Vector2(120f, 120f));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_filled_image_takes_pointers_only_where_it_shows()
    {
        var image = _button.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // Only the left half is filled, and the pointer test follows that shape instead of the
        // full rectangle.
        image.FillAmount = 0.5f;
        Tap(0, new Vector2(250f, 150f));     // right half: empty, so the ground
        Tap(0, new Vector2(150f, 150f));
        Assert.Equal(1, _clicks);
        // Down, up and click from the first tap only; the second one belonged to the button.
        Assert.Equal(3, _ui.Ground.Events.Count);
    }

    [Fact]
    public void With_no_world_picker_a_miss_goes_nowhere()
    {
        // Without a target in the world, a point that misses every widget has nothing to press.
        _ui.World.Target = null;
        Tap(0, new Vector2(600f, 900f));
        Assert.Empty(_ui.Ground.Events);
        // The pointer is still known to the event system, but it holds no press.
        Assert.False(EventSystem.GetPointer(0)!.IsPressed);
    }
}
