using System.Collections;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Engine.UI;
using Sightline.Game.Foundation;
using Sightline.Game.UI.Commands;
using Logger = Vantry.Logger;

namespace Sightline.Game.UI;

/// <summary>
/// The view stacks, one per <see cref="UILayer"/>. Every change of a stack is a routine over several frames
/// (show and hide animations); a request made while one runs, or while earlier ones still wait, is queued and
/// replayed in order, one per frame. With nothing to wait for, a request completes inside the call.
/// </summary>
public sealed partial class UIManager : SingletonPersistentAutoCreate<UIManager>
{
    public const string VIEWS_PATH = "UI/Views/";

    /// <summary>The camera that renders the interface (null: the canvas overlays the screen directly).</summary>
    public Camera? uiCamera;

    /// <summary>One parent per layer, indexed by <see cref="UILayer"/>; made under the manager's own canvas when the scene sets none.</summary>
    public List<Transform> layerContainers = new();

    /// <summary>Where templates come from; tests swap it to count loads.</summary>
    [NotSerialized] public Func<string, GameObject?> templateLoader = path => Resources.Load<GameObject>(path);

    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly List<UIView>[] viewStacks = new List<UIView>[(int)UILayer.COUNT];
    private readonly Queue<ViewCommand> queueCommands = new();
    private bool isInTransition;
    private int currentMoment;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
            return;
        for (var i = 0; i < viewStacks.Length; i++)
            viewStacks[i] = new List<UIView>();
        if (layerContainers.Count < (int)UILayer.COUNT)
            BuildLayerContainers();
    }

    protected override void Update()
    {
        base.Update();
        if (!isInTransition && queueCommands.Count > 0)
            queueCommands.Dequeue().Run(this);
    }

    /// <summary>
    /// Pushes the view template at <paramref name="path"/>. A screen is shown once: a push of a template that is
    /// already on the layer (and not leaving), or already waiting to be pushed there, is dropped.
    /// </summary>
    public void PushView(string path, UILayer layer, Action<UIView>? callback) => PushView(path, layer, callback, currentMoment);

    /// <summary>The moment of a view that stays up whatever the game does (a screen opened for review).</summary>
    public const int EVERY_MOMENT = int.MaxValue;

    /// <summary>Pushes a view for a given moment (<see cref="EVERY_MOMENT"/>: one that no change of moment closes).</summary>
    public void PushView(string path, UILayer layer, Action<UIView>? callback, int moment)
    {
        if (IsShownOrPending(path, layer))
        {
            Logger.Info("View '" + path + "' is already up; the second push is dropped.");
            return;
        }
        if (IsReady())
            PushView_Internal(path, layer, callback, moment);
        else
            queueCommands.Enqueue(new PushViewCommand(path, layer, callback) { moment = moment });
    }

    public void PopView(UILayer layer, Action? callback)
    {
        if (IsReady())
            PopView_Internal(layer, callback);
        else
            queueCommands.Enqueue(new PopViewCommand(layer, callback));
    }

    /// <summary>
    /// Pops this very view, and first whatever was opened over it on its layer. Nothing happens when the view is
    /// already leaving or no longer on its stack (the callback is not called then).
    /// </summary>
    public void PopView(UIView view, Action? callback)
    {
        if (!Alive(view) || view.isClosing || !Stack(view.layer).Contains(view))
            return;
        MarkClosing(view);
        if (IsReady())
            PopView_Internal(view, callback);
        else
            queueCommands.Enqueue(new PopViewCommand(view.layer, callback) { view = view });
    }

    /// <summary>The view is the top of its layer and nothing is being pushed over it.</summary>
    public bool IsUncovered(UIView view)
    {
        var stack = Stack(view.layer);
        return stack.Count > 0 && stack[^1] == view && _pushing?.Item2 != view.layer;
    }

    /// <summary>The screen moment that views pushed now are opened for.</summary>
    public int CurrentMoment => currentMoment;

    /// <summary>
    /// The game moved on (a level starts loading): views asked for from now on belong to the new moment; a push
    /// still waiting from an earlier one is dropped when its turn comes.
    /// </summary>
    public int BeginMoment() => ++currentMoment;

    /// <summary>Closes every view of the layer that belongs to an earlier moment, with what was opened over it.</summary>
    public void CloseEarlierMoments(UILayer layer)
    {
        foreach (var view in Stack(layer))
        {
            if (view.BelongsToMoment && view.moment < currentMoment && !view.isClosing)
            {
                PopView(view, null); // the views above it go with it
                return;
            }
        }
    }

    /// <summary>Answers through the callback, after every earlier request has completed.</summary>
    public void GetTopView(UILayer layer, Action<UIView?>? callback)
    {
        if (IsReady())
            GetTopView_Internal(layer, callback);
        else
            queueCommands.Enqueue(new GetTopViewCommand(layer, callback));
    }

    public bool IsInTransition() => isInTransition;

    public bool IsReady() => !isInTransition && queueCommands.Count == 0;

    /// <summary>A routine that ends once the manager is ready: at once when it already is, else checked every frame.</summary>
    public IEnumerator WaitForReady()
    {
        while (!IsReady())
            yield return null;
    }

    public bool IsLayerEmpty(UILayer layer) => Stack(layer).Count == 0;

    /// <summary>The view on top of a layer now, or none.</summary>
    public UIView? PeekTopView(UILayer layer) => Stack(layer) is { Count: > 0 } stack ? stack[^1] : null;

    /// <summary>The lowest view of the layer that is a T.</summary>
    public T? GetActiveView<T>(UILayer layer) where T : UIView
    {
        foreach (var view in Stack(layer))
        {
            if (view is T found)
                return found;
        }
        return null;
    }

    /// <summary>The layer's views, bottom first.</summary>
    public IReadOnlyList<UIView> GetViews(UILayer layer) => Stack(layer);

    public Transform GetLayerContainer(UILayer layer) => layerContainers[CheckLayer(layer)];

    internal void GetTopView_Internal(UILayer layer, Action<UIView?>? callback)
    {
        if (callback == null)
            return;
        var stack = Stack(layer);
        callback(stack.Count > 0 ? stack[^1] : null);
    }

    private bool IsShownOrPending(string path, UILayer layer)
    {
        foreach (var view in Stack(layer))
        {
            if (view.templatePath == path && !view.isClosing)
                return true;
        }
        foreach (var command in queueCommands)
        {
            if (command is PushViewCommand push && push.path == path && push.layer == layer)
                return true;
        }
        return _pushing == (path, layer);
    }

    private (string, UILayer)? _pushing;

    private void MarkClosing(UIView view)
    {
        view.isClosing = true;
        view.RefreshInputShield();
    }

    internal void PushView_Internal(string path, UILayer layer, Action<UIView>? callback, int moment)
    {
        CheckLayer(layer);
        isInTransition = true;
        if (!_templates.TryGetValue(path, out var template))
        {
            template = templateLoader(path);
            _templates[path] = template;
        }
        if (template == null)
        {
            Logger.Error("View template '" + path + "' was not found.", Logger.TAG);
            isInTransition = false;
            return;
        }
        StartCoroutine(PushRoutine(template, path, layer, callback, moment));
    }

    internal void PopView_Internal(UILayer layer, Action? callback)
    {
        var stack = Stack(layer);
        if (stack.Count == 0)
            return;
        isInTransition = true;
        StartCoroutine(PopRoutine(layer, stack[^1], callback));
    }

    internal void PopView_Internal(UIView view, Action? callback)
    {
        if (!Alive(view) || !Stack(view.layer).Contains(view))
            return;
        isInTransition = true;
        StartCoroutine(PopRoutine(view.layer, view, callback));
    }

    private List<UIView> Stack(UILayer layer) => viewStacks[CheckLayer(layer)];

    private static int CheckLayer(UILayer layer)
    {
        if (layer < UILayer.BACKGROUND || layer >= UILayer.COUNT)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A view lives on the BACKGROUND, FOREGROUND or OVERLAY layer.");
        return (int)layer;
    }

    // The manager's own portrait canvas with one full-screen container per layer; later siblings draw on top.
    private void BuildLayerContainers()
    {
        if (GetComponent<RectTransform>() == null)
            GameObject.AddComponent<RectTransform>();
        var canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var scaler = GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        // Every screen fits in any window: a landscape or full-screen window shows the whole portrait layout.
        scaler.Expand = true;
        layerContainers.Clear();
        for (var i = 0; i < (int)UILayer.COUNT; i++)
        {
            var container = new GameObject(((UILayer)i).ToString());
            container.Transform.SetParent(Transform, false);
            var rect = container.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            layerContainers.Add(container.Transform);
        }
    }
}
