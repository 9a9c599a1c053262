/*
 * Turns objects into XML text and files and back, and reads single XML attributes as typed values.
 * Both serialising methods share one routine that writes through a memory stream, so the XML
 * declaration names the encoding that is really used. Saving reports expected failures as false,
 * while loading does so just for a file that cannot be opened and lets parse errors through. The
 * attribute readers keep no state: each fetches the attribute's text and hands it to an overload
 * that parses text, which can also be called directly.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Engine;

/// <summary>Whole objects to and from XML text and files.</summary>
public class XMLHandler
{
    const string Mod = "XMLHandler";

    /// <summary>
    /// Asks the build manifest at each use; it gates the logging here and has no effect on results.
    /// </summary>
    static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>
    /// The encoding is built without a byte order mark; with one, the decoded string would start
    /// with an invisible U+FEFF character.
    /// </summary>
    public string SerializeObject<T>(T data) => Serialize(data, new UTF8Encoding(false), indent: false);

    public string SerializeObject_ASCII<T>(T data) => Serialize(data, Encoding.ASCII, indent: true);

    static string Serialize<T>(T data, Encoding encoding, bool indent)
    {
        using var ms = new MemoryStream();
        // characters the encoding cannot hold are written as character references
        using (var w = XmlWriter.Create(ms, new XmlWriterSettings { Encoding = encoding, Indent = indent }))
            new XmlSerializer(typeof(T)).Serialize(w, data);
        // The inner using has closed the writer by now, so its buffer has reached the stream;
        // reading earlier could cut the text short.
        return encoding.GetString(ms.ToArray());
    }

    /// <summary>The object in the text; the serialiser's errors reach the caller. No DTD is processed.</summary>
    public T DeSerializeObject<T>(string pXmlizedString)
    {
        // Null text becomes zero bytes, which the serialiser rejects with an
        // InvalidOperationException because there is no root element.
        using var ms = new MemoryStream(StringToUTF8ByteArray(pXmlizedString));
        using var r = XmlReader.Create(ms, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var o = new XmlSerializer(typeof(T)).Deserialize(r);
        // A root marked xsi:nil deserialises to null, fails this test and is reported as
        // "nothing".
        if (o is T t) return t;
        throw new InvalidCastException("XML holds " + (o?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name);
    }

    /// <summary>Writes the object's XML to the file (replacing it whole); server files use upper-case booleans.</summary>
    public bool CreateXML<T>(string strFilePathName, T data, bool bServerFile = false)
    {
        if (string.IsNullOrEmpty(strFilePathName)) return false;
        try
        {
            string text = bServerFile
                ? SerializeObject_ASCII(data).Replace("true", "TRUE").Replace("false", "FALSE")
                : SerializeObject(data);
            // The bytes use the same encoding as the XML declaration in the text, so the two must
            // be changed together.
            AtomicFile.WriteAllBytes(strFilePathName, (bServerFile ? Encoding.ASCII : new UTF8Encoding(false)).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // XmlSerializer reports types it cannot handle as InvalidOperationException, so those
            // end here too; exception types outside the filter reach the caller.
            if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Fail to Create XML: " + strFilePathName + " (" + e.Message + ")");
            return false;
        }
        if (Dev) ReleaseLogger.Log(Mod, 3, "Admin", "Create XML OK. " + strFilePathName);
        return true;
    }

    /// <summary>Reads the file's object; false when the file cannot be opened. Malformed XML raises.</summary>
    public bool LoadXML<T>(string strFilePathName, out T? data)
    {
        data = default;
        if (string.IsNullOrEmpty(strFilePathName)) return false;
        string text;
        try
        {
            // A missing file or folder raises a kind of IOException, so it gives false like a
            // locked file does.
            text = File.ReadAllText(strFilePathName, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Fail to Open XML: " + strFilePathName);
            return false;
        }
        // Stands outside the try so that bad XML raises instead of looking like a missing file.
        data = DeSerializeObject<T>(text);
        return true;
    }

    public string UTF8ByteArrayToString(byte[] characters) => Encoding.UTF8.GetString(characters);

    public string ASCIIByteArrayToString(byte[] characters) => Encoding.ASCII.GetString(characters);

    public byte[] StringToUTF8ByteArray(string pXmlString) => Encoding.UTF8.GetBytes(pXmlString ?? "");
}

/// <summary>Typed reading of XML attributes; absent or malformed values give the type's fallback.</summary>
public static class XMLHelper
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Null stands for both a missing element and a missing attribute, which lets the text
    /// overloads treat the two alike.
    /// </summary>
    static string? Attr(XmlElement? e, string name) => e != null && e.HasAttribute(name) ? e.GetAttribute(name) : null;

    public static string? GetValueWithString(XmlElement? e, string name) => GetValueWithString(Attr(e, name));

    public static string? GetValueWithString(string? text) => string.IsNullOrEmpty(text) ? null : text;

    public static int GetValueWithInt(XmlElement? e, string name) => GetValueWithInt(Attr(e, name));

    /// <summary>
    /// Invariant culture keeps results equal on every device locale. " 12 " gives 12, while "1.5",
    /// null and a number beyond int give 0.
    /// </summary>
    public static int GetValueWithInt(string? text) => int.TryParse(text, NumberStyles.Integer, Inv, out var v) ? v : 0;

    public static float GetValueWithFloat(XmlElement? e, string name) => GetValueWithFloat(Attr(e, name));

    public static float GetValueWithFloat(string? text) => float.TryParse(text, NumberStyles.Float, Inv, out var v) ? v : 0f;

    public static bool GetValueWithBool(XmlElement? e, string name) => GetValueWithBool(Attr(e, name));

    /// <summary>
    /// Case does not matter, so "TRUE" and "true" both give true; "1" gives false.
    /// </summary>
    public static bool GetValueWithBool(string? text) => bool.TryParse(text, out var v) && v;

    public static Vector2 GetValueWithVector2(XmlElement? e, string name) => GetValueWithVector2(Attr(e, name));

    public static Vector2 GetValueWithVector2(string? text)
    {
        // "1,2" gives (1, 2), but "1,2,3" has the wrong count and gives zero.
        var p = Parts(text, ',', 2);
        return p == null ? Vector2.Zero : new Vector2(p[0], p[1]);
    }

    public static Vector3 GetValueWithVector3(XmlElement? e, string name) => GetValueWithVector3(Attr(e, name));

    public static Vector3 GetValueWithVector3(string? text)
    {
        var p = Parts(text, ',', 3);
        return p == null ? Vector3.Zero : new Vector3(p[0], p[1], p[2]);
    }

    public static Color GetValueWithColor(XmlElement? e, string name) => GetValueWithColor(Attr(e, name));

    /// <summary>"r;g;b;a"; anything else gives grey with alpha 0.</summary>
    public static Color GetValueWithColor(string? text)
    {
        // "1;0;x;1" has four parts, so it gives (1, 0, 0, 1) and not the grey fallback.
        var p = Parts(text, ';', 4);
        return p == null ? new Color(0.5f, 0.5f, 0.5f, 0f) : new Color(p[0], p[1], p[2], p[3]);
    }

    // exactly n parts, or null; a part that does not parse counts as 0
    static float[]? Parts(string? text, char sep, int n)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var s = text.Split(sep);
        // A trailing separator counts as one more, empty part: "1,2," has three parts and is
        // refused when n is 2.
        if (s.Length != n) return null;
        return s.Select(x => float.TryParse(x, NumberStyles.Float, Inv, out var v) ? v : 0f).ToArray();
    }
}
