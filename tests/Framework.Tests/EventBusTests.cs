/*
 * Checks how EventBus<T> treats its static listener list: call order, changes made while an
 * emission is running, faults, log texts and allocation. The constructor bootstraps a registry
 * holding one EventBusConfigModule, because adding, removing and emitting raise an error without
 * it. Most tests add named Owner listeners through Listen, fire one event through EmitAndTake and
 * compare the names gathered in the shared _calls list. A listener can also carry a During action
 * that changes the bus from inside its own call.
 */
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

public readonly struct Ping
{
    public readonly int Value;
    public Ping(int value) => Value = value;
}

public readonly struct Empty { }

public sealed class EventBusTests : WorldTest
{
    /// <summary>
    /// Held in a field so a test can switch its flags after Bootstrap. Later operations follow the
    /// new values, so the bus reads this same instance while it works.
    /// </summary>
    private readonly EventBusConfigModule _config = new() { LogEmit = false };
    private readonly List<string> _calls = new();

    public EventBusTests()
    {
        // xUnit creates a new instance of the class for each test, so each one starts with a
        // freshly bootstrapped registry.
        new ModuleRegistry { modules = { _config } }.Bootstrap();
    }

    private sealed class Owner
    {
        private readonly string _name;
        private readonly List<string> _calls;
        /// <summary>
        /// Runs inside Handle, after the name is recorded, so a listener that removes itself still
        /// shows up in _calls. Null means the listener does nothing more.
        /// </summary>
        public Action? During;
        public Owner(string name, List<string> calls) { _name = name; _calls = calls; }
        public void Handle(object sender, Ping e) { _calls.Add(_name); During?.Invoke(); }
    }

    /// <summary>
    /// Hands back the owner rather than the delegate. Writing o.Handle again builds a new delegate
    /// with the same target and method, which compares equal and so can be used for removal.
    /// </summary>
    private Owner Listen(string name)
    {
        var o = new Owner(name, _calls);
        EventBus<Ping>.AddListener(o.Handle);
        return o;
    }

    private List<string> EmitAndTake()
    {
        EventBus<Ping>.Emit(this, new Ping(1));
        // The copy must come before Clear, which empties the very list the listeners write to. The
        // next emission then starts from an empty record.
        var got = _calls.ToList();
        _calls.Clear();
        return got;
    }

    [Fact]
    public void Listeners_are_called_last_added_first_with_sender_and_record_unchanged()
    {
        Listen("A"); Listen("B"); Listen("C");
        object? seenSender = null; int seenValue = 0;
        // Added last, so it is called first. It writes to the two locals and not to _calls, which
        // is why three names are expected below.
        EventBus<Ping>.AddListener((s, e) => { seenSender = s; seenValue = e.Value; });
        EventBus<Ping>.Emit(this, new Ping(7));
        Assert.Equal(new[] { "C", "B", "A" }, _calls);
        Assert.Same(this, seenSender);
        Assert.Equal(7, seenValue);
    }

    [Fact]
    public void Equal_listener_added_twice_is_called_twice_and_a_fresh_equal_one_removes_one()
    {
        var a = Listen("A");
        EventBus<Ping>.AddListener(a.Handle);
        Assert.Equal(new[] { "A", "A" }, EmitAndTake());
        // A separate delegate object around the same method still matches, so removal goes by
        // equality and not by reference. It takes one of the two entries.
        EventBus<Ping>.RemoveListener(new EventListener<Ping>(a.Handle));
        Assert.Equal(new[] { "A" }, EmitAndTake());
        EventBus<Ping>.RemoveListener(a.Handle);
        EventBus<Ping>.RemoveListener(a.Handle); // absent: nothing happens
        Assert.Equal(0, EventBus<Ping>.GetListenerCount());
    }

    [Fact]
    public void Listener_added_during_emission_is_called_only_by_the_next_one()
    {
        var a = Listen("A");
        // During is cleared first, or the second emission would add another Late. The new entry
        // lands at position 1 while the walk stands at 0 and moves downwards, so it is first
        // reached by the next emission.
        a.During = () => { a.During = null; Listen("Late"); };
        Assert.Equal(new[] { "A" }, EmitAndTake());
        Assert.Equal(new[] { "Late", "A" }, EmitAndTake());
    }

    [Fact]
    public void Listener_removing_itself_leaves_every_other_called_once()
    {
        Listen("A");
        var b = Listen("B");
        Listen("C");
        // B sits at position 1 between two others. Removing it moves C from 2 to 1, and the walk
        // must still go on to A at 0 without calling C again.
        b.During = () => EventBus<Ping>.RemoveListener(b.Handle);
        Assert.Equal(new[] { "C", "B", "A" }, EmitAndTake());
        Assert.Equal(new[] { "C", "A" }, EmitAndTake());
    }

    [Fact]
    public void Removing_others_during_emission_never_faults_nor_calls_a_removed_listener()
    {
        // Positions: A0 B1 C2 D3 E4; walk runs E, D, ... D removes A and B (below it) and E (already visited).
        var a = Listen("A"); var b = Listen("B"); Listen("C");
        var d = Listen("D"); var e = Listen("E");
        // After the three removals the list is C0 D1. Stepping from position 3 to 2 would land
        // past the end, and falling back to the last entry would call D twice, so the walk
        // position has to follow the removals.
        d.During = () =>
        {
            EventBus<Ping>.RemoveListener(a.Handle);
            EventBus<Ping>.RemoveListener(b.Handle);
            EventBus<Ping>.RemoveListener(e.Handle);
        };
        Assert.Equal(new[] { "E", "D", "C" }, EmitAndTake());
        d.During = null;
        Assert.Equal(new[] { "D", "C" }, EmitAndTake());
    }

    [Fact]
    public void Removing_every_listener_from_the_first_call_ends_the_walk_cleanly()
    {
        var owners = Enumerable.Range(0, 4).Select(i => Listen("L" + i)).ToArray();
        // L3 was added last and is called first. It empties the list, itself included, while its
        // own call is still running, so the walk has nothing left to visit.
        owners[3].During = () => { foreach (var o in owners) EventBus<Ping>.RemoveListener(o.Handle); };
        Assert.Equal(new[] { "L3" }, EmitAndTake());
    }

    [Fact]
    public void Nested_emission_that_removes_listeners_keeps_the_outer_walk_exact()
    {
        var a = Listen("A"); var b = Listen("B"); var c = Listen("C");
        int depth = 0;
        c.During = () =>
        {
            // The first call sees depth 0 and goes on, the nested one sees 1 and returns. Without
            // this test C would emit without end.
            if (depth++ > 0) return;
            EventBus<Ping>.Emit(this, new Ping(2)); // inner: C (re-entered, returns), B, A
            EventBus<Ping>.RemoveListener(a.Handle);
        };
        // B goes during the inner emission while the outer walk is still standing at C, so one
        // removal has to be taken into account by two walks at once.
        b.During = () => { b.During = null; EventBus<Ping>.RemoveListener(b.Handle); };
        // Outer C → inner C, B (removes itself), A → back in outer: A removed; B gone; nothing more.
        Assert.Equal(new[] { "C", "C", "B", "A" }, EmitAndTake());
        Assert.Equal(1, EventBus<Ping>.GetListenerCount());
    }

    [Fact]
    public void Throwing_listener_ends_emission_and_leaves_list_unchanged()
    {
        Listen("A");
        // Called before A because it was added later. An empty _calls therefore shows that the
        // exception stops the walk as well as reaching the caller.
        EventBus<Ping>.AddListener((_, _) => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => EventBus<Ping>.Emit(this, default));
        Assert.Empty(_calls);
        Assert.Equal(2, EventBus<Ping>.GetListenerCount());
        // The lambda was not kept, so it is fetched by position. Listeners holds entries in the
        // order of adding, the reverse of the call order.
        EventBus<Ping>.RemoveListener(EventBus<Ping>.Listeners[1]);
        Assert.Equal(new[] { "A" }, EmitAndTake()); // the bus is still usable after the fault
    }

    [Fact]
    public void Without_the_config_module_every_operation_raises_its_no_instance_error()
    {
        ResetAll();
        var ex = Assert.Throws<BriskoCommonException>(() => EventBus<Ping>.Emit(this, default));
        Assert.Equal("No instances of EventBusConfigModule is registered! Make sure you have an instance registered on the ModuleRegistry.", ex.Message);
        Assert.Throws<BriskoCommonException>(() => EventBus<Ping>.AddListener((_, _) => { }));
        Assert.Throws<BriskoCommonException>(() => EventBus<Ping>.RemoveListener((_, _) => { }));
        // Reading the count works without the module and gives 0, unlike the three operations
        // above.
        Assert.Equal(0, EventBus<Ping>.GetListenerCount());
    }

    [Fact]
    public void Logs_have_exact_texts()
    {
        using var log = Log.Capture();
        _config.LogEmit = true;
        EventBus<Ping>.Emit(this, new Ping(3));
        // LogEmit alone gives the heading line. LogArguments adds the field summary and one more
        // line break, so the field-less Empty event ends in two line breaks.
        _config.LogArguments = true;
        _config.LogAddListener = true;
        _config.LogRemoveListener = true;
        EventBus<Ping>.AddListener(Handler);
        EventBus<Ping>.Emit(this, new Ping(3));
        EventBus<Ping>.RemoveListener(Handler);
        // Nothing is left to remove, yet the same line is logged, so the text does not tell
        // whether a listener was found.
        EventBus<Ping>.RemoveListener(Handler);
        EventBus<Empty>.Emit(this, default);
        Assert.Equal(new[]
        {
            "EventBus<Ping>: Emitting to 0 listeners\n",
            "EventBus<Ping>: Adding listener",
            "EventBus<Ping>: Emitting to 1 listeners\nValue: 3\n\n",
            "EventBus<Ping>: Removing listener",
            "EventBus<Ping>: Removing listener",
            "EventBus<Empty>: Emitting to 0 listeners\n\n",
        }, log.Messages);
        Assert.All(log.Entries, en => Assert.Equal(LogLevel.Info, en.Level));
        Assert.Equal("EventBus<Ping>", EventBus<Ping>.TypeName);
    }

    private void Handler(object sender, Ping e) { }

    [Fact]
    public void Emit_with_logging_off_allocates_nothing()
    {
        for (int i = 0; i < 10; i++) EventBus<Ping>.AddListener(Handler);
        // Costs that arise on the first emission fall before the counter is read.
        EventBus<Ping>.Emit(this, new Ping(0)); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ping is a struct and the sender is an existing reference, so the call itself puts
        // nothing on the heap.
        for (int i = 0; i < 1000; i++) EventBus<Ping>.Emit(this, new Ping(i));
        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // exact zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Channels_are_cleared_by_world_reset()
    {
        Listen("A");
        ResetAll();
        Assert.Equal(0, EventBus<Ping>.GetListenerCount());
    }
}
