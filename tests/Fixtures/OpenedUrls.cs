using Engine;

namespace Fixtures;

/// <summary>Catches the addresses the program hands to the desktop's opener, instead of opening them.</summary>
public sealed class OpenedUrls : IDisposable
{
    readonly List<string> _urls = new();

    public OpenedUrls() => Application.UrlOpener = url =>
    {
        lock (_urls) _urls.Add(url);
        return true;
    };

    public IReadOnlyList<string> Urls
    {
        get
        {
            lock (_urls) return _urls.ToArray();
        }
    }

    public void Dispose() => Application.UrlOpener = null;
}
