using System.Text;
using Engine;

namespace Framework
{
    /// <summary>
    /// The lines of a saved update record, checked as they are read: text that is no UTF-8, a line of the wrong
    /// form, or a last line without its newline (a file cut short) makes the record damaged. A
    /// damaged record is logged, kept aside beside itself (".damaged") and written again with its whole lines, so
    /// that a start never reads a damaged record twice and nothing whole is lost.
    /// </summary>
    public static class RecordLines
    {
        static readonly UTF8Encoding s_strict = new(false, true);

        public static List<string> Read(string path, string owner, Func<string, bool> wellFormed) => Read(path, owner, wellFormed, out _);

        /// <summary>The same, telling whether the record was damaged.</summary>
        public static List<string> Read(string path, string owner, Func<string, bool> wellFormed, out bool damaged)
        {
            damaged = false;
            var bytes = File.ReadAllBytes(path);
            string text;
            string? why = null;
            try
            {
                text = s_strict.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                text = Encoding.UTF8.GetString(bytes);
                why = "it is not UTF-8 text";
            }
            var pieces = text.Split('\n');
            var lines = new List<string>();
            for (int i = 0; i < pieces.Length; i++)
            {
                var line = pieces[i].TrimEnd('\r');
                if (line.Length == 0) continue;
                bool cut = i == pieces.Length - 1;
                // names the game wrote may hold any character; only text that is not UTF-8 marks its lines
                if (cut || (why != null && line.Contains('\uFFFD')) || !wellFormed(line))
                {
                    why ??= cut ? "its last line has no end" : $"line {i + 1} is not of its form";
                    continue;
                }
                lines.Add(line);
            }
            if (why == null) return lines;
            damaged = true;
            var aside = path + ".damaged";
            ReleaseLogger.LogError(owner, 2, "Admin", "The update record {0} is damaged ({1}): kept aside as {2} and written again with its {3} whole lines",
                Path.GetFileName(path), why, Path.GetFileName(aside), lines.Count);
            try
            {
                File.Copy(path, aside, overwrite: true);
                AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(owner, 2, "Admin", "The damaged update record {0} could not be written again: {1}", Path.GetFileName(path), e.Message);
            }
            return lines;
        }

        /// <summary>
        /// A record read whole (a document, not lines) that does not read: logged, kept aside beside itself
        /// (".damaged") and removed, so that what writes it builds it again.
        /// </summary>
        public static void SetAside(string path, string owner, string why)
        {
            var aside = path + ".damaged";
            ReleaseLogger.LogError(owner, 2, "Admin", "The update record {0} is damaged ({1}): kept aside as {2} and built again",
                Path.GetFileName(path), why, Path.GetFileName(aside));
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(owner, 2, "Admin", "The damaged update record {0} could not be kept aside: {1}", Path.GetFileName(path), e.Message);
                try
                {
                    File.Delete(path);
                }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        /// <summary>Lines of '|'-separated fields, the first not empty: exactly <paramref name="count"/> fields, or at least as many.</summary>
        public static Func<string, bool> Fields(int count, bool exact)
            => line =>
            {
                var n = line.Split('|');
                return n[0].Length > 0 && (exact ? n.Length == count : n.Length >= count);
            };
    }
}
