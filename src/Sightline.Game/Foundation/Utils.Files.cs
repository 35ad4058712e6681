using System.Runtime.Serialization;
using Sightline.Engine;
using Sightline.Game.Foundation;
using Sightline.Game.Foundation.Records;

namespace Vantry;

public static partial class Utils
{
    /// <summary>The largest saved-record file read back; saved state is small, anything bigger is damage.</summary>
    public const int MAX_SAVE_FILE_BYTES = 16 << 20;

    /// <summary>The app's private writable folder; save-file names are relative to it.</summary>
    public static string PersistentDataPath => Application.PersistentDataPath;

    /// <summary>Saves a record into fileName in the data folder. A save replaces the old file only once it is whole.</summary>
    public static bool SaveFile(object data, string fileName)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(data);
            AtomicFile.Write(SavePath(fileName), stream => NrbfRecordWriter.Write(stream, data));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.Error(e.Message, "[Exception Catched]");
            if (StorageWarning.IsStorageFault(e))
                StorageWarning.Report("Can't save " + fileName, e);
            return false;
        }
    }

    /// <summary>The record saved in fileName; raises a missing file, or a damaged one as a SerializationException.</summary>
    public static T? LoadFile<T>(string fileName) => LoadFileFullPath<T>(SavePath(fileName));

    /// <summary>The record saved at an absolute path.</summary>
    public static T? LoadFileFullPath<T>(string dataPath)
    {
        using var file = new FileStream(dataPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MAX_SAVE_FILE_BYTES)
            throw new SerializationException($"{dataPath} is {file.Length} bytes, too big for a saved record.");
        // Read whole first: the decoder then works on memory and the file is closed before any error rises.
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return ConvertByteArrayToSerializeObject<T>(bytes);
    }

    /// <summary>The record held in a byte array.</summary>
    public static T? ConvertByteArrayToSerializeObject<T>(byte[] data) => NrbfRecordReader.Read<T>(data);

    /// <summary>
    /// The record saved in fileName, or fallback when there is none or it can't be read; a damaged file is
    /// logged with the tag "[Exception Catched]".
    /// </summary>
    public static T? TryLoadFile<T>(string fileName, T? fallback = default)
    {
        if (!IsSaveFileExist(fileName))
            return fallback;
        try
        {
            return LoadFile<T>(fileName);
        }
        catch (Exception e) when (e is SerializationException or IOException or UnauthorizedAccessException)
        {
            Logger.Error(e.Message, "[Exception Catched]");
            return fallback;
        }
    }

    public static bool IsSaveFileExist(string fileName) => File.Exists(SavePath(fileName));

    /// <summary>False when the file doesn't exist or can't be deleted (logged); true once deleted.</summary>
    public static bool DeleteSaveFile(string fileName)
    {
        var path = SavePath(fileName);
        if (!File.Exists(path))
            return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(e.Message);
            return false;
        }
    }

    /// <summary>The text of the file at an absolute path, or "" when there is none.</summary>
    public static string LoadTextFile(string dataPath) => File.Exists(dataPath) ? File.ReadAllText(dataPath) : "";

    /// <summary>The bytes of the file at an absolute path, or null when there is none.</summary>
    public static byte[]? LoadDataFile(string dataPath) => File.Exists(dataPath) ? File.ReadAllBytes(dataPath) : null;

    private static string SavePath(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return Path.Combine(PersistentDataPath, fileName);
    }
}
