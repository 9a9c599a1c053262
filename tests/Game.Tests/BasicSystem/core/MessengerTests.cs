/*
 * Exercises the static Messenger event hub through a table of scenarios and checks the MSG_DEFINE
 * name constants by reflection. Delivery builds a TestEngine and a Bus, runs one scenario against
 * the shared Messenger, then joins the Bus journal with blanks and compares it with the expected
 * text. Call order, dropped events and exception messages thus all show up as one string. Because
 * Messenger state is static, the class resets it before and after a case.
 */
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class MessengerTests : IDisposable
{
    public MessengerTests() => Messenger.ResetForTests();

    public void Dispose() => Messenger.ResetForTests();

    // Handlers write what they got into one journal; each case compares the journal with the expected text.
    public sealed class Bus
    {
        /// <summary>
        /// Entries are joined with single blanks for the comparison, so the order of Add calls is
        /// part of what a scenario asserts. An empty journal yields an empty string, which is how
        /// "nothing was called" is expressed.
        /// </summary>
        public readonly List<string> Journal = new();
        /// <summary>
        /// Delivery assigns this before the scenario runs; the logging scenario reads the captured
        /// errors through it.
        /// </summary>
        public LogCapture Log = null!;

        /// <summary>Runs a step that must raise, journaling the exception's type and text.</summary>
        public void Raises(Action step)
        {
            try
            {
                step();
                // A step that fails to raise leaves this entry, so the case ends in a readable
                // text mismatch instead of passing silently.
                Journal.Add("no exception");
            }
            catch (Exception e)
            {
                Journal.Add($"{e.GetType().Name}: {e.Message}");
            }
        }
        public void OnA() => Journal.Add("A");
        public void OnB() => Journal.Add("B");
        public void OnI(int x) => Journal.Add("I" + x);
        public void OnU(uint x) => Journal.Add("U" + x);
        public void OnIS(int x, string s) => Journal.Add($"IS{x}{s}");
        public void OnIII(int x, int y, int z) => Journal.Add($"III{x}{y}{z}");
        /// <summary>
        /// Ignores its argument and fails with a fixed text, which the logging and
        /// immediate-exception scenarios look for.
        /// </summary>
        public void OnThrow(string s) => throw new InvalidOperationException("boom");
        public void OnS(string s) => Journal.Add("S" + s);
        public void OnT(string s) => Journal.Add("T" + s);
        // Each property builds a fresh delegate; equal target and method make it the same handler.
        public Callback A => OnA;
        public Callback B => OnB;
        public Callback<int> I => OnI;
        public Callback<uint> U => OnU;
        public Callback<int, string> IS => OnIS;
        public Callback<int, int, int> III => OnIII;
        public Callback<string> Throws => OnThrow;
        public Callback<string> S => OnS;
        public Callback<string> S2 => OnT;
    }

    /// <summary>
    /// Rows hold a case name, a scenario and the expected journal. Scenarios reach their handlers
    /// through the Bus passed in, so a row carries no state from one case to another.
    /// </summary>
    public static TheoryData<string, Action<Bus>, string> Cases => new()
    {
        { "all arities, immediate", b =>
            {
                Messenger.AddListener("e0", b.A);
                Messenger.AddListener("e1", b.I);
                Messenger.AddListener("e2", b.IS);
                Messenger.AddListener("e3", b.III);
                Messenger.Broadcast("e0");
                Messenger.Broadcast("e1", 1);
                Messenger.Broadcast("e2", 2, "x");
                Messenger.Broadcast("e3", 1, 2, 3);
            }, "A I1 IS2x III123" },
        { "all arities, deferred wait for Update and keep their order", b =>
            {
                Messenger.AddListener("e0", b.A);
                Messenger.AddListener("e1", b.I);
                Messenger.AddListener("e2", b.IS);
                Messenger.AddListener("e3", b.III);
                // The events are queued in another order than their listeners were added, and with
                // mixed arities. The result therefore proves one common queue order: III123, A,
                // IS2x, I1.
                Messenger.BroadcastAsync("e3", 1, 2, 3);
                Messenger.BroadcastAsync("e0");
                Messenger.BroadcastAsync("e2", 2, "x");
                Messenger.BroadcastAsync("e1", 1);
                // The bar marks the moment before Update. A handler that ran while queueing would
                // journal to the left of it.
                b.Journal.Add("|");
                Messenger.Update();
            }, "| III123 A IS2x I1" },
        { "argument types must match exactly, else nothing happens", b =>
            {
                Messenger.AddListener("e", b.U);
                // The literal 5 is an int while the listener takes uint, so nothing is called; 5u
                // on the next line matches and gives U5. The call without arguments and the
                // deferred int 6 are dropped in the same quiet way.
                Messenger.Broadcast("e", 5);
                Messenger.Broadcast("e", 5u);
                Messenger.Broadcast("e");
                Messenger.BroadcastAsync("e", 6);
                Messenger.Update();
                Messenger.Broadcast("nobody", 1);
            }, "U5" },
        { "same handler twice is called twice, once after one removal", b =>
            {
                Messenger.AddListener("e", b.A);
                // The second registration adds another entry instead of replacing the first. The
                // first broadcast gives A A, one removal takes away one entry, and the last
                // broadcast gives the third A.
                Messenger.AddListener("e", b.A);
                Messenger.Broadcast("e");
                Messenger.RemoveListener("e", b.A);
                Messenger.Broadcast("e");
            }, "A A A" },
        { "removing during an immediate broadcast does not cut it short; adding does not join it", b =>
            {
                // Changes the chain while it is being run. The broadcast in progress keeps the
                // handlers it started with, so B still runs and the newly added A does not.
                Messenger.AddListener("e", () => { b.Journal.Add("first"); Messenger.RemoveListener("e", b.B); Messenger.AddListener("e", b.A); });
                Messenger.AddListener("e", b.B);
                Messenger.Broadcast("e");
            }, "first B" },
        { "deferred event after its last handler left is dropped", b =>
            {
                Messenger.AddListener("e", b.A);
                Messenger.BroadcastAsync("e");
                // Taking away the last handler also discards the queued event. B is registered
                // before Update but gets nothing, unlike a listener added to a name that had none
                // when the event was raised.
                Messenger.RemoveListener("e", b.A);
                Messenger.AddListener("e", b.B);
                Messenger.Update();
            }, "" },
        { "deferred event goes to the handlers registered at delivery", b =>
            {
                Messenger.AddListener("e", b.A);
                Messenger.AddListener("e", b.B);
                Messenger.BroadcastAsync("e");
                // One handler remains, so the queued event survives and reaches B alone; delivery
                // uses the chain as it stands in Update, not as it stood when the event was
                // raised.
                Messenger.RemoveListener("e", b.A);
                Messenger.Update();
                Messenger.AddListener("late", b.I);
                Messenger.BroadcastAsync("late", 1);
                Messenger.BroadcastAsync("late", 2);
                // Joins after both events were queued and still receives both. An event goes
                // through the whole chain before the next one starts, hence I1 J1 I2 J2 and not I1
                // I2 J1 J2. The type argument is spelled out because it cannot be inferred from an
                // untyped lambda.
                Messenger.AddListener<int>("late", x => b.Journal.Add("J" + x));
                Messenger.Update();
            }, "B I1 J1 I2 J2" },
        { "raised before any listener, delivered to the one added before Update", b =>
            {
                Messenger.BroadcastAsync("e", "x");
                Messenger.AddListener("e", b.S);
                Messenger.Update();
                // A second Update adds nothing, which shows that the event was taken off the queue
                // by the first.
                Messenger.Update();
            }, "Sx" },
        { "a handler removing another during deferred delivery: later events see the change", b =>
            {
                // The first event still reaches B although B is removed midway; the second event
                // looks up the chain afresh and finds this lambda alone. That gives R B, then R.
                Messenger.AddListener("e", () => { b.Journal.Add("R"); Messenger.RemoveListener("e", b.B); });
                Messenger.AddListener("e", b.B);
                Messenger.BroadcastAsync("e");
                Messenger.BroadcastAsync("e");
                Messenger.Update();
            }, "R B R" },
        { "a handler re-raising its own name is called again next Update, not this one", b =>
            {
                Callback? again = null;
                // The count limits the re-raising. After the first R it is 1, so the event is
                // queued again; the bar makes it 2 and the second R makes it 3, which ends the
                // loop and leaves the third Update with nothing to deliver.
                again = () => { b.Journal.Add("R"); if (b.Journal.Count < 3) Messenger.BroadcastAsync("e"); };
                Messenger.AddListener("e", again);
                Messenger.BroadcastAsync("e");
                Messenger.Update();
                b.Journal.Add("|");
                Messenger.Update();
                Messenger.Update();
            }, "R | R" },
        { "a throwing deferred handler neither stops the others nor repeats delivery", b =>
            {
                Messenger.AddListener("e", b.S);
                // Placed between two working handlers, so T1 in the result proves that the chain
                // goes on past the exception, and A proves that the next queued event is still
                // delivered.
                Messenger.AddListener("e", b.Throws);
                Messenger.AddListener("e", b.S2);
                Messenger.AddListener("f", b.A);
                Messenger.BroadcastAsync("e", "1");
                Messenger.BroadcastAsync("f");
                Messenger.Update();
                Messenger.Update();
            }, "S1 T1 A" },
        { "Cleanup keeps permanent names and drops the others with their queued events", b =>
            {
                Messenger.AddListener("keep", b.A);
                Messenger.AddListener("drop", b.B);
                Messenger.MarkAsPermanent("keep");
                Messenger.BroadcastAsync("keep");
                Messenger.BroadcastAsync("drop");
                // Runs with both events still queued. Update then delivers "keep" (first A) and
                // the direct broadcast gives the second; "drop" has lost its listener and its
                // event, and "Keep" fails to match because case counts.
                Messenger.Cleanup();
                Messenger.Update();
                Messenger.Broadcast("keep");
                Messenger.Broadcast("drop");
                Messenger.Broadcast("Keep");
            }, "A A" },
        { "names compare exactly: the blank of MSG_NOTIFY_SKILL_USE matters", b =>
            {
                Messenger.AddListener(MSG_DEFINE.MSG_NOTIFY_SKILL_USE, b.A);
                Messenger.Broadcast("MSG_NOTIFY_SKILL_USE");
                Messenger.Broadcast(" MSG_NOTIFY_SKILL_USE");
                // This constant holds the same text as MSG_HERO_ATTR_CHANGE_LEVEL, as
                // EventNameCatalogue confirms, so a broadcast under the other constant reaches B.
                Messenger.AddListener(MSG_DEFINE.MSG_HERO_ATTR_CHANGE_PKMODE, b.B);
                Messenger.Broadcast(MSG_DEFINE.MSG_HERO_ATTR_CHANGE_LEVEL);
            }, "A B" },
        { "a throwing deferred handler is logged", b =>
            {
                Messenger.AddListener("e", b.Throws);
                Messenger.BroadcastAsync("e", "x");
                Messenger.Update();
                // Exactly one log entry must carry both the event name and the exception text; a
                // duplicate entry would change the 1.
                b.Journal.Add(b.Log.Errors.Count(m => m.Contains("Error in handler of e") && m.Contains("boom")).ToString());
            }, "1" },
        { "a throwing immediate handler reaches the caller and stops the chain", b =>
            {
                // Registered ahead of S, so a missing S entry shows that the exception ended the
                // chain. It arrives with its own type, not wrapped.
                Messenger.AddListener("e", b.Throws);
                Messenger.AddListener("e", b.S);
                b.Raises(() => Messenger.Broadcast("e", "x"));
            }, "InvalidOperationException: boom" },
        { "deferred events from worker threads arrive on the thread that updates, in each worker's order", b =>
            {
                int main = Environment.CurrentManagedThreadId;
                var got = new List<int>();
                bool offMain = false;
                Messenger.AddListener<int>("work", v => { got.Add(v); offMain |= Environment.CurrentManagedThreadId != main; });
                var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
                {
                    // Values encode worker and position: worker 2 sends 2000 to 2249, so dividing
                    // by 1000 gives back the worker.
                    for (int i = 0; i < 250; i++) Messenger.BroadcastAsync("work", t * 1000 + i);
                })).ToArray();
                foreach (var w in workers) w.Start();
                // Joining before Update guarantees that all 1000 events are queued. The count
                // journaled next must be 0, which shows that no handler ran on a worker.
                foreach (var w in workers) w.Join();
                b.Journal.Add(got.Count.ToString());
                Messenger.Update();
                // Order is checked within one worker's values; how the four workers interleave is
                // left open.
                bool ordered = Enumerable.Range(0, 4).All(t => got.Where(v => v / 1000 == t).SequenceEqual(Enumerable.Range(t * 1000, 250)));
                b.Journal.Add($"{got.Count} {(offMain ? "off" : "on")}-main {(ordered ? "ordered" : "mixed")} {Messenger.PendingCount}");
            }, "0 1000 on-main ordered 0" },
        { "removing from an unknown name is ignored", b =>
            {
                Messenger.RemoveListener("none", b.A);
                Messenger.RemoveListener("none", b.I);
            }, "" },
        { "adding a handler of another argument type raises and keeps the old ones", b =>
            {
                Messenger.AddListener("e", b.U);
                // The type check happens before the chain changes, so the uint handler still
                // answers afterwards. The message shows the delegate's short type name, which
                // leaves out type arguments, so both sides read Callback`1.
                b.Raises(() => Messenger.AddListener("e", b.I));
                Messenger.Broadcast("e", 9u);
            }, "ListenerException: Attempting to add listener with inconsistent signature for event type e. Current listeners have type Callback`1 and listener being added has type Callback`1 U9" },
        { "adding a handler of another arity raises", b =>
            {
                Messenger.AddListener("e", b.U);
                b.Raises(() => Messenger.AddListener("e", b.A));
            }, "ListenerException: Attempting to add listener with inconsistent signature for event type e. Current listeners have type Callback`1 and listener being added has type Callback" },
        { "removing a handler of another type raises and keeps the old ones", b =>
            {
                Messenger.AddListener("e", b.U);
                b.Raises(() => Messenger.RemoveListener("e", b.IS));
                Messenger.Broadcast("e", 9u);
            }, "ListenerException: Attempting to remove listener with inconsistent signature for event type e. Current listeners have type Callback`1 and listener being removed has type Callback`2 U9" },
        { "removing from a name whose chain is empty raises", b =>
            {
                // A null handler makes the name known but leaves its chain null. Removal then
                // raises, whereas removal from a name that was not registered at all is ignored.
                // The cast selects the overload without arguments.
                Messenger.AddListener("e", (Callback)null!);
                b.Raises(() => Messenger.RemoveListener("e", b.A));
            }, "ListenerException: Attempting to remove listener with for event type \"e\" but current listener is null." },
    };

    /// <summary>
    /// The case name goes into the failure message along with the actual journal, since the
    /// scenario itself is a delegate and tells nothing when printed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Delivery(string name, Action<Bus> scenario, string expected)
    {
        using var e = new TestEngine();
        var b = new Bus { Log = e.Log };
        scenario(b);
        Assert.True(expected == string.Join(" ", b.Journal), $"{name}: got '{string.Join(" ", b.Journal)}'");
    }

    [Fact]
    public void EventNameCatalogue()
    {
        // Pins the constants as a whole: their number, that a value equals its field name apart
        // from the two listed exceptions, and which names come first and last. Adding or renaming
        // a constant means updating this test.
        var fields = typeof(MSG_DEFINE).GetFields();
        Assert.Equal(339, fields.Length);
        foreach (var f in fields)
        {
            var want = f.Name switch
            {
                "MSG_HERO_ATTR_CHANGE_PKMODE" => "MSG_HERO_ATTR_CHANGE_LEVEL",
                "MSG_NOTIFY_SKILL_USE" => " MSG_NOTIFY_SKILL_USE",
                _ => f.Name,
            };
            Assert.Equal(want, (string)f.GetValue(null)!);
        }
        Assert.Equal("MSG_LOST_CONNECT_TO_SERVER", fields[0].Name);
        Assert.Equal("MSG_PLAY_FLYSING_SWORD_STATE", fields[^1].Name);
    }
}
