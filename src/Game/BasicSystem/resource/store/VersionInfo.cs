using System.Globalization;
using System.Text.Json;

namespace Zorv
{
    /// <summary>The platform enumeration of the store; its name is the platform folder of the file layout.</summary>
    public enum TargetPlatform
    {
        None = 0,
        Win = 5,
        iPhone = 9,
        Android = 13,
    }

    /// <summary>
    /// The version file's reader, compiled with the program: the reflective serializer's first use at start loads
    /// a thousand types and generates code for the members.
    /// </summary>
    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(VersionInfo))]
    internal sealed partial class VersionInfoJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>The content of a "version.bytes": JSON with text members. Member names are the JSON names.</summary>
    public sealed class VersionInfo
    {
        public string? OsType;
        public string? VersionNum;
        public string? ChannelNum;
        public string? SvnNum;
        public string? CurrentDT;
        public string? CurrentTime;
        public string? HadGm;

        /// <summary>The record of a version file's text; malformed JSON raises <see cref="JsonException"/>.</summary>
        public static VersionInfo Parse(string text)
            => JsonSerializer.Deserialize(text, VersionInfoJson.Default.VersionInfo) ?? throw new JsonException("the version file holds no record");

        public override string ToString()
            => "OsType= " + OsType + " VersionNum = " + VersionNum + " ChannelNum = " + ChannelNum + " SvnNum = " + SvnNum
               + " CurrentDT = " + CurrentDT + " CurrentTime = " + CurrentTime + " HadGm = " + HadGm;
    }

    /// <summary>Version texts: two to four non-negative 32-bit numbers separated by "."; a missing part is lower than any present one.</summary>
    public static class VersionNumber
    {
        /// <summary>Negative, zero or positive as <paramref name="a"/> is lower than, equal to or greater than <paramref name="b"/>.</summary>
        public static int Compare(string? a, string? b)
        {
            var x = Parse(a);
            var y = Parse(b);
            for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
            {
                if (i >= x.Length) return -1;
                if (i >= y.Length) return 1;
                if (x[i] != y[i]) return x[i] < y[i] ? -1 : 1;
            }
            return 0;
        }

        /// <summary>The parts of a version text; anything else raises <see cref="FormatException"/>.</summary>
        public static int[] Parse(string? text)
        {
            if (string.IsNullOrEmpty(text)) throw new FormatException("a version number is missing");
            var parts = text.Split('.');
            if (parts.Length < 2 || parts.Length > 4) throw new FormatException($"'{text}' is not a version of two to four numbers");
            var result = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i]))
                    throw new FormatException($"'{text}' is not a version of two to four numbers");
            return result;
        }
    }
}
