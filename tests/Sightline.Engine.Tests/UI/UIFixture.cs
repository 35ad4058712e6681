/*
 * Sets up the shared scene for the UI tests and offers helpers to build widgets and tap on them.
 * The constructor resets the static runtime, fixes the screen size and drag threshold, and
 * installs a FixedPicker that answers with the Ground object. A tap goes through PointerInput and
 * one runtime step, after which a test can read what a PointerRecorder noted. Because the runtime,
 * Canvas.ScreenSize and EventSystem are static, one fixture must be disposed before the next is
 * created.
 */
using EngineRuntime = Sightline.Engine.Runtime;
using System.Numerics;
using Sightline.Engine.Input;
using Sightline.Engine.UI;

namespace Sightline.Engine.Tests.UI;

/// <summary>A fresh world with one 1080 x 1920 canvas (one unit per pixel) and a stand-in world under the widgets.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture()
    {
        // The reset has to come before the objects below are created, so that the scene starts
        // without leftovers and keeps what is added here.
        EngineRuntime.Reset();
        EngineRuntime.ThrowExceptions = true;
        Canvas.ScreenSize = new Vector2(1080f, 1920f);
        EventSystem.DragThreshold = 10f;
        Ground = new GameObject("Ground").AddComponent<PointerRecorder>();
        World = new FixedPicker(Ground.GameObject);
        EventSystem.WorldPicker = World;
        Canvas = NewCanvas("Canvas", 0);
    }

    public Canvas Canvas { get; }
    public PointerRecorder Ground { get; }
    public FixedPicker World { get; }

    public static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle at (x, y) canvas units from the parent's lower-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, the size is SizeDelta itself and the position
        // is that of the lower-left corner: x = 100, w = 200 covers 100 to 300.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    public static Button NewButton(Transform parent, string name, float x, float y, float w = 200f, float h = 100f)
    {
        var r = Rect(parent, name, x, y, w, h);
        r.GameObject.AddComponent<Image>();
        return r.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Pressing and releasing at one point moves the pointer by zero, which stays under the drag
    /// threshold of 10.
    /// </summary>
    public static void Tap(int id, Vector2 at) => Tap(id, at, at);

    public static void Tap(int id, Vector2 down, Vector2 up)
    {
        PointerInput.Press(id, down);
        PointerInput.Release(id, up);
        // Press and release are both handed in before this single step, so the handlers have run
        // when Tap returns.
        EngineRuntime.Step(1f / 60f);
    }

    public void Dispose()
    {
        // The picker is static and would otherwise keep pointing at this fixture's Ground.
        EventSystem.WorldPicker = new CameraPhysicsPicker();
        EngineRuntime.Reset();
    }
}

/// <summary>Answers every point with the same world object, or nothing when <see cref="Target"/> is null.</summary>
public sealed class FixedPicker : IWorldPointerPicker
{
    public FixedPicker(GameObject target) => Target = target;

    public GameObject? Target { get; set; }

    public bool Pick(Vector2 screenPosition, out RaycastResult hit)
    {
        // Screen x becomes world X and screen y becomes world Z, on the plane Y = 0: (50, 80)
        // gives (50, 0, 80).
        hit = Target == null ? default : new RaycastResult(Target, new Vector3(screenPosition.X, 0f, screenPosition.Y), 1f, false);
        return Target != null;
    }
}

/// <summary>Writes down every pointer event it gets, as "down 0 (x, y)" lines.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public List<PointerEventData> Data { get; } = new();

    private void Note(string kind, PointerEventData d)
    {
        // Notes the kind and the pointer id, such as "down 0"; the event itself goes to Data, so
        // the same index in both lists means the same event.
        Events.Add($"{kind} {d.PointerId}");
        Data.Add(d);
    }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
}
