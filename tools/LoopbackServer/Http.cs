using System.Text;

namespace Tools.Loopback;

/// <summary>Just enough HTTP/1.1 for the development gateway and notice: one request per connection.</summary>
static class Http
{
    const int MaxHead = 8192;

    public static bool IsRequest(byte[] first4) => first4 is [(byte)'G', (byte)'E', (byte)'T', (byte)' '] or [(byte)'P', (byte)'O', (byte)'S', (byte)'T'];

    const int MaxBody = 16 * 1024 * 1024;

    /// <summary>
    /// Reads the request head after its first bytes (and its body, for the online services), answers it and leaves
    /// the closing to the caller.
    /// </summary>
    public static void Serve(Stream stream, byte[] first, Func<string, string, (int status, string type, string body)> answer,
        Func<string, string, string, byte[], (int status, string type, byte[] body)>? online = null)
    {
        var head = new List<byte>(first);
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (head.Count >= MaxHead || stream.Read(one, 0, 1) == 0) return;
            head.Add(one[0]);
        }
        var line = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        if (line.Length < 3) return;
        var target = line[1];
        int q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        var query = q < 0 ? "" : target[(q + 1)..];
        int status;
        string type;
        byte[] bytes;
        if (online != null && path.StartsWith("/online/", StringComparison.Ordinal))
        {
            var body = ReadBody(stream, Encoding.ASCII.GetString(head.ToArray()));
            if (body == null) return;
            (status, type, bytes) = online(line[0], path, query, body);
        }
        else
        {
            string text0;
            (status, type, text0) = answer(path, query);
            bytes = Encoding.UTF8.GetBytes(text0);
        }
        var text = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        stream.Write(Encoding.ASCII.GetBytes(text));
        stream.Write(bytes);
        stream.Flush();
    }

    // the body its Content-Length announces; none for a forged or oversize length or a cut-off body
    static byte[]? ReadBody(Stream stream, string head)
    {
        long length = 0;
        foreach (var h in head.Split("\r\n"))
            if (h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase) && !long.TryParse(h[15..].Trim(), out length)) return null;
        if (length is < 0 or > MaxBody) return null;
        var body = new byte[length];
        try
        {
            stream.ReadExactly(body);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
        return body;
    }

    static bool EndsWithBlankLine(List<byte> b)
        => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>The value of a key in "k=v&amp;k=v" text (decoded); "" when absent.</summary>
    public static string Field(string pairs, string key)
    {
        foreach (var part in pairs.Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == key) return Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return "";
    }
}
