using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Game.Characters;
using Sightline.Game.UI;
using Sightline.Game.UI.Screens;
using Sightline.Geometry;
using Vantry;

namespace Sightline.Game.Play;

/// <summary>
/// A level's scripted tutorial: one command per line of "Tutorials/" + name. Move and turn commands run at once;
/// wait commands hold the script until the player taps the spot the hand shows, taps an enemy to lock onto it,
/// switches the attack move on, a character stops, or an enemy dies. The player can't steer while a tutorial
/// runs; a walk the script sends is an attack move when the player has switched it on.
/// </summary>
public sealed class Tutorial : ITutorial
{
    public const string TUTORIALS_PATH = "Tutorials/";
    public const string TUTORIAL_VIEW = "UI/Views/Tutorial";

    public readonly Game game;
    public string[] lines = Array.Empty<string>();
    public int totalLines;
    public int curLine;
    public Vector2 touchPosition;
    /// <summary>
    /// Lives until the end of the next Update that gets past the view check, so a tap is offered to
    /// the script for one frame.
    /// </summary>
    public bool justTouch;
    public TutorialWaitCommand? waitCommand;
    public TutorialView? tutorialView;
    /// <summary>
    /// Delays the first line until Update may run, so a first WaitClick finds the view there to
    /// show its hand.
    /// </summary>
    public bool needStart;

    // Without a tutorial screen the script still runs, only without the hand.
    private bool _runsWithoutView;

    public Tutorial(Game game) => this.game = game ?? throw new ArgumentNullException(nameof(game));

    /// <summary>The factory level play calls for a level that names a tutorial.</summary>
    public static ITutorial Create(Game game, string name)
    {
        var tutorial = new Tutorial(game);
        tutorial.Load(name);
        return tutorial;
    }

    public void Load(string name)
    {
        game.controlEnabled = false;
        var text = Resources.LoadText(TUTORIALS_PATH + name);
        if (text == null)
            Logger.Error($"Tutorial script \"{TUTORIALS_PATH}{name}\" was not found; the level runs without its steps.");
        // A missing script becomes one empty line, which is skipped, so the script simply ends at
        // once.
        lines = (text ?? "").Split('\n');
        totalLines = lines.Length;
        curLine = 0;
        needStart = true;
        if (Resources.Load<GameObject>(TUTORIAL_VIEW) == null)
        {
            Logger.Error($"View template '{TUTORIAL_VIEW}' was not found; the tutorial runs without the hand.");
            _runsWithoutView = true;
            return;
        }
        UIManager.Instance.PushView(TUTORIAL_VIEW, UILayer.FOREGROUND, OnTutorialViewLoaded);
    }

    public void OnTutorialViewLoaded(UIView view)
    {
        if (view is TutorialView loaded)
            tutorialView = loaded;
    }

    public void Unload()
    {
        if (tutorialView != null)
            UIManager.Instance.PopView(tutorialView, null);
        tutorialView = null;
        game.controlEnabled = true;
    }

    public void Touch(Vector2 touchPosition)
    {
        this.touchPosition = touchPosition;
        justTouch = true;
    }

    public bool GetTouch(out Vector2 position)
    {
        position = touchPosition;
        return justTouch;
    }

    public bool TryGetFocus(out Vector3 ground)
    {
        ground = default;
        if (waitCommand is not TutorialWaitClickCommand click)
            return false;
        ground = new Vector3(click.targetPosition.X, 0f, click.targetPosition.Y);
        return true;
    }

    public void Update(float dt)
    {
        if (tutorialView == null && !_runsWithoutView)
            return;
        if (needStart)
        {
            needStart = false;
            LoadCommand();
        }
        // A wait begun by the needStart step above is already polled in this same frame.
        if (waitCommand != null && waitCommand.Update(dt))
        {
            waitCommand.End();
            waitCommand = null;
            // The next wait begins here but is first polled in the next frame, after justTouch is
            // cleared, so one tap cannot finish two WaitClick lines in a row.
            LoadCommand();
        }
        justTouch = false;
    }

    /// <summary>Runs lines until one of them waits, or the script ends.</summary>
    public void LoadCommand()
    {
        while (curLine < totalLines)
        {
            // The index moves on before the line runs, so curLine is the 1-based line number in
            // RunLine's error message. Trim also drops the carriage return of Windows line ends.
            var line = lines[curLine++].Trim();
            var wait = RunLine(line);
            if (wait == null)
                continue;
            waitCommand = wait;
            wait.Begin();
            return;
        }
    }

    // One line: an immediate command runs here; a wait command is returned; anything else is skipped.
    private TutorialWaitCommand? RunLine(string line)
    {
        if (line.Length == 0)
            return null;
        var fields = line.Split(' ');
        try
        {
            switch (fields[0])
            {
                case "WaitClick":
                    return new TutorialWaitClickCommand(this, new Vector2(Number(fields, 1), Number(fields, 2)));
                case "WaitPlayerStop":
                    return game.player != null ? new TutorialWaitCharacterStopCommand(this, game.player) : null;
                case "WaitEnemyStop":
                    return EnemyAt(fields, 1) is { } stopping ? new TutorialWaitCharacterStopCommand(this, stopping) : null;
                case "WaitEnemyDead":
                    return EnemyAt(fields, 1) is { } target ? new TutorialWaitCharacterDeadCommand(this, target) : null;
                case "WaitLock":
                    return EnemyAt(fields, 1) is Sightline.Game.Characters.Roles.Enemy locked ? new TutorialWaitLockCommand(this, locked) : null;
                case "WaitAttackMove":
                    return new TutorialWaitAttackMoveCommand(this);
                case "MovePlayer":
                    game.WalkPlayerTo(new Vec2(Number(fields, 1), Number(fields, 2)));
                    return null;
                case "MoveEnemy":
                    EnemyAt(fields, 1)?.Move(new Vec2(Number(fields, 2), Number(fields, 3)));
                    return null;
                case "SetEnemyTargetDirection":
                    EnemyAt(fields, 1)?.EnableTargetDirection(Number(fields, 2));
                    return null;
                default:
                    return null;
            }
        }
        catch (FormatException e)
        {
            Logger.Error($"Tutorial line {curLine} \"{line}\": {e.Message}; skipped.");
            return null;
        }
    }

    private static float Number(string[] fields, int index)
    {
        // The invariant culture keeps "3.5" readable on systems with a decimal comma, and the
        // finite check stops NaN or infinity from becoming a position.
        if (index >= fields.Length || !float.TryParse(fields[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"argument {index} is missing or not a number");
        return value;
    }

    private Character? EnemyAt(string[] fields, int index)
    {
        var id = Number(fields, index);
        // The range check comes before the cast because a float outside int's range has no
        // dependable int value. Fractions are cut off, so 1.9 means enemy 1.
        return id >= 0 && id < int.MaxValue ? game.GetEnemy((int)id) : null;
    }

    public void ShowHand(Vector2 screenPos) => tutorialView?.ShowHand(screenPos);

    /// <summary>Shows the hand with the hint of its step, a key of the language texts ("TUTORIAL_LOCK").</summary>
    public void ShowHand(Vector2 screenPos, string hintKey)
    {
        tutorialView?.SetHint(hintKey);
        ShowHand(screenPos);
    }

    public void HideHand() => tutorialView?.HideHand();

    public void SetHandPosition(Vector2 screenPos) => tutorialView?.SetHandPosition(screenPos);

    public Vector3 ScreenToGroundPoint(Vector2 screenPos) => game.ScreenToGroundPoint(screenPos);

    public Vector2 GroundToScreenPoint(Vector3 groundPos) => game.WorldToScreenPoint(groundPos);
}
