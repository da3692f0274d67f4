/*
 * Exercises event lists whose entries name a target, a method and a kind of argument, next to
 * listeners added from code. Most tests build a small world through Setup, point entries at a
 * Panel and read what its methods wrote into Calls. Check returns null for a usable entry and a
 * message otherwise, while Invoke logs a refused entry and goes on with the rest. Entries with an
 * unset or destroyed target are passed over without an error.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Events;

public class EventListTests
{
    /// <summary>
    /// Each bindable method takes a different kind of argument and leaves a text that shows both
    /// the method and the value it got.
    /// </summary>
    public sealed class Panel : Component
    {
        public readonly List<string> Calls = new();

        [Bindable] public void Open() => Calls.Add("open");
        [Bindable] public void SetCount(int n) => Calls.Add("count " + n);
        [Bindable] public void SetVolume(float v) => Calls.Add("volume " + v);
        [Bindable] public void Say(string text) => Calls.Add("say " + text);
        [Bindable] public void Show(bool on) => Calls.Add("show " + on);
        [Bindable] public void Focus(SceneObject target) => Calls.Add("focus " + target.Name);

        public void Wipe() => Calls.Add("wipe"); // public, but not for designers
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests wrap it in a
    /// using block.
    /// </summary>
    private static (HeadlessHost host, Panel panel, SceneObject other) Setup()
    {
        var host = new HeadlessHost();
        var panel = host.World.Create("Panel").AddComponent<Panel>();
        var other = host.World.Create("Other");
        return (host, panel, other);
    }

    public static TheoryData<string, EventArgKind, string> Entries => new()
    {
        { "Open", EventArgKind.None, "open" },
        { "SetCount", EventArgKind.Int, "count 3" },
        { "SetVolume", EventArgKind.Float, "volume 0.5" },
        { "Say", EventArgKind.Text, "say hello" },
        { "Show", EventArgKind.Flag, "show True" },
        { "Focus", EventArgKind.Reference, "focus Other" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_calls_a_bindable_method_with_its_constant_argument(string method, EventArgKind kind, string expected)
    {
        var (host, panel, other) = Setup();
        using (host)
        {
            // All the constant fields are filled at once, so only Arg can decide which one is
            // passed: Int must give "count 3", not a text or a float.
            var call = new EventCall { Target = panel, Method = method, Arg = kind, IntArg = 3, FloatArg = 0.5f, TextArg = "hello", FlagArg = true, ReferenceArg = other };
            Assert.Null(call.Check());
            var list = new EventList();
            list.Calls.Add(call);
            list.Invoke();
            // The second call shows that an entry stays usable after it has run once.
            list.Invoke();
            Assert.Equal(new[] { expected, expected }, panel.Calls);
        }
    }

    [Fact]
    public void A_dynamic_entry_receives_the_events_own_argument()
    {
        var (host, panel, _) = Setup();
        using (host)
        {
            var slider = new EventList<float>();
            slider.Calls.Add(new EventCall { Target = panel, Method = "SetVolume", Arg = EventArgKind.Dynamic });
            float heard = 0;
            slider.AddListener(v => heard = v);
            // A dynamic entry can only be checked against the event's argument type, so that type
            // is handed to Check.
            Assert.Null(slider.Calls[0].Check(typeof(float)));
            slider.Invoke(0.75f);
            Assert.Equal(new[] { "volume 0.75" }, panel.Calls);
            Assert.Equal(0.75f, heard);
            // The wrong argument type for a dynamic entry is refused.
            Assert.NotNull(slider.Calls[0].Check(typeof(string)));
        }
    }

    /// <summary>
    /// StopAllRoutines is not declared on Panel yet gets the "not marked" message, so inherited
    /// public methods are found and then refused. Vanish matches nothing and gets a different
    /// message. The two SetCount rows have a valid method and fail on the argument kind alone.
    /// </summary>
    [Theory]
    [InlineData("Wipe", EventArgKind.None, "not marked bindable")]
    [InlineData("StopAllRoutines", EventArgKind.None, "not marked bindable")]
    [InlineData("Vanish", EventArgKind.None, "no bindable operation 'Vanish'")]
    [InlineData("SetCount", EventArgKind.Text, "'SetCount' on Panel does not take a Text argument")]
    [InlineData("SetCount", EventArgKind.None, "'SetCount' on Panel needs an argument")]
    public void Check_refuses_what_is_not_a_bindable_operation(string method, EventArgKind kind, string message)
    {
        var (host, panel, _) = Setup();
        using (host)
        {
            var call = new EventCall { Target = panel, Method = method, Arg = kind };
            var error = call.Check();
            Assert.NotNull(error);
            Assert.Contains(message, error);
            Assert.Contains(method, error);
        }
    }

    [Fact]
    public void Invoking_a_refused_entry_logs_it_calls_nothing_and_the_next_entries_run()
    {
        // Capture starts before the host exists, so errors logged from here on land in this test's
        // own list.
        using var log = Log.Capture();
        var (host, panel, _) = Setup();
        using (host)
        {
            var list = new EventList();
            list.Calls.Add(new EventCall { Target = panel, Method = "Wipe" });
            list.Calls.Add(new EventCall { Target = panel, Method = "Open" });
            int listened = 0;
            list.AddListener(() => listened++);
            list.Invoke();
            Assert.Equal(new[] { "open" }, panel.Calls);
            Assert.Equal(1, listened);
            // Only the refused entry is reported. The error names the method and the scene object,
            // so a designer can find the entry.
            var error = Assert.Single(log.Errors);
            Assert.Contains("Wipe", error);
            Assert.Contains("'Panel'", error);
        }
    }

    [Fact]
    public void An_entry_whose_target_is_destroyed_or_unset_is_skipped()
    {
        using var log = Log.Capture();
        var (host, panel, _) = Setup();
        using (host)
        {
            var list = new EventList();
            list.Calls.Add(new EventCall { Target = panel, Method = "Open" });
            list.Calls.Add(new EventCall { Target = null, Method = "Open" });
            // Check reports an unset target, although Invoke below skips the same entry without
            // logging.
            Assert.Equal("the target is not set", list.Calls[1].Check());
            host.World.Destroy(panel.Object);
            // Destruction takes effect at the end of a frame, so a step is needed before the
            // target counts as destroyed.
            host.Step(1);
            list.Invoke();
            Assert.Empty(panel.Calls);
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void Listeners_can_be_removed()
    {
        var list = new EventList<int>();
        int sum = 0;
        Action<int> add = v => sum += v;
        list.AddListener(add);
        list.AddListener(add);
        // The same delegate was added twice and one removal takes away one occurrence, so
        // Invoke(2) adds 2 and not 4.
        list.RemoveListener(add);
        Assert.Equal(1, list.ListenerCount);
        list.Invoke(2);
        list.RemoveAllListeners();
        // If a listener were left, this call would push the sum to 102.
        list.Invoke(100);
        Assert.Equal(2, sum);
    }

    [Fact]
    public void A_designer_entry_can_open_and_close_a_scene_object()
    {
        var (host, _, other) = Setup();
        using (host)
        {
            var close = new EventList();
            // The target is the scene object itself and not a component, so entries can reach
            // bindable methods on either.
            close.Calls.Add(new EventCall { Target = other, Method = "SetActive", Arg = EventArgKind.Flag, FlagArg = false });
            var open = new EventList();
            open.Calls.Add(new EventCall { Target = other, Method = "SetActive", Arg = EventArgKind.Flag, FlagArg = true });
            Assert.Null(close.Calls[0].Check());

            close.Invoke();
            Assert.False(other.ActiveSelf);
            open.Invoke();
            Assert.True(other.ActiveSelf);
        }
    }
}
