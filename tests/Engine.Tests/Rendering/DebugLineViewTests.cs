/*
 * Counts the lines a backend is handed, to show that a debug line reaches it only while the static
 * switch Debug.showLines is on.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

public class DebugLineViewTests
{
    sealed class LineWatch : WindowlessTestBackend
    {
        public int Drawn;
        public override string Name => "lines";
        public override void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines) => Drawn += lines.Count;
    }

    [Fact]
    public void Debug_lines_show_in_the_game_view_only_when_switched_on()
    {
        var window = new LineWatch();
        using var e = new TestEngine(backend: window);
        new GameObject("cam").AddComponent<Camera>();
        try
        {
            // Lasts 10 seconds, so that it is still alive when the switch goes on.
            Debug.DrawLine(new Vector3(0, 0, 5), new Vector3(1, 0, 5), Color.red, 10f);
            e.Step(2);
            Assert.Equal(0, window.Drawn);
            Debug.showLines = true;
            e.Step();
            Assert.True(window.Drawn > 0);
        }
        finally
        {
            // The switch is static and outlives this engine, so it is reset even when an assertion
            // fails.
            Debug.showLines = false;
        }
    }
}
