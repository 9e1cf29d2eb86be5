/*
 * Pins down the rules of the event bus: which handlers a raise reaches, in what order, when an
 * event object is made, and what happens on nested raises, changed lists, errors and destroyed
 * subscribers. The static calls work on the live bus component found through Events.instance, so
 * nearly all tests build that component first and subscribe afterwards. Listener keeps what it is
 * given, and CountedEvent counts how often it is constructed. xUnit makes a new instance of the
 * test class for each test, so each gets its own fixture and disposes it.
 */
using Vexa.Engine;
using Vexa.Events;
using Vexa.Testing;

namespace Vexa.Tests.core;

using Events = Vexa.Events.Events;

public sealed class CountedEvent
{
    /// <summary>
    /// Static, so it carries over from one test to the next; a test that reads it must set it to 0
    /// first.
    /// </summary>
    public static int Created;
    public int Value;
    public CountedEvent() { Created++; }
}

/// <summary>
/// With this pair a derived payload can be raised under its base type, which shows which of the two
/// types picks the handlers.
/// </summary>
public class BaseEvent { }
public sealed class DerivedEvent : BaseEvent { }

/// <summary>Records what it receives; its handlers are bound methods, as game components subscribe them.</summary>
public sealed class Listener : Component
{
    /// <summary>
    /// Holds the received references themselves, so tests can check that two handlers saw the same
    /// object.
    /// </summary>
    public readonly List<object> Received = new();
    public int NoArgCalls;
    public void OnEvent(object arg) => Received.Add(arg);
    public void OnNoArg() => NoArgCalls++;
}

public sealed class EventsTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    public void Dispose() => _f.Dispose();

    private Events Bus() => _f.Build(() => new GameObject("Events").AddComponent<Events>());
    private Listener Listener(string name = "L") => _f.Build(() => new GameObject(name).AddComponent<Listener>());

    [Fact]
    public void Lookup_is_empty_without_a_bus_and_finds_the_next_scenes_bus_after_a_reload()
    {
        Assert.Null(Events.instance);
        // With no live bus every operation is a harmless no-op.
        Events.Subscribe<CountedEvent>(_ => throw new InvalidOperationException("no bus, no delivery"));
        Events.SetEvent(new CountedEvent());
        Events.SetEvent<CountedEvent>();
        Events.Unsubscribe<CountedEvent>(_ => { });

        // The scene's builder runs on each load, so each load makes a new bus.
        _f.Runtime.Scenes.Register("A", () => new GameObject("Events").AddComponent<Events>());
        _f.LoadScene("A");
        var first = Events.instance;
        Assert.NotNull(first);
        _f.LoadScene("A");
        var second = Events.instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The variable still refers to the old component after the reload; IsDestroyed is what
        // tells that it is dead.
        Assert.True(first!.IsDestroyed);

        // The old bus's subscriptions are gone with it.
        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        _f.LoadScene("A");
        Events.SetEvent(new CountedEvent());
        Assert.Empty(l.Received);
    }

    [Fact]
    public void A_payload_less_raise_makes_an_object_only_when_the_type_has_a_list()
    {
        Bus();
        CountedEvent.Created = 0;
        // Nobody has subscribed to this type yet, so there is no list and the constructor is not
        // run.
        Events.SetEvent<CountedEvent>();
        Assert.Equal(0, CountedEvent.Created);

        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        Events.Unsubscribe<CountedEvent>(l.OnEvent);
        // The emptied list stays: one object is made and delivered to nobody.
        Events.SetEvent<CountedEvent>();
        Assert.Equal(1, CountedEvent.Created);
        Assert.Empty(l.Received);
    }

    [Fact]
    public void Same_bound_handler_is_kept_once_but_each_payload_less_subscription_counts()
    {
        Bus();
        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        // Each mention of l.OnEvent makes a new delegate, but delegates with the same target and
        // method are equal, so the second subscription is recognised as a repeat. The payload-less
        // form below has no such check, hence two calls from one raise.
        Events.Subscribe<CountedEvent>(l.OnEvent);
        Events.Subscribe<CountedEvent>(l.OnNoArg);
        Events.Subscribe<CountedEvent>(l.OnNoArg);
        Events.SetEvent(new CountedEvent());
        Assert.Single(l.Received);
        Assert.Equal(2, l.NoArgCalls);
    }

    [Fact]
    public void Payload_forms_cross_over_and_every_handler_sees_the_same_object()
    {
        Bus();
        var a = Listener("A");
        var b = Listener("B");
        Events.Subscribe<CountedEvent>(a.OnNoArg);
        // Changes the shared object in place. It is subscribed before b, so b receives the object
        // with Value already raised from 41 to 42.
        Events.Subscribe<CountedEvent>(arg => ((CountedEvent)arg).Value += 1);
        Events.Subscribe<CountedEvent>(b.OnEvent);

        var e = new CountedEvent { Value = 41 };
        Events.SetEvent(e);
        Assert.Equal(1, a.NoArgCalls);
        Assert.Same(e, Assert.Single(b.Received));
        Assert.Equal(42, e.Value);

        Events.SetEvent<CountedEvent>();
        Events.SetEvent<CountedEvent>();
        // One raise with a payload and two without make three calls. In b.Received, index 0 is e,
        // and 1 and 2 are the objects the bus made, a new one for each raise.
        Assert.Equal(3, a.NoArgCalls);
        Assert.Equal(3, b.Received.Count);
        var fresh1 = (CountedEvent)b.Received[1];
        var fresh2 = (CountedEvent)b.Received[2];
        Assert.NotSame(fresh1, fresh2);
        Assert.Equal(1, fresh1.Value); // default 0, then the middle handler's +1
    }

    [Fact]
    public void The_type_key_is_the_named_type_not_the_payloads_run_time_type()
    {
        Bus();
        var baseL = Listener("base");
        var derivedL = Listener("derived");
        Events.Subscribe<BaseEvent>(baseL.OnEvent);
        Events.Subscribe<DerivedEvent>(derivedL.OnEvent);
        // The type argument is written out, so the raise uses the list of BaseEvent although the
        // object is a DerivedEvent.
        Events.SetEvent<BaseEvent>(new DerivedEvent());
        Assert.Single(baseL.Received);
        Assert.Empty(derivedL.Received);
    }

    [Fact]
    public void Nested_raises_are_delivered_completely_before_the_outer_walk_goes_on()
    {
        Bus();
        var log = new List<string>();
        // A raise is a direct call and not queued: both inner handlers finish before SetEvent
        // returns to this handler, and only then does the outer walk reach "outer 2".
        Events.Subscribe<CountedEvent>(() => { log.Add("outer 1"); Events.SetEvent<eOnLevelKey>(); });
        Events.Subscribe<CountedEvent>(() => log.Add("outer 2"));
        Events.Subscribe<eOnLevelKey>(() => log.Add("inner 1"));
        Events.Subscribe<eOnLevelKey>(() => log.Add("inner 2"));
        Events.SetEvent<CountedEvent>();
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], log);
    }

    [Fact]
    public void A_handler_may_raise_the_event_it_is_handling()
    {
        Bus();
        int depth = 0, calls = 0;
        Events.Subscribe<CountedEvent>(() =>
        {
            calls++;
            // Compares the old value of depth: 0 and 1 raise again, 2 does not, which makes three
            // calls. Walking the same list several levels deep is allowed as long as nobody
            // changes it.
            if (depth++ < 2) Events.SetEvent<CountedEvent>();
        });
        Events.SetEvent<CountedEvent>();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Changing_the_list_being_walked_ends_the_delivery_with_an_invalid_operation_error()
    {
        Bus();
        var l = Listener();
        var log = new List<string>();
        // The error comes after this handler has run and before "second" is reached, as when a
        // List is changed inside a foreach. Handlers must therefore not subscribe to the event
        // they are handling.
        Events.Subscribe<CountedEvent>(() => { log.Add("first"); Events.Subscribe<CountedEvent>(l.OnEvent); });
        Events.Subscribe<CountedEvent>(() => log.Add("second"));
        Assert.Throws<InvalidOperationException>(() => Events.SetEvent<CountedEvent>());
        Assert.Equal(["first"], log);
    }

    [Fact]
    public void Removing_from_the_list_being_walked_fails_too_but_other_types_may_change()
    {
        Bus();
        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        // This is the last handler in the list, so nothing is left to deliver, and the raise must
        // throw all the same.
        Events.Subscribe<CountedEvent>(() => Events.Unsubscribe<CountedEvent>(l.OnEvent));
        Assert.Throws<InvalidOperationException>(() => Events.SetEvent<CountedEvent>());

        var other = Listener("other");
        int calls = 0;
        // Lists are kept per event type, so adding to the list of eOnLevelFail leaves the walk
        // over eOnLevelDone intact and both of its handlers run. The new subscription then works
        // for the next raise.
        Events.Subscribe<eOnLevelDone>(() => { calls++; Events.Subscribe<eOnLevelFail>(other.OnEvent); });
        Events.Subscribe<eOnLevelDone>(() => calls++);
        Events.SetEvent<eOnLevelDone>();
        Assert.Equal(2, calls);
        Events.SetEvent<eOnLevelFail>();
        Assert.Single(other.Received);
    }

    [Fact]
    public void A_handlers_error_cuts_the_delivery_short_and_reaches_the_raiser()
    {
        Bus();
        var l = Listener();
        // Subscribed first, so the listener stands behind it and gets nothing. The exception
        // reaches the raiser unwrapped, as Assert.Throws accepts only the exact type.
        Events.Subscribe<CountedEvent>(() => throw new ArgumentException("boom"));
        Events.Subscribe<CountedEvent>(l.OnEvent);
        var e = Assert.Throws<ArgumentException>(() => Events.SetEvent<CountedEvent>());
        Assert.Equal("boom", e.Message);
        Assert.Empty(l.Received);
    }

    [Fact]
    public void Button_clicks_match_their_tag_exactly()
    {
        Bus();
        int exact = 0, otherCase = 0;
        Events.SubscribeButtonClick("Play", () => exact++);
        Events.SubscribeButtonClick("play", () => otherCase++);
        Events.SetEvent(new eOnButtonClick { name = "Play" });
        Assert.Equal(1, exact);
        Assert.Equal(0, otherCase);
    }

    [Fact]
    public void Event_handle_fires_its_hook_for_its_own_tag_only()
    {
        Bus();
        int fired = 0;
        _f.Build(() => new GameObject("H").AddComponent<EventHandle>(h =>
        {
            h._eventTag = "open";
            h._handle = new WiredEvent();
            h._handle.AddListener(() => fired++);
        }));
        // Has the same tag but no hook set, so the matching raise below also proves that such a
        // handle causes no error.
        _f.Build(() => new GameObject("Unwired").AddComponent<EventHandle>(h => h._eventTag = "open"));
        // Differs from the tag only in the case of its first letter, which must be enough not to
        // match.
        Events.SetEvent(new eEventByTag { tag = "Open" });
        Assert.Equal(0, fired);
        Events.SetEvent(new eEventByTag { tag = "open", arg = 3 });
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_destroyed_component_is_never_called_in_any_subscription_form()
    {
        Bus();
        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        Events.Subscribe<CountedEvent>(l.OnNoArg);
        Events.SubscribeButtonClick("go", l.OnNoArg);
        // Nothing unsubscribes the listener, so it is up to the bus to pass over handlers whose
        // component is gone. The frame after this gives the destruction time to take effect.
        World.Destroy(l.GameObject);
        _f.Frames(1);
        Events.SetEvent<CountedEvent>();
        Events.SetEvent(new eOnButtonClick { name = "go" });
        Assert.Empty(l.Received);
        Assert.Equal(0, l.NoArgCalls);
    }

    [Fact]
    public void Unsubscribing_after_the_bus_is_gone_does_nothing()
    {
        var bus = Bus();
        var l = Listener();
        Events.Subscribe<CountedEvent>(l.OnEvent);
        World.Destroy(bus.GameObject);
        _f.Frames(1);
        Assert.Null(Events.instance);
        // Must not throw, since a component may outlive the bus and still unsubscribe during its
        // own clean-up.
        Events.Unsubscribe<CountedEvent>(l.OnEvent);
        Events.SetEvent<CountedEvent>();
        Assert.Empty(l.Received);
    }
}
