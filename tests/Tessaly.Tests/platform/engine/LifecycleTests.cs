/*
 * Pins down when behaviours get their lifecycle calls, how cloning treats references, and how
 * transforms combine. The lifecycle tests compare the fixture's shared event log, whose entries
 * carry frame numbers, so both order and timing count. The cloning and transform tests need no
 * frames and check object identity and positions right after the call.
 */
using System.Numerics;
using Tessaly.Platform;

namespace Tessaly.Tests.Platform.Engine;

public class LifecycleTests
{
    [Fact]
    public void AwakeWaitsForActivationStartRunsOnceBeforeFirstUpdate()
    {
        using var f = new EngineFixture();
        var go = new GameObject("late");
        go.SetActive(false);
        var p = go.AddComponent<EngineFixture.Probe>();
        p.events = f.Events;
        // Frame 1 passes while the object is inactive, which is why the start below is logged in
        // frame 2. Awake comes inside SetActive itself, before a further step.
        f.Host.Step();
        Assert.Empty(f.Events);
        go.SetActive(true);
        Assert.Equal(new[] { "awake" }, f.Events);
        f.Host.Step(2);
        Assert.Equal(new[] { "awake", "start@2", "update@2", "update@3" }, f.Events);
    }

    [Fact]
    public void ChildOfInactiveParentGetsNoFrameCalls()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("parent");
        var child = f.AddProbe("child");
        child.transform.SetParent(parent.transform);
        // The child's own active flag stays set; only the parent's state keeps it out of the
        // frame. Frame 1 is lost to it, so its first update is logged in frame 2.
        parent.SetActive(false);
        f.Host.Step();
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("update", StringComparison.Ordinal));
        parent.SetActive(true);
        f.Host.Step();
        Assert.Contains("update@2", f.Events);
    }

    [Fact]
    public void PauseNotificationsReachActiveBehaviours()
    {
        using var f = new EngineFixture();
        f.AddProbe();
        f.Context.GoToBackground();
        f.Context.GoToBackground();          // already there: told once
        f.Context.ComeBack();
        // No frame has been stepped, so the notifications reach a behaviour that has awoken but
        // not yet started.
        Assert.Equal(new[] { "awake", "pause:True", "pause:False" }, f.Events);
    }

    /// <summary>
    /// Gives cloning one field of each kind to handle: an object and a component inside the tree, a
    /// component outside it, an array mixing both, and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? child;
        public SpriteRenderer? renderer;
        public SpriteRenderer? outside;
        public SpriteRenderer?[] many = Array.Empty<SpriteRenderer?>();
        public int value;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRedirectsInnerReferences()
    {
        using var f = new EngineFixture();
        var outsider = new GameObject("outside").AddComponent<SpriteRenderer>();
        var template = GameObject.NewTemplate("block");
        var holder = template.AddComponent<Holder>();
        var child = new GameObject("shadow");
        child.transform.SetParent(template.transform);
        child.transform.localPosition = new Vector3(0.1f, -0.1f, 0f);
        holder.child = child;
        holder.renderer = child.AddComponent<SpriteRenderer>();
        holder.outside = outsider;
        holder.many = new[] { holder.renderer, outsider };
        holder.value = 7;
        // A template belongs to no scene, while the copy made from it does, as the last assertion
        // checks.
        Assert.Null(template.Scene);

        var copy = GameObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, h);
        // References into the template's tree must point at the copy's counterparts; one left on
        // the original would let a clone alter its template. References leading outside stay as
        // they are, also inside arrays.
        Assert.Same(copy.transform.GetChild(0).gameObject, h.child);
        Assert.Same(h.child!.GetComponent<SpriteRenderer>(), h.renderer);
        Assert.Same(outsider, h.outside);
        Assert.Same(h.renderer, h.many[0]);
        Assert.Same(outsider, h.many[1]);
        Assert.Same(holder.renderer, holder.many[0]);   // the template is untouched
        Assert.Equal(7, h.value);
        Assert.Equal(new Vector3(0.1f, -0.1f, 0f), h.child.transform.localPosition);
        Assert.NotNull(copy.Scene);
    }

    [Fact]
    public void WorldPositionFollowsParentScaleAndStaysWhenReparented()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(2, 3, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 1, 0);
        // The parent's scale applies before its offset: 2 + 2 * 1 = 4 and 3 + 2 * 1 = 5.
        Assert.Equal(new Vector3(4, 5, 0), child.transform.position);
        child.transform.SetParent(null);
        Assert.Equal(new Vector3(4, 5, 0), child.transform.position);
        child.transform.position = new Vector3(-1, 0, 0);
        child.transform.SetParent(parent.transform);
        // Reparenting keeps the world position by default, so the local one is solved backwards:
        // (-1 - 2) / 2 = -1.5 and (0 - 3) / 2 = -1.5.
        Assert.Equal(new Vector3(-1.5f, -1.5f, 0), child.transform.localPosition);
    }
}
