using System.Globalization;
using Engine;
using Zorv;

/// <summary>
/// The local notes file "LocalConfig/notes.bytes": one note per line, "name time track" separated by single
/// spaces; the scripts read the two lists. Read once per instance; <see cref="Clear"/> makes the next
/// <see cref="GetInstance"/> read it again.
/// </summary>
public sealed class NoteConfigData
{
    const string DATA_PATH = "LocalConfig/notes";
    const string FILE_SUFFIX = ".bytes";
    public const string COMBINE_GO_NAME = "StaticCombineGOs";

    static NoteConfigData? Instance;

    readonly List<float> noteTime = new();
    readonly List<int> noteTrack = new();

    NoteConfigData() => Read();

    public static NoteConfigData GetInstance() => Instance ??= new NoteConfigData();

    public static void Clear() => Instance = null;

    public List<float> GetNoteTime() => noteTime;

    public List<int> GetNoteTrack() => noteTrack;

    void Read()
    {
        var bytes = FindBytes(DATA_PATH);
        if (bytes == null) return;
        using var reader = new StringReader(CommonConfigUtility.DecodeText(bytes));
        int number = 0;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            number++;
            if (line.Length == 0) continue;
            var fields = line.Split(' ');
            // a line that cannot be read is left out whole, so the two lists stay paired
            if (fields.Length < 3
                || !float.TryParse(fields[1], NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.GetCultureInfo("en-US"), out var time)
                || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var track))
            {
                ReleaseLogger.LogWarning("NoteConfigData", 3, "Admin", "LocalConfig/notes line {0} is not \"name time track\"; left out", number);
                continue;
            }
            noteTime.Add(time);
            noteTrack.Add(track);
        }
    }

    // the urgent copy when the urgent patch is the highest, the persistent copy, the urgent copy, the built-in one
    static byte[]? FindBytes(string path)
    {
        try
        {
            bool urgentHighest = BundleConfig.IsUrgentVerHighest(false);
            var urgent = BundleConfig.BundlesUrgentPathForPersist + path + FILE_SUFFIX;
            if (urgentHighest && File.Exists(urgent)) return File.ReadAllBytes(urgent);
            var persist = BundleConfig.BundlesPathForPersist + path + FILE_SUFFIX;
            if (File.Exists(persist)) return File.ReadAllBytes(persist);
            if (!urgentHighest && File.Exists(urgent)) return File.ReadAllBytes(urgent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            ReleaseLogger.LogError("NoteConfigData", 3, "Admin", "Cannot read the notes file: " + e.Message);
        }
        var asset = Resources.Load<TextAsset>(path);
        if (asset != null) return asset.bytes;
        if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) Engine.Debug.Log("读取TextAsset失败！ path=" + path);
        return null;
    }
}
