namespace Sightline.Desktop.Audio;

// The engine pans from -1 (left) to 1 (right); the sound device takes 0.5 as centre and 1 as full left.
internal static class RaylibPan
{
    public static float From(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);
}
