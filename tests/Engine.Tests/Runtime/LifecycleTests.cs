/*
 * Pins down when and in which order the engine calls a behaviour's lifecycle methods. Most tests
 * attach a Probe that writes its callbacks to a journal, step the host by whole frames and compare
 * the journal with the exact expected lines. Small behaviours nested here cover what a Probe
 * cannot: spawning during Update, reading a sibling in Awake, throwing, and listening for
 * application events. Awake and OnEnable come at once, Start and the updates come with the next
 * frame, and destruction comes at a frame's end, so the place of each Step call matters.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>
    /// A frame of 0.02 s equals one physics step, which is why the journals show exactly one
    /// FixedUpdate for each frame.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) NewHost()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        return (host, new List<string>());
    }

    [Fact]
    public void Callbacks_RunInDocumentedOrder_FromCreationToDestruction()
    {
        var (host, j) = NewHost();
        var go = new SceneObject("a");
        // Journal and label go in through the setup callback because Awake and OnEnable run before
        // AddComponent returns.
        go.AddComponent<Probe>(p => { p.journal = j; p.label = "a"; });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, j);

        host.Step(); // frame 1: Start, then one physics step (0.02 s frame), then Update, LateUpdate
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start@1", "a:FixedUpdate", "a:Update@1", "a:LateUpdate@1" }, j);

        j.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(j); // destruction waits for the end of the frame
        // Equality with null is the engine's own test for being destroyed, not a check of the
        // reference, so it changes when the frame ends.
        Assert.False(go == null);
        host.Step();
        // An object marked for destruction still gets the whole of frame 2, and OnDisable comes
        // before OnDestroy.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update@2", "a:LateUpdate@2", "a:OnDisable", "a:OnDestroy" }, j);
        Assert.True(go == null);
        j.Clear();
        host.Step();
        Assert.Empty(j);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsNextFrame_AndIsNotUpdatedInItsOwnFrame()
    {
        var (host, j) = NewHost();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.journal = j;
        host.Step(); // spawner's Update creates the child probe in frame 1
        // The child wakes inside the spawner's Update, but its Start and its first updates wait
        // for frame 2.
        Assert.Equal(new[] { "child:Awake", "child:OnEnable" }, j);
        host.Step();
        Assert.Equal(new[] { "child:Awake", "child:OnEnable", "child:Start@2", "child:FixedUpdate", "child:Update@2", "child:LateUpdate@2" }, j);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> journal = new();
        private bool _done;

        protected internal override void Update()
        {
            // Without this flag a new child would appear each frame and its lines would mix into
            // the journal.
            if (_done) return;
            _done = true;
            new SceneObject("child").AddComponent<Probe>(p => { p.journal = journal; p.label = "child"; });
        }
    }

    [Fact]
    public void InactiveObject_WakesOnActivation_AndGetsNoUpdatesWhileInactive()
    {
        var (host, j) = NewHost();
        var go = new SceneObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>(p => { p.journal = j; p.label = "a"; });
        host.Step(3);
        // A component added to an inactive object does not even get Awake.
        Assert.Empty(j);

        go.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, j);
        host.Step();
        // Three frames have already passed, so the first Start falls in frame 4.
        Assert.Contains("a:Start@4", j);
        Assert.Contains("a:Update@4", j);

        j.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "a:OnDisable" }, j);
        host.Step();
        Assert.Equal(new[] { "a:OnDisable" }, j);
    }

    [Fact]
    public void DisabledBehaviour_AwakesButDoesNotStart_UntilEnabled()
    {
        var (host, j) = NewHost();
        var go = new SceneObject("a");
        var probe = go.AddComponent<Probe>(p => { p.journal = j; p.label = "a"; p.enabled = false; });
        // Awake depends on the object being active and not on the enabled flag, while OnEnable and
        // Start need both.
        Assert.Equal(new[] { "a:Awake" }, j);
        host.Step(2);
        Assert.Equal(new[] { "a:Awake" }, j);
        probe.enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start@3", "a:FixedUpdate", "a:Update@3", "a:LateUpdate@3" }, j);
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndReactivationEnablesThemAgain()
    {
        var (host, j) = NewHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        child.AddComponent<Probe>(p => { p.journal = j; p.label = "c"; });
        host.Step();
        j.Clear();
        parent.SetActive(false);
        // The child keeps its own active flag; it is inactive in the hierarchy through its parent
        // alone.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "c:OnDisable" }, j);
        parent.SetActive(true);
        // Reactivation brings OnEnable without a second Awake.
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable" }, j);
    }

    [Fact]
    public void Batch_SetsFieldsOfWholeTreeBeforeAnyAwake()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Inside a batch the Awake calls are held back until the delegate returns. Otherwise each
        // Reader would wake within AddComponent, before other and seen were set, and the list
        // would stay empty.
        host.world.Batch(() =>
        {
            var a = new SceneObject("a").AddComponent<Reader>();
            var b = new SceneObject("b").AddComponent<Reader>();
            a.other = b;
            b.other = a;
            a.seen = b.seen = seen;
        });
        Assert.Equal(new[] { "a saw b", "b saw a" }, seen);
    }

    private sealed class Reader : Behaviour
    {
        public Reader? other;
        public List<string>? seen;
        protected internal override void Awake() => seen?.Add($"{name} saw {(other == null ? "nothing" : other.name)}");
    }

    [Fact]
    public void UpdateOrder_IsCreationOrder_EvenAfterReenabling()
    {
        var (host, j) = NewHost();
        var probes = new List<Probe>();
        foreach (var n in new[] { "1", "2", "3" })
            probes.Add(new SceneObject(n).AddComponent<Probe>(p => { p.journal = j; p.label = n; }));
        host.Step();
        // If enabling put a behaviour at the end of the update list, the order would become 2, 3,
        // 1.
        probes[0].enabled = false;
        probes[0].enabled = true;
        j.Clear();
        host.Step();
        // "LateUpdate@" also contains "Update@", so the late lines have to be filtered out.
        var updates = j.Where(s => s.Contains("Update@") && !s.Contains("Late")).ToList();
        Assert.Equal(new[] { "1:Update@2", "2:Update@2", "3:Update@2" }, updates);
    }

    [Fact]
    public void DestroyedObject_ComparesEqualToNull_OnlyAfterTheFrameEnds()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        var probe = go.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        Assert.True(probe != null);
        host.Step();
        Assert.True(probe == null);
        // Destroying a component removes it from its object, and the object itself lives on.
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go != null);
    }

    [Fact]
    public void DelayedDestroy_HappensAfterItsGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new SceneObject("a");
        EngineObject.Destroy(go, 0.5f);
        // Four frames of 0.1 s reach 0.4 s, short of the delay, and two more reach 0.6 s. The
        // fifth frame is not checked, because summed floats may land on either side of 0.5.
        host.Step(4);
        Assert.True(go != null);
        host.Step(2);
        Assert.True(go == null);
    }

    [Fact]
    public void ExceptionInCallback_IsLoggedAndReported_OtherBehavioursStillRun()
    {
        using var host = new HeadlessHost();
        var j = new List<string>();
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Probe>(p => { p.journal = j; p.label = "g"; });
        // Step finishes the frame before it throws, which is why the good object, created after
        // the bad one, still has its Update in the journal.
        var ex = Assert.Throws<AggregateException>(() => host.Step());
        Assert.IsType<InvalidOperationException>(ex.InnerExceptions.Single());
        Assert.Contains("g:Update@1", j);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Error && e.message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ApplicationCallbacks_ReachBehavioursOfActiveObjectsOnly()
    {
        using var host = new HeadlessHost();
        var active = new SceneObject("on").AddComponent<PauseListener>();
        var inactiveObj = new SceneObject("off");
        var inactive = inactiveObj.AddComponent<PauseListener>();
        // This listener has woken and is itself enabled; its inactive object alone keeps the
        // application events away.
        inactiveObj.SetActive(false);
        host.world.SendApplicationPause(true);
        host.world.SendApplicationFocus(false);
        host.world.SendApplicationQuit();
        Assert.Equal(new[] { "pause True", "focus False", "quit" }, active.calls);
        Assert.Empty(inactive.calls);
    }

    private sealed class PauseListener : Behaviour
    {
        public List<string> calls = new();
        protected internal override void OnApplicationPause(bool paused) => calls.Add($"pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => calls.Add($"focus {focused}");
        protected internal override void OnApplicationQuit() => calls.Add("quit");
    }
}
