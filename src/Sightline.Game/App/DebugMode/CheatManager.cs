using Sightline.Engine;

namespace Sightline.Game.App.DebugMode;

/// <summary>
/// The code entry of a scene: controls in the scene's template call <see cref="AddCheatSignal"/> with "0" for a
/// short and "1" for a long signal; the right code switches debug mode on.
/// </summary>
public sealed class CheatManager : Behaviour
{
    public const float CHEAT_LETTER_TIME = CheatSignalEntry.CHEAT_LETTER_TIME;

    public static CheatManager? Instance { get; private set; }

    [NotSerialized] public CheatSignalEntry entry = new();

    public static IReadOnlyDictionary<string, char> morseCodeMap => MorseCode.Map;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        entry = new CheatSignalEntry();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this)
            Instance = null;
    }

    public void AddCheatSignal(char ch) => entry.AddCheatSignal(ch);

    /// <summary>The template's form: a button handler with the signal as its text argument.</summary>
    public void AddCheatSignal(string signal)
    {
        if (!string.IsNullOrEmpty(signal))
            AddCheatSignal(signal[0]);
    }

    protected override void Update()
    {
        base.Update();
        var app = GameApplication.Instance;
        entry.Update(Time.UnscaledDeltaTime, app.GetDebugCode(), app.EnableDebugMode);
    }
}
