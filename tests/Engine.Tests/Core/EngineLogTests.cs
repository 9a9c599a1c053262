/*
 * Checks what a logged line turns into on its way to the console streams, the log's listeners and
 * the stack traces, and that interpolated messages match plain strings. Two concerns run through
 * the tests: a line may sit in a pooled string that is reused straight after the call, and the
 * console settings, log events and culture are shared state, so each test that changes them puts
 * them back in a finally block. LogPooled, Echoed and Built are the helpers that set up these
 * conditions, while TestEngine records the messages in its Log.
 */
using System.Globalization;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public sealed class EngineLogTests
{
    // a caller's text may be a pooled string that serves the next line of its length at once
    static void LogPooled(string text)
    {
        var line = LinePool.Take(text);
        Debug.Log(line);
        // From here the string may be handed out again, so a receiver that kept only the reference
        // could see its text change.
        LinePool.Return(line);
    }

    // what the lines logged by the action put on the terminal's output and error streams, echoed with or without
    // the information lines
    static (string stdout, string stderr) Echoed(bool information, Action log)
    {
        // Saves all four shared values before touching any, so the finally block can restore them
        // even when the action or an assertion inside it throws.
        var (echo, info, output, error) = (Debug.echoToConsole, Debug.echoInformation, Console.Out, Console.Error);
        var o = new StringWriter();
        var r = new StringWriter();
        try
        {
            Console.SetOut(o);
            Console.SetError(r);
            Debug.echoToConsole = true;
            Debug.echoInformation = information;
            log();
        }
        finally
        {
            (Debug.echoToConsole, Debug.echoInformation) = (echo, info);
            Console.SetOut(output);
            Console.SetError(error);
        }
        // The writers are local and still hold their text after the console has its own streams
        // back.
        return (o.ToString(), r.ToString());
    }

    // what the console gets of each kind of line, with and without the information lines
    [Theory]
    [InlineData(false, "", "Warning: a warning|Error: an error|Exception: InvalidOperationException: an exception")]
    [InlineData(true, "information", "Warning: a warning|Error: an error|Exception: InvalidOperationException: an exception")]
    public void The_console_gets_warnings_and_errors_and_information_only_when_asked(bool information, string stdout, string stderr)
    {
        using var e = new TestEngine();
        var (o, r) = Echoed(information, () =>
        {
            Debug.Log("information");
            Debug.LogDetail("a detail");
            Debug.LogWarning("a warning");
            Debug.LogError("an error");
            Debug.LogException(new InvalidOperationException("an exception"));
        });
        // Joins the lines with '|' so that a whole stream fits into one InlineData string; empty
        // lines are dropped.
        static string Lines(string w) => string.Join("|", w.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The detail line must stay off the output even when information is echoed, which is why
        // the expected text is just "information".
        Assert.Equal(stdout, Lines(o));
        Assert.Equal(stderr, Lines(r));
        // the log's listeners get every line either way
        Assert.Equal(5, e.Log.Messages.Count);
    }

    // control characters from outside text reach the terminal as visible text; the log's listeners get the line as it is
    [Theory]
    [InlineData("name \u001b[2J\u001b]0;title\u0007 end", "name ^[[2J^[]0;title^G end")]
    [InlineData("over\rwritten", "over^Mwritten")]
    [InlineData("c1 \u009b31m del \u007f", "c1 \\u009b31m del ^?")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    [InlineData("汉字 plain", "汉字 plain")]
    public void The_console_gets_control_characters_as_visible_text(string text, string shown)
    {
        using var e = new TestEngine();
        // The same text goes out once as information and once as a warning, so both streams are
        // checked for the replacement.
        var (o, r) = Echoed(true, () =>
        {
            Debug.Log(text);
            Debug.LogWarning(text);
        });
        // Comparing the whole stream shows that the escape character became "^[" and U+009B became
        // a written-out code, while line feeds, tabs and Chinese characters passed unchanged.
        Assert.Equal(shown + Environment.NewLine, o);
        Assert.Equal("Warning: " + shown + Environment.NewLine, r);
        Assert.Equal(text, e.Log.Messages[0].message);
    }

    /// <summary>
    /// The two events make different promises: a logMessageReceived listener may store the string
    /// it gets, while a logMessageLent listener has it just for the call and must copy it, as the
    /// second callback does.
    /// </summary>
    [Fact]
    public void Receivers_that_keep_a_line_keep_it_once_its_pooled_string_serves_the_next()
    {
        using var e = new TestEngine();
        var kept = new List<string>();
        var read = new List<string>();
        Application.LogCallback keep = (c, _, _) => kept.Add(c);
        Application.LogCallback lent = (c, _, _) => read.Add(new string(c.AsSpan()));
        Application.logMessageReceived += keep;
        Application.logMessageLent += lent;
        try
        {
            LogPooled("first line");
            // Has the same ten characters in length as the line before, so the pool can serve it
            // from the same string; a receiver left with the shared string would then show "other
            // line" twice.
            LogPooled("other line");
            Assert.Equal(["first line", "other line"], kept);
            Assert.Equal(["first line", "other line"], read);
            Assert.Equal(["first line", "other line"], e.Log.Messages.Select(m => m.message));
        }
        finally
        {
            Application.logMessageReceived -= keep;
            Application.logMessageLent -= lent;
        }
    }

    /// <summary>
    /// A line logged off the main thread is delivered by a later Step, long after its pooled string
    /// was returned, so the text has to be held separately until then.
    /// </summary>
    [Fact]
    public void A_worker_line_reaches_the_main_thread_whole_after_its_pooled_string_served_another()
    {
        using var e = new TestEngine();
        var read = new List<string>();
        Application.LogCallback lent = (c, _, _) => read.Add(new string(c.AsSpan()));
        Application.logMessageLent += lent;
        try
        {
            var worker = new Thread(() => LogPooled("from a worker"));
            worker.Start();
            // Waiting for the thread to finish makes sure the string is back in the pool before
            // the test takes one of the same 13 characters.
            worker.Join();
            // the worker's string went back to the pool: the next line of its length is written into it
            var next = LinePool.Take("overwritten!!");
            // Nothing may arrive before the step, even though the worker is already done.
            Assert.Empty(read);
            e.Step();
            Assert.Equal(["from a worker"], read);
            // Returned only after the check, so the overwriting text is still in place while the
            // worker's line is delivered.
            LinePool.Return(next);
        }
        finally
        {
            Application.logMessageLent -= lent;
        }
    }

    /// <summary>
    /// An interpolated string passed to this parameter is built by LogText instead of becoming a
    /// string first. The text is copied out before Clear, because the result has to outlive the
    /// buffer.
    /// </summary>
    static string Built(ref LogText text)
    {
        var s = text.Text.ToString();
        text.Clear();
        return s;
    }

    // an interpolated message reads exactly as the interpolated string would
    [Fact]
    public void An_interpolated_message_reads_as_the_interpolated_string()
    {
        var culture = CultureInfo.CurrentCulture;
        // Number and date formats follow the current culture, so a fixed one keeps the cases the
        // same on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            int id = 42;
            long big = 12345678901234;
            double d = 3.14159;
            object? none = null;
            var at = new DateTime(2024, 3, 5, 9, 5, 3);
            // Used twice in one case, it pushes the message past 600 characters, to test text far
            // longer than a usual line.
            var longText = new string('x', 300);
            // Each pair writes the same interpolation twice, once through LogText and once as an
            // ordinary string, so the language itself supplies the expected text. The cases cover
            // formats, nulls, spans and field widths, including "toolong" in a field of 3, which
            // must not be cut.
            var cases = new (string got, string want)[]
            {
                (Built($"id {id} of {-7L}"), $"id {id} of {-7L}"),
                (Built($"{1.5} {2.25f:F1} {0.1m} {d:F2}"), $"{1.5} {2.25f:F1} {0.1m} {d:F2}"),
                (Built($"[{"ab",5}|{"ab",-5}|{id,4}|{id,-4}|{d,8:F2}|{"toolong",3}]"), $"[{"ab",5}|{"ab",-5}|{id,4}|{id,-4}|{d,8:F2}|{"toolong",3}]"),
                (Built($"{(string?)null}-{none}-{new Uri("http://x/")}-{LogType.Warning}"), $"{(string?)null}-{none}-{new Uri("http://x/")}-{LogType.Warning}"),
                (Built($"{at:yyyyMMdd HH:mm:ss} {"span".AsSpan()}"), $"{at:yyyyMMdd HH:mm:ss} {"span".AsSpan()}"),
                (Built($"{longText}{big}{longText}{big:N0}"), $"{longText}{big}{longText}{big:N0}"),
            };
            Assert.All(cases, c => Assert.Equal(c.want, c.got));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void An_interpolated_message_reaches_the_log_with_its_severity()
    {
        using var e = new TestEngine();
        int n = 3;
        Debug.Log($"info {n}");
        Debug.LogWarning($"warn {n}");
        Debug.LogError($"error {n}");
        // The recorded text has no "Warning: " or "Error: " in front; the severity travels beside
        // it as the type.
        Assert.Equal([(LogType.Log, "info 3"), (LogType.Warning, "warn 3"), (LogType.Error, "error 3")], e.Log.Messages);
    }

    [Fact]
    public void An_error_s_trace_starts_at_its_caller_whether_its_message_is_a_string_or_interpolated()
    {
        using var e = new TestEngine();
        var traces = new List<string>();
        // This event can be raised on any thread, hence the lock around the shared list; the
        // filter keeps the other kinds of line out of the count.
        Application.LogCallback keep = (_, stack, type) => { if (type == LogType.Error) lock (traces) traces.Add(stack); };
        Application.logMessageReceivedThreaded += keep;
        try
        {
            int n = 3;
            Debug.LogError("error 3");
            Debug.LogError($"error {n}");
            // a caller compiled in full from its first call takes the forwarding overloads into itself
            Optimised(n);
        }
        finally
        {
            Application.logMessageReceivedThreaded -= keep;
        }
        Assert.Equal(4, traces.Count);
        // The first line of a trace is its innermost frame, so finding the caller's name there
        // shows that no frame of the logging code comes before it.
        Assert.All(traces.Take(2), t => Assert.Contains(nameof(An_error_s_trace_starts_at_its_caller_whether_its_message_is_a_string_or_interpolated), t.Split('\n')[0]));
        Assert.All(traces.Skip(2), t => Assert.Contains(nameof(Optimised), t.Split('\n')[0]));
    }

    /// <summary>
    /// Repeats the two calls of the test body under its own name, which the last two traces must
    /// start with.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Optimised(int n)
    {
        Debug.LogError("error 3");
        Debug.LogError($"error {n}");
    }
}
