using Raylib_cs;
using Sightline.Engine.Input;

namespace Sightline.Desktop.Hosting;

/// <summary>Hands the frame's typed characters and line-editing keys to the game (held Backspace repeats), each key press once, however short.</summary>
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
        // Every key pressed since the last frame, from the window's queue: also one let go again before it (a
        // quick tap), which the per-frame key state would miss.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            foreach (var (key, text) in Keys)
            {
                if ((int)key == pressed)
                    KeyboardInput.Press(text);
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            KeyboardInput.Press(TextKey.Erase);
    }
}
