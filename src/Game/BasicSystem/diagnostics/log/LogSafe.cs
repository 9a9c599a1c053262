using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The one masking rule of every log: values under keys that name a secret (tokens, passwords, sessions, keys,
/// signatures, tickets) become "***", and addresses lose their user and password, their query and their fragment,
/// and in their path the segment after one that names a secret ("/token/…") and the value of a "name=value" or
/// ";name=value" segment whose name does.
/// </summary>
public static class LogSafe
{
    public const string Masked = "***";

    static readonly string[] s_secretWords =
        { "token", "passwd", "password", "pwd", "session", "openkey", "open_key", "secret", "sign", "ticket", "access_key", "imei", "macaddress",
          "sig", "skey", "auth_key", "authcode", "auth_code", "r_mz_pj" };

    /// <summary>Whether a key or parameter name names a secret (any case, anywhere in the name).</summary>
    public static bool IsSecret(string key)
    {
        foreach (var w in s_secretWords)
            if (key.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static bool MayHoldSecret(string text) => IsSecret(text) || text.Contains("://", StringComparison.Ordinal);

    /// <summary>An address fit for a log: "user:pass@" becomes "***@", the query "?…" and the fragment "#…".</summary>
    public static string Url(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int cut = url.IndexOfAny(['?', '#']);
        string rest = cut < 0 ? url : url[..cut];
        string tail = cut < 0 ? "" : url[cut] == '?' ? "?…" : "#…";
        int scheme = rest.IndexOf("://", StringComparison.Ordinal);
        int hostStart = scheme < 0 ? 0 : scheme + 3;
        int hostEnd = rest.IndexOf('/', hostStart);
        if (hostEnd < 0) hostEnd = rest.Length;
        int at = hostEnd > hostStart ? rest.LastIndexOf('@', hostEnd - 1, hostEnd - hostStart) : -1;
        if (at >= 0)
        {
            rest = rest[..hostStart] + Masked + rest[at..];
            hostEnd += hostStart + Masked.Length - at;
        }
        if (hostEnd < rest.Length) rest = rest[..hostEnd] + MaskPath(rest[hostEnd..]);
        return rest + tail;
    }

    // "/api/token/T1/x" -> "/api/token/***/x"; "/a;jsessionid=S1" -> "/a;jsessionid=***"; "/auth=T2" -> "/auth=***"
    static string MaskPath(string path)
    {
        if (!IsSecret(path)) return path;
        var segments = path.Split('/');
        bool after = false;
        for (int i = 0; i < segments.Length; i++)
        {
            var seg = segments[i];
            if (after && seg.Length > 0)
            {
                segments[i] = Masked;
                after = false;
                continue;
            }
            if (!IsSecret(seg)) continue;
            var parts = seg.Split(';');
            bool pairs = false;
            for (int j = 0; j < parts.Length; j++)
            {
                int eq = parts[j].IndexOf('=');
                if (eq > 0 && IsSecret(parts[j][..eq]))
                {
                    parts[j] = parts[j][..(eq + 1)] + Masked;
                    pairs = true;
                }
            }
            if (pairs) segments[i] = string.Join(';', parts);
            // a bare secret name: its value is the next segment
            else after = true;
        }
        return string.Join('/', segments);
    }

    /// <summary>The envelope as received when nothing in it looks secret; otherwise a copy with those values masked,
    /// inside the double-encoded "Data" too.</summary>
    public static string Mask(string result, JsonObject envelope)
    {
        if (!MayHoldSecret(result)) return result;
        var copy = (JsonObject)envelope.DeepClone();
        if (copy["Data"] is JsonValue v && v.TryGetValue<string>(out var data))
        {
            try
            {
                var inner = SdkJson.Parse(data);
                if (inner != null)
                {
                    MaskNode(inner);
                    copy["Data"] = inner.ToJsonString();
                }
            }
            catch (JsonException)
            {
                // plain text that names a secret is left out whole, as in any other logged text
                if (IsSecret(data)) copy["Data"] = Masked;
            }
        }
        MaskNode(copy);
        return copy.ToJsonString();
    }

    /// <summary>Data appended to a log line: as it is when nothing in it looks secret; JSON with those values masked;
    /// other text that names a secret is left out whole.</summary>
    public static string MaskText(string? text)
    {
        if (string.IsNullOrEmpty(text) || !MayHoldSecret(text)) return text ?? "";
        try
        {
            var node = SdkJson.Parse(text);
            if (node == null) return text;
            MaskNode(node);
            return node.ToJsonString();
        }
        catch (JsonException)
        {
            return IsSecret(text) ? Masked : MaskValue(text);
        }
    }

    /// <summary>A value that is an address (a scheme, no spaces or quotes) is cut; a value that is JSON text itself
    /// is masked inside; any other text stays.</summary>
    static string MaskValue(string text, int depth = 0)
    {
        if (depth < MaxNesting && text.Length > 1 && text[0] is '{' or '[' && MayHoldSecret(text))
        {
            try
            {
                var node = SdkJson.Parse(text);
                if (node is JsonObject or JsonArray)
                {
                    MaskNode(node, depth + 1);
                    return node.ToJsonString();
                }
            }
            catch (JsonException)
            {
                // not JSON after all: the text rules below
            }
        }
        if (text.Contains("://", StringComparison.Ordinal) && text.IndexOfAny([' ', '"', '{', '\n']) < 0) return Url(text);
        // "token=…" pairs in plain text
        return text.Contains('=') && IsSecret(text) ? Masked : text;
    }

    // JSON text inside JSON text is opened this many levels down
    const int MaxNesting = 4;

    static void MaskNode(JsonNode node, int depth = 0)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (IsSecret(key)) o[key] = Masked;
                    else if (o[key] is JsonValue value && value.TryGetValue<string>(out var text)) o[key] = MaskValue(text, depth);
                    else if (o[key] is { } child) MaskNode(child, depth);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue value && value.TryGetValue<string>(out var text)) a[i] = MaskValue(text, depth);
                    else if (a[i] is { } child) MaskNode(child, depth);
                }
                break;
        }
    }
}
