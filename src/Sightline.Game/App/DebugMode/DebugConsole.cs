/*
 * Keeps a command list, a bounded log and the line being typed, and builds its UI only when it is
 * first opened or its buttons are enabled. Typed lines and button taps both go through Execute,
 * which looks the command up, checks the argument count and runs it with this console as its first
 * argument. Output goes through Print into the log, and ShowLog redraws log and typed line as one
 * text. The log panel and the button column are separate children, so closing the console hides
 * the log but leaves the buttons usable.
 */
using System.Numerics;
using System.Text;
using Sightline.Engine;
using Sightline.Engine.Input;
using Sightline.Engine.UI;

namespace Sightline.Game.App.DebugMode;

/// <summary>
/// The testers' console, drawn over the game: a log, and on-screen buttons for the commands (the ones that take
/// no argument run on a tap). Any command can be typed: the console key (`) opens and closes it, Enter runs the
/// line, Backspace takes back a character, Up brings back the line before, Escape drops the line. A command
/// given too few or too many arguments is refused with its help line.
/// </summary>
public sealed class DebugConsole : Behaviour
{
    public const int MAX_LOG_LINES = 64;
    public const int SORTING_ORDER = 1000;
    private const float BUTTON_WIDTH = 300f;
    private const float BUTTON_HEIGHT = 90f;

    private readonly List<DebugCommand> _commands = new();
    private readonly List<string> _log = new();
    private readonly StringBuilder _line = new();
    /// <summary>
    /// Last non-blank line submitted from the keyboard, kept even when its command was unknown or
    /// refused, so it can be recalled and corrected.
    /// </summary>
    private string _lastLine = "";
    private Text? _logText;
    private GameObject? _logPanel;
    private GameObject? _buttonColumn;

    public bool isOpen;
    public bool isSmall;
    public bool buttonsEnabled;
    public bool buttonsOnRight;

    public IReadOnlyList<DebugCommand> Commands => _commands;

    public IReadOnlyList<string> LogLines => _log;

    public DebugCommand? Find(string name)
    {
        // The match is exact and case-sensitive, so "Goto" does not find "goto".
        foreach (var command in _commands)
        {
            if (command.Name == name)
                return command;
        }
        return null;
    }

    public void AddCommand(string name, int minArgs, int maxArgs, string help, Action<DebugConsole, string[]> run)
    {
        // Find returns the first match, so a second command of the same name could never be
        // reached; it is refused here.
        if (Find(name) != null)
            throw new InvalidOperationException($"The console already has a command \"{name}\".");
        _commands.Add(new DebugCommand(name, minArgs, maxArgs, help, run));
        // Has no effect until EnableButtons has run; after that, each added command rebuilds the
        // whole column.
        RebuildButtons();
    }

    /// <summary>Runs a typed line ("goto level_05 5"); answers whether a command ran.</summary>
    public bool Execute(string line)
    {
        var parts = (line ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
            return false;
        Print("> " + string.Join(' ', parts));
        var command = Find(parts[0]);
        if (command == null)
        {
            Print($"Unknown command \"{parts[0]}\". Commands: {string.Join(", ", _commands.Select(c => c.Name))}");
            return false;
        }
        // The command name is dropped, so "goto level_05 5" gives the two arguments "level_05" and
        // "5".
        var args = parts[1..];
        if (!command.Accepts(args.Length))
        {
            var range = command.MinArgs == command.MaxArgs ? command.MinArgs.ToString() : $"{command.MinArgs} to {command.MaxArgs}";
            Print($"\"{command.Name}\" takes {range} argument(s), got {args.Length}: {command.Help}");
            return false;
        }
        command.Run(this, args);
        return true;
    }

    public void Print(string line)
    {
        _log.Add(line);
        // One entry is added per call, so removing one is enough to hold the limit: the 65th entry
        // pushes out the oldest.
        if (_log.Count > MAX_LOG_LINES)
            _log.RemoveAt(0);
        ShowLog();
    }

    /// <summary>The line being typed.</summary>
    public string TypedLine => _line.ToString();

    protected override void Update()
    {
        base.Update();
        // Checked even while closed, since this key also opens the console. The early return keeps
        // text typed in the same frame out of the line.
        if (KeyboardInput.WasPressed(TextKey.Console))
        {
            Toggle();
            return;
        }
        if (!isOpen)
            return;
        var typed = KeyboardInput.Typed;
        var changed = typed.Length > 0;
        // The steps below run in a fixed order within a frame: typed text goes in first, so
        // Backspace can remove it and Enter, handled last, submits it.
        _line.Append(typed);
        if (KeyboardInput.WasPressed(TextKey.Erase) && _line.Length > 0)
        {
            _line.Length--;
            changed = true;
        }
        if (KeyboardInput.WasPressed(TextKey.Previous))
        {
            _line.Clear().Append(_lastLine);
            changed = true;
        }
        if (KeyboardInput.WasPressed(TextKey.Cancel))
        {
            _line.Clear();
            changed = true;
        }
        if (KeyboardInput.WasPressed(TextKey.Submit))
        {
            var line = _line.ToString();
            // Cleared before Execute, because Execute prints and so redraws; otherwise the
            // submitted line would still show at the prompt while its command runs.
            _line.Clear();
            if (line.Trim().Length > 0)
                _lastLine = line;
            Execute(line);
            changed = true;
        }
        if (changed)
            ShowLog();
    }

    private void ShowLog()
    {
        // Before the canvas exists there is nothing to draw on; lines wait in the log and appear
        // when EnsureCanvas calls this.
        if (_logText != null)
            _logText.Value = string.Join('\n', _log) + "\n> " + _line + "_";
    }

    /// <summary>Turns the on-screen command buttons on, in a column at the right or left edge.</summary>
    public void EnableButtons(bool alignRight)
    {
        buttonsEnabled = true;
        buttonsOnRight = alignRight;
        RebuildButtons();
    }

    /// <summary>Opens the console; the small form shows the last lines over the top third of the screen.</summary>
    public void Open(bool small)
    {
        // Set before EnsureCanvas, which gives a newly built panel its visibility from this flag.
        isOpen = true;
        isSmall = small;
        EnsureCanvas();
        _logPanel!.SetActive(true);
        var rect = _logPanel.GetComponent<RectTransform>()!;
        // The panel's upper anchor stays at 1, so a lower anchor of 0.67 leaves the top third and
        // 0 covers the full height.
        rect.AnchorMin = new Vector2(0f, small ? 0.67f : 0f);
    }

    public void Close()
    {
        // The log and a half-typed line survive closing and show again on reopening. If the panel
        // was never built, only the flag changes.
        isOpen = false;
        _logPanel?.SetActive(false);
    }

    public void Toggle()
    {
        if (isOpen)
            Close();
        else
            Open(true);
    }

    private void EnsureCanvas()
    {
        // The log panel marks the canvas as built, so later calls return here and the objects are
        // made once.
        if (_logPanel != null)
            return;
        if (GetComponent<RectTransform>() == null)
            GameObject.AddComponent<RectTransform>();
        var canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        if (GetComponent<CanvasScaler>() == null)
            GameObject.AddComponent<CanvasScaler>();

        _logPanel = Child("Log", Transform, Vector2.Zero, Vector2.One);
        var back = _logPanel.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        // The backdrop takes no part in raycasts, so it does not catch taps meant for what lies
        // beneath it.
        back.RaycastTarget = false;
        var textObject = Child("Text", _logPanel.Transform, Vector2.Zero, Vector2.One);
        textObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-40f, -40f);
        _logText = textObject.AddComponent<Text>();
        _logText.FontSize = 28;
        _logText.Color = new Color(0.6f, 1f, 0.6f);
        _logText.Alignment = TextAnchor.LowerLeft;
        _logText.Font = GameApplication.HasInstance ? GameApplication.Instance.GetFont() : null;
        ShowLog();
        _logPanel.SetActive(isOpen);
    }

    private void RebuildButtons()
    {
        if (!buttonsEnabled)
            return;
        EnsureCanvas();
        // The old column goes at once, with its buttons, so that two columns never stand side by
        // side during the rebuild.
        if (_buttonColumn != null)
            DestroyImmediate(_buttonColumn);
        var x = buttonsOnRight ? 1f : 0f;
        _buttonColumn = Child("Buttons", Transform, new Vector2(x, 0f), new Vector2(x, 1f));
        var column = _buttonColumn.GetComponent<RectTransform>()!;
        // Anchors and pivot share the same x, so the column's width extends inward from the chosen
        // screen edge.
        column.Pivot = new Vector2(x, 1f);
        column.SizeDelta = new Vector2(BUTTON_WIDTH, 0f);
        var y = -20f;
        AddButton("console", ref y, Toggle);
        foreach (var command in _commands)
        {
            // A tap passes no arguments, so only commands that can run without any get a button;
            // "goto" needs at least one and is left out.
            if (command.MinArgs > 0)
                continue;
            var name = command.Name;
            AddButton(name, ref y, () => Execute(name));
        }
    }

    /// <summary>
    /// Places a button at y and moves y down by the button height plus a gap of 10: the tops lie at
    /// -20, -120, -220 and so on.
    /// </summary>
    private void AddButton(string label, ref float y, Action onClick)
    {
        var go = Child(label, _buttonColumn!.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f));
        var rect = go.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-20f, BUTTON_HEIGHT);
        rect.AnchoredPosition = new Vector2(0f, y);
        y -= BUTTON_HEIGHT + 10f;
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var textObject = Child("Label", go.Transform, Vector2.Zero, Vector2.One);
        var text = textObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.6f, 1f, 0.6f);
        text.Font = GameApplication.HasInstance ? GameApplication.Instance.GetFont() : null;
    }

    /// <summary>
    /// Makes a child whose rectangle fills its anchors exactly, because the size delta is zero;
    /// callers that need a fixed size or a margin change it afterwards.
    /// </summary>
    private static GameObject Child(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }
}
