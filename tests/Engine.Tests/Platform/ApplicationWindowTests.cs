using Fixtures;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>Links, focus and minimising, and the screen's density.</summary>
public class ApplicationWindowTests
{
    public static TheoryData<string, string?> Addresses => new()
    {
        { "https://example.org/notice?id=3", null },
        { "http://127.0.0.1:8080/", null },
        { "file:///etc/passwd", "the scheme 'file' is not http or https" },
        { "javascript:alert(1)", "the scheme 'javascript' is not http or https" },
        { "ftp://example.org/", "the scheme 'ftp' is not http or https" },
        { "www.example.org", "it is not an absolute address" },
        { "https://example.org/a b", "it holds spaces or control characters" },
        { "https://example.org/\n--new-window", "it holds spaces or control characters" },
        { "", "it is empty" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OpenURL_opens_web_addresses_only(string url, string? refusal)
    {
        using var e = new TestEngine();
        var opened = new List<string>();
        Application.UrlOpener = u =>
        {
            opened.Add(u);
            return true;
        };
        Application.OpenURL(url);
        if (refusal is null)
        {
            Assert.Equal(new[] { url }, opened);
            Assert.Empty(e.Log.Errors);
        }
        else
        {
            Assert.Empty(opened);
            Assert.Contains(e.Log.Errors, m => m.Contains(refusal));
        }
    }

    [Fact]
    public void An_opener_that_fails_is_reported()
    {
        using var e = new TestEngine();
        Application.UrlOpener = _ => false;
        Application.OpenURL("https://example.org/");
        Application.UrlOpener = _ => throw new InvalidOperationException("no desktop");
        Application.OpenURL("https://example.org/");
        Assert.Equal(2, e.Log.Errors.Count());
        Assert.Contains(e.Log.Errors, m => m.Contains("no desktop"));
    }

    sealed class Watcher : MonoBehaviour
    {
        public readonly List<string> Seen = new();
        void OnApplicationFocus(bool focus) => Seen.Add("focus " + focus);
        void OnApplicationPause(bool pause) => Seen.Add("pause " + pause);
    }

    [Fact]
    public void Focus_and_minimise_reach_the_behaviours_once_per_change()
    {
        using var e = new TestEngine();
        var w = new GameObject("w").AddComponent<Watcher>();
        var changes = new List<bool>();
        Application.focusChanged += changes.Add;
        Application.SetFocus(false);
        Application.SetFocus(false);
        Application.SetPaused(true);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.SetFocus(true);
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, w.Seen);
        Assert.Equal(new[] { false, true }, changes);
        Assert.True(Application.isFocused);
        Assert.False(Application.isPaused);
    }

    [Theory]
    // monitor pixels, millimetres -> dots per inch
    [InlineData(1920, 508, 96f)]
    [InlineData(3840, 600, 162.6f)]
    [InlineData(1280, 0, 96f)]
    [InlineData(1280, 2, 96f)]
    public void The_density_comes_from_the_monitor_size(int pixels, int mm, float dpi)
        => Assert.Equal(dpi, Screen.DpiOf(pixels, mm), 1);

    [Fact]
    public void The_window_reports_its_monitor()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        e.Step(2);
        Assert.InRange(Screen.dpi, 50f, 1000f);
        Assert.True(Screen.currentResolution.refreshRate > 0);
        Assert.Empty(e.Log.Errors);
    }
}
