/*
 * Tests a message bus that maps a name to handlers sharing one argument signature. Handlers append
 * to the shared calls list, so each delivery test compares order as well as content. The cases
 * cover changes to the list during a broadcast, nested broadcasts, names that become free again,
 * and mismatched signatures. xUnit builds a new instance of the class for each test case, so the
 * bus and the list start out empty.
 */
using Pushfall.Engine.Messaging;

namespace Pushfall.Engine.Tests.Messaging;

public class EventBusTests
{
    private readonly EventBus bus = new();
    private readonly List<string> calls = new();

    [Fact]
    public void Handlers_run_in_subscription_order_with_their_arguments()
    {
        bus.AddListener<int, bool>("M", (i, b) => calls.Add($"a{i}{b}"));
        bus.AddListener<int, bool>("M", (i, b) => calls.Add($"b{i}{b}"));
        bus.AddListener<int, bool>("M", (i, b) => calls.Add($"c{i}{b}"));

        bus.Broadcast("M", 7, true);

        Assert.Equal(new[] { "a7True", "b7True", "c7True" }, calls);
    }

    [Fact]
    public void A_broadcast_delivers_to_the_handlers_registered_when_it_started()
    {
        Action? late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        bus.AddListener("M", () =>
        {
            calls.Add("first");
            // Both changes are made while "M" is being delivered. The running broadcast still
            // calls second and skips late; the next one does the opposite.
            bus.AddListener("M", late);
            bus.RemoveListener("M", second);
        });
        bus.AddListener("M", second);

        bus.Broadcast("M");
        Assert.Equal(new[] { "first", "second" }, calls);

        calls.Clear();
        bus.Broadcast("M");
        // The first handler runs again here and adds late a second time, yet late is heard once,
        // because that addition also waits for the next broadcast.
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void Nested_broadcasts_are_delivered_depth_first()
    {
        bus.AddListener("Outer", () =>
        {
            calls.Add("outer1");
            // Broadcast returns only after the inner handlers have run, so "inner1" lands between
            // the two outer1 entries and ahead of outer2.
            bus.Broadcast("Inner", 1);
            calls.Add("outer1-done");
        });
        bus.AddListener("Outer", () => calls.Add("outer2"));
        bus.AddListener<int>("Inner", i => calls.Add($"inner{i}"));

        bus.Broadcast("Outer");

        Assert.Equal(new[] { "outer1", "inner1", "outer1-done", "outer2" }, calls);
    }

    [Fact]
    public void A_name_is_forgotten_when_its_last_handler_leaves()
    {
        Action h = () => calls.Add("h");
        bus.AddListener("M", h);
        bus.RemoveListener("M", h);

        Assert.False(bus.Knows("M"));
        bus.Broadcast("M");
        Assert.Empty(calls);
        // Once forgotten, a handler of another signature may take the name.
        bus.AddListener<string>("M", s => calls.Add(s));
        bus.Broadcast("M", "x");
        Assert.Equal(new[] { "x" }, calls);
    }

    [Fact]
    public void A_broadcast_nobody_hears_does_nothing_unless_a_listener_is_required()
    {
        // With no mode given, a broadcast without listeners passes quietly, even with an argument.
        bus.Broadcast("Nobody", 3);
        Assert.Throws<BroadcastException>(() => bus.Broadcast("Nobody", MessengerMode.RequireListener));
    }

    /// <summary>
    /// Each action is run against a bus where "M" already has an int handler, so that handler's
    /// signature is what the calls on "M" conflict with.
    /// </summary>
    public static TheoryData<string, Action<EventBus>> SignatureErrors => new()
    {
        { "add with other argument types", b => b.AddListener<string>("M", _ => { }) },
        { "remove with other argument types", b => b.RemoveListener<string>("M", _ => { }) },
        { "remove under an unknown name", b => b.RemoveListener<int>("Unknown", _ => { }) },
        { "broadcast with other argument types", b => b.Broadcast("M", "text") },
        { "broadcast without the argument", b => b.Broadcast("M") },
    };

    [Theory]
    [MemberData(nameof(SignatureErrors))]
    public void Signature_errors_are_raised_to_the_caller(string what, Action<EventBus> act)
    {
        bus.AddListener<int>("M", _ => { });
        var error = Record.Exception(() => act(bus));
        // Either exception type will do; the row's description is the failure message that tells
        // which case broke.
        Assert.True(error is ListenerException or BroadcastException, what);
    }

    [Fact]
    public void Removing_identifies_a_handler_by_object_and_method()
    {
        var a = new Counter();
        var b = new Counter();
        bus.AddListener("M", a.Hit);
        bus.AddListener("M", b.Hit);
        // Naming a.Hit again creates a new delegate object, so removal has to compare target and
        // method. Comparing references would not find it, and comparing the method alone could
        // remove b's handler.
        bus.RemoveListener("M", a.Hit);

        bus.Broadcast("M");

        Assert.Equal((0, 1), (a.Count, b.Count));
    }

    private sealed class Counter
    {
        public int Count;

        public void Hit() => Count++;
    }
}
