/*
 * Covers two things a GameHost keeps apart from other hosts: its registry of services, keyed by
 * type, and its place as GameHost.Current while its code runs. HostServicesTests registers small
 * disposable fixtures that write to a shared journal, then reads the journal for the order of
 * disposal. CurrentHostTests makes host a, then host b, calls into a by each way listed in Calls,
 * and expects the notes to name a while b is current again afterwards. The current host follows
 * the async flow, so the order in which hosts are made matters in these tests.
 */
using System.Collections;
using Tarmaris.Engine;

namespace Tarmaris.Engine.Tests;

/// <summary>Notes which host is current in every callback it gets.</summary>
public class SeesHost : Component
{
    /// <summary>
    /// Settable so that a test can put in its own list from the AddComponent callback, which must
    /// happen before Awake for that first note to land in it.
    /// </summary>
    public List<(string Call, GameHost? Current)> Seen { get; set; } = new();

    private void Note(string call) => Seen.Add((call, GameHost.Current));

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    /// <summary>
    /// Starting the routine runs it up to the yield, so "Routine" is noted at once; "Routine
    /// resumed" needs a later step of the host.
    /// </summary>
    public IEnumerator Routine()
    {
        Note("Routine");
        yield return null;
        Note("Routine resumed");
    }
}

/// <summary>A disposable service that writes its end into a journal.</summary>
public sealed class Ending(string name, List<string> journal, bool fails = false) : IDisposable
{
    public int Disposals { get; private set; }

    public void Dispose()
    {
        // Counted and journalled before the throw, so a failing service still shows when, and how
        // often, it was ended.
        Disposals++;
        journal.Add(name + " disposed");
        if (fails) throw new InvalidOperationException(name + " would not close");
    }
}

/// <summary>A disposable service of its own type per tag, ending the one it holds.</summary>
public sealed class Held<TTag>(Ending inner) : IDisposable
{
    /// <summary>
    /// TTag serves only to make separate types: Held&lt;int&gt;, Held&lt;string&gt; and
    /// Held&lt;long&gt; are different keys, so one host can hold several Endings side by side.
    /// </summary>
    public void Dispose() => inner.Dispose();
}

/// <summary>Uses a service of its host while it is removed (says goodbye over a connection).</summary>
public class UsesServiceOnRemoval : Component
{
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// What this writes depends on the order inside the host's end: if services went before
    /// objects, Get would find nothing and the journal would read "no service".
    /// </summary>
    protected override void OnDestroy() => Journal.Add("removal sees " + (Host.Services.Get<Ending>() is null ? "no service" : "its service"));
}

public class HostServicesTests
{
    [Fact]
    public void Each_host_makes_its_own_service_once_and_set_replaces_and_removes()
    {
        var a = TestHost.Create();
        var b = TestHost.Create();
        // Shared by the makers of both hosts. Three GetOrAdd calls must leave it at 2, because the
        // second call on host a finds the list already there and does not run its maker.
        var made = 0;
        var first = a.Services.GetOrAdd(_ => { made++; return new List<int> { 1 }; });
        Assert.Same(first, a.Services.GetOrAdd(_ => { made++; return new List<int>(); }));
        var other = b.Services.GetOrAdd(h => { made++; return new List<int> { 2 }; });
        Assert.NotSame(first, other);
        Assert.Equal(2, made);

        var replacement = new List<int> { 3 };
        a.Services.Set(replacement);
        Assert.Same(replacement, a.Services.Get<List<int>>());
        Assert.Same(other, b.Services.Get<List<int>>());
        // Setting null takes the entry out rather than storing a null, so Contains is false
        // afterwards.
        a.Services.Set<List<int>>(null);
        Assert.Null(a.Services.Get<List<int>>());
        Assert.False(a.Services.Contains<List<int>>());
        // Remove hands back the instance it took out, which lets the caller go on owning it.
        Assert.Same(other, b.Services.Remove<List<int>>());
        Assert.Equal(0, b.Services.Count);
    }

    [Fact]
    public void A_maker_is_given_its_host_and_may_ask_for_the_services_it_needs()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        // The maker calls GetOrAdd on the same registry while the outer GetOrAdd is still running,
        // so the registry has to accept a nested registration.
        var outer = host.Services.GetOrAdd(h =>
        {
            Assert.Same(host, h);
            return new Held<int>(h.Services.GetOrAdd(_ => new Ending("inner", journal)));
        });
        Assert.Same(outer, host.Services.Get<Held<int>>());
        Assert.NotNull(host.Services.Get<Ending>());
    }

    [Fact]
    public void An_ended_host_disposes_its_services_newest_first_after_its_objects_are_removed()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        host.Services.GetOrAdd(_ => new Ending("older", journal));
        // Registered as IDisposable because the key Ending is already taken by "older"; under the
        // same key it would replace that one.
        host.Services.Set<IDisposable>(new Ending("failing", journal, fails: true));
        var newer = new Ending("newer", journal);
        var held = new Held<int>(newer);
        host.Services.Set(held);
        // One object under two names is still one service: disposed once.
        host.Services.Set<object>(held);
        // One replaced or taken out is its caller's again.
        var replaced = new Ending("replaced", journal);
        host.Services.Set(new Held<string>(replaced));
        host.Services.Set(new Held<string>(new Ending("the replacement", journal)));
        var removed = new Ending("removed", journal);
        host.Services.Set(new Held<long>(removed));
        host.Services.Remove<Held<long>>();
        host.CreateObject("Connection").AddComponent<UsesServiceOnRemoval>(c => c.Journal = journal);

        host.Dispose();

        // Read backwards, the registrations are the replacement, newer, failing, older. "older"
        // coming after "failing" shows that an exception from one service does not stop the rest
        // from being disposed.
        Assert.Equal(new[] { "removal sees its service", "the replacement disposed", "newer disposed", "failing disposed", "older disposed" }, journal);
        // newer is held under two keys and is disposed once; the replaced and the removed one are
        // left alone by the host.
        Assert.Equal((1, 0, 0), (newer.Disposals, replaced.Disposals, removed.Disposals));
        // The log names the service by its own type, Ending, although it was registered as
        // IDisposable.
        Assert.True(host.Log.Contains("Ending the service Ending failed: InvalidOperationException: failing would not close"));
        Assert.Null(host.Services.Get<Ending>());
        Assert.Equal(0, host.Services.Count);
        // Nothing more is handed to a host that will dispose nothing more.
        Assert.Throws<ObjectDisposedException>(() => host.Services.GetOrAdd(_ => new Ending("late", journal)));
        Assert.Throws<ObjectDisposedException>(() => host.Services.Set(new Ending("late", journal)));
        // A refused service is not disposed by the host either; it stays with the caller who
        // offered it.
        Assert.DoesNotContain("late disposed", journal);
        // Clearing an entry is still allowed after the end, since it hands nothing over.
        host.Services.Set<Ending>(null);
    }

    [Fact]
    public async Task Code_outside_any_host_reads_no_registration_and_cannot_make_one()
    {
        TestHost.Create();
        Task<InvalidOperationException> none;
        // A flow of its own, where no host was ever made.
        using (ExecutionContext.SuppressFlow())
        {
            // With flow suppressed the task does not inherit this test's execution context, and so
            // not the host made above. The task is awaited after the using block, because the
            // suppression must be undone on the thread that began it.
            none = Task.Run(() =>
            {
                Assert.Null(GameHost.Current);
                Assert.Null(CurrentHost.Get<List<int>>());
                // Without a host, clearing a registration does nothing, while setting a real value
                // throws.
                CurrentHost.Set<List<int>>(null);
                return Assert.Throws<InvalidOperationException>(() => CurrentHost.Set(new List<int>()));
            });
        }
        Assert.Contains("no host", (await none).Message, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Which host a static registration reads: the one whose code runs, whoever calls into it.</summary>
public class CurrentHostTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test here starts with a
    /// fresh host already current.
    /// </summary>
    private readonly GameHost _made = TestHost.Create();

    [Fact]
    public void A_host_made_in_the_test_class_constructor_is_current_in_the_test()
    {
        Assert.Same(_made, GameHost.Current);
    }

    /// <summary>
    /// Only the names are passed to the theory, and the test looks the action up again; a new entry
    /// in Calls becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> EntryPoints() => new(Calls.Keys);

    // Ways into host a's code while the test works with host b; each leaves a note of the current host.
    private static readonly Dictionary<string, Action<GameHost, List<(string, GameHost?)>>> Calls = new()
    {
        ["adding a component"] = (a, seen) => a.CreateObject("x").AddComponent<SeesHost>(s => s.Seen = seen),
        ["showing a hidden object"] = (a, seen) =>
        {
            var go = Hidden(a, seen);
            // Clearing drops the notes made during setup, so what remains comes from the call
            // under test. The other entries that clear do so for the same reason.
            seen.Clear();
            go.SetActive(true);
        },
        ["enabling a component"] = (a, seen) =>
        {
            var c = a.CreateObject("x").AddComponent<SeesHost>(s => { s.Seen = seen; s.Enabled = false; });
            seen.Clear();
            c.Enabled = true;
        },
        ["a frame"] = (a, seen) =>
        {
            a.CreateObject("x").AddComponent<SeesHost>(s => s.Seen = seen);
            seen.Clear();
            a.Step(0.016f);
        },
        ["work posted from another thread"] = (a, seen) =>
        {
            // A new thread inherits the execution context, so host b is current where the work is
            // posted; the work must still see a when a's step runs it. Join makes sure it is
            // queued before that step.
            var poster = new Thread(() => a.MainThread.Post(() => seen.Add(("posted", GameHost.Current))));
            poster.Start();
            poster.Join();
            a.Step(0.016f);
        },
        ["a button click"] = (a, seen) =>
        {
            var button = a.CreateObject("Button").AddComponent<Button>();
            button.OnClick.AddListener(() => seen.Add(("click", GameHost.Current)));
            Assert.True(button.Click());
        },
        ["a toggle turned"] = (a, seen) =>
        {
            var toggle = a.CreateObject("Toggle").AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(v => seen.Add(("toggle", GameHost.Current)));
            // Flipping the value, rather than setting it to true, guarantees a change whatever the
            // toggle starts with.
            toggle.IsOn = !toggle.IsOn;
        },
        ["a routine's first step"] = (a, seen) =>
        {
            var c = a.CreateObject("x").AddComponent<SeesHost>(s => s.Seen = seen);
            seen.Clear();
            // No step of the host follows, so the note has to come from StartCoroutine itself.
            c.StartCoroutine(c.Routine());
        },
        ["a message by name"] = (a, seen) =>
        {
            var c = a.CreateObject("x").AddComponent<SeesHost>(s => s.Seen = seen);
            seen.Clear();
            c.GameObject.SendMessage("Ping");
        },
        ["a template built"] = (a, seen) =>
        {
            a.Templates.Register("Test/Seen", root => seen.Add(("template", GameHost.Current)));
            a.Templates.Instantiate("Test/Seen");
        },
        ["a scene loaded at once"] = (a, seen) =>
        {
            a.Scenes.Add("Seen", h => seen.Add(("scene", GameHost.Current)));
            a.Scenes.LoadNow("Seen");
        },
        ["the host's end"] = (a, seen) =>
        {
            a.CreateObject("x").AddComponent<SeesHost>(s => s.Seen = seen);
            seen.Clear();
            a.Dispose();
        },
    };

    private static GameObject Hidden(GameHost a, List<(string, GameHost?)> seen)
    {
        // Hidden before the component is added, so that SetActive(true) is what first brings the
        // component to life.
        var go = a.CreateObject("hidden");
        go.SetActive(false);
        go.AddComponent<SeesHost>(s => s.Seen = seen);
        return go;
    }

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Host_code_called_while_another_host_is_current_sees_its_own_host_and_the_other_is_current_after(string entry)
    {
        // The order matters: the host made last is the current one, so a has to be made before b.
        var a = TestHost.Create();
        var b = TestHost.Create();
        Assert.Same(b, GameHost.Current);
        var seen = new List<(string, GameHost?)>();

        Calls[entry](a, seen);

        // Assert.All passes on an empty list, so without this check an entry that never reached
        // a's code would count as a success.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Same(a, s.Item2));
        Assert.Same(b, GameHost.Current);
    }

    [Fact]
    public void Entering_a_host_lasts_for_the_scope_and_scopes_nest()
    {
        var a = TestHost.Create();
        var b = TestHost.Create();
        using (a.Enter())
        {
            Assert.Same(a, GameHost.Current);
            // When this inner scope ends, a must be current again: a scope gives back the host
            // that was current when it began, not the one made last.
            using (b.Enter()) Assert.Same(b, GameHost.Current);
            // Entering the current host again changes nothing when it ends.
            using (a.Enter()) Assert.Same(a, GameHost.Current);
            Assert.Same(a, GameHost.Current);
        }
        Assert.Same(b, GameHost.Current);
    }

    [Fact]
    public async Task Flows_side_by_side_each_keep_the_host_they_made_across_awaits()
    {
        var outer = GameHost.Current;
        var flows = Enumerable.Range(0, 8).Select(async i =>
        {
            // Yielding first lets Select start the other flows, so the eight hosts are made and
            // stepped interleaved instead of one after another.
            await Task.Yield();
            var mine = TestHost.Create(i);
            for (var step = 0; step < 20; step++)
            {
                mine.Step(0.016f);
                // The continuation may run on another thread, so a current host kept per thread
                // would be lost or mixed up within the 20 rounds.
                await Task.Delay(1);
                if (!ReferenceEquals(mine, GameHost.Current)) return false;
            }
            return true;
        }).ToArray();
        // A flow returns false as soon as it sees a host other than its own, so all eight must
        // return true.
        Assert.All(await Task.WhenAll(flows), Assert.True);
        // A host made inside an awaited flow stays in that flow.
        Assert.Same(outer, GameHost.Current);
    }
}
