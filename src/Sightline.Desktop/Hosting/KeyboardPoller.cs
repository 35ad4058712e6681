using Raylib_cs;
using Sightline.Engine.Input;

namespace Sightline.Desktop.Hosting;

/// <summary>Hands the frame's typed characters and line-editing keys to the game (held Backspace repeats).</summary>
public sealed class KeyboardPoller
{
    private static readonly (KeyboardKey key, TextKey text)[] Keys =
    {
        (KeyboardKey.Enter, TextKey.Submit), (KeyboardKey.KpEnter, TextKey.Submit), (KeyboardKey.Backspace, TextKey.Erase),
        (KeyboardKey.Escape, TextKey.Cancel), (KeyboardKey.Up, TextKey.Previous), (KeyboardKey.Grave, TextKey.Console),
    };

    public void Poll()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The console key opens the console; it is not part of the line.
            if (c != '`' && c <= char.MaxValue)
                KeyboardInput.Type((char)c);
        }
        foreach (var (key, text) in Keys)
        {
            if (Raylib.IsKeyPressed(key) || (text == TextKey.Erase && Raylib.IsKeyPressedRepeat(key)))
                KeyboardInput.Press(text);
        }
    }
}
