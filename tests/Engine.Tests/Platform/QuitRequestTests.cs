using Fixtures;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>A window whose close button a test presses.</summary>
internal sealed class ClosableBackend : WindowlessTestBackend, IRenderBackend
{
    public bool Pressed;
    public override string Name => "closable";
    public override bool CloseRequested => Pressed;
    // the interface is named again on the class so that its close cancel maps here
    public void CancelClose() => Pressed = false;
}

public class QuitRequestTests
{
    [Fact]
    public void A_quit_check_that_answers_false_keeps_the_program_running_until_it_agrees()
    {
        var window = new ClosableBackend();
        using var e = new TestEngine(backend: window);
        bool allow = false;
        int quitting = 0, asked = 0;
        Application.quitting += () => quitting++;
        Application.wantsToQuit += () => { asked++; return allow; };
        Application.wantsToQuit += () => throw new InvalidOperationException("a broken check");

        window.Pressed = true;
        e.Step();
        Application.Quit(3);
        Assert.False(e.Host.ShouldStop);
        Assert.False(window.Pressed);
        Assert.Equal((2, 0), (asked, quitting));
        Assert.Contains(e.Log.Messages, m => m.message.Contains("a broken check"));

        allow = true;
        window.Pressed = true;
        e.Step();
        Assert.True(e.Host.ShouldStop);
        Assert.Equal((3, 1), (asked, quitting));
    }
}
