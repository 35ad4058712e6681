namespace Sightline.Engine.Audio;

// Loads clips by resource path for Resources.Load and template fields. Only WAVE files are read; the length
// the headless runtime needs comes from their header.
internal static class AudioClipLoader
{
    // A clip larger than this is a mistake, not a sound: refuse it before reading it into memory.
    private const long MaxBytes = 256L * 1024 * 1024;

    public static AudioClip? Load(string path)
    {
        var file = Resources.FindFile(path);
        if (file == null)
            return null;
        var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
        if (ext != ".wav")
            throw new TemplateException(path, "", $"sound files are WAVE (.wav); '{System.IO.Path.GetFileName(file)}' is not.");
        var length = new FileInfo(file).Length;
        if (length > MaxBytes)
            throw new TemplateException(path, "", $"the sound file is {length} bytes, more than the {MaxBytes} allowed.");
        try
        {
            return WavReader.Read(System.IO.Path.GetFileName(path), File.ReadAllBytes(file));
        }
        catch (InvalidDataException e)
        {
            throw new TemplateException(path, "", e.Message, e);
        }
    }
}
