/*
 * Walks one runtime through the main features in a single pass: callback order, a delayed call, a
 * coroutine, copying a small hierarchy and destroying the source. The steps build on each other,
 * because the same probe and its call list are used throughout.
 */
using System.Collections;
using Tarnwick.Engine;

namespace Tarnwick.Engine.Tests.Core;

public sealed class RuntimeSmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> calls = new();
        public Probe? other;
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void LateUpdate() => calls.Add("LateUpdate");
        protected internal override void FixedUpdate() => calls.Add("Fixed");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
        public void Ping() => calls.Add("Ping");
        public IEnumerator Routine()
        {
            calls.Add("R0");
            yield return new WaitForSeconds(0.5f);
            calls.Add("R1");
        }
    }

    [Fact]
    public void LifecycleInvokeCoroutineCopyAndDestroyRunInOrder()
    {
        var clock = new ManualClock();
        using var rt = new Runtime(clock, seed: 1);
        var go = new SceneObject(rt, "a", null);
        var p = go.AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], p.calls);
        // One frame of 0.02 seconds is long enough for one fixed step, which runs after Start and
        // before Update.
        rt.Tick(0.02);
        Assert.Equal(["Awake", "OnEnable", "Start", "Fixed", "Update", "LateUpdate"], p.calls);

        p.calls.Clear();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.StartCoroutine(p.Routine());
        // StartCoroutine runs the routine up to its first yield before returning, so R0 is there
        // without a frame.
        Assert.Equal(["R0"], p.calls);
        // One second covers both the 0.1 second call and the 0.5 second wait.
        rt.RunFor(1.0, 0.02);
        Assert.Contains("Ping", p.calls);
        Assert.Contains("R1", p.calls);

        var child = new SceneObject(rt, "child", go.Transform);
        p.other = child.AddComponent<Probe>();
        var copy = rt.Instantiate(go);
        var cp = copy.GetComponent<Probe>()!;
        // A reference into the copied hierarchy must lead to the copy's own child, not to the
        // source's.
        Assert.NotSame(p.other, cp.other);
        Assert.Same(copy.Transform.Find("child")!.Object, cp.other!.Object);

        Component.Destroy(go);
        // No frame runs in between: outside a tick, Destroy takes effect at once.
        Assert.False(go.Exists());
        Assert.Contains("OnDestroy", p.calls);
        Assert.True(copy.Exists());
    }
}
