/*
 * Checks what Instantiate copies, what it shares and when the copy wakes. Holder has a field for
 * each copying rule, and the main test fills them on a two-object template, clones it and compares
 * the clone field by field with its source. The other tests cover cloning through a component,
 * with a position and parent, and cloning sources that are inactive or disabled. Templates are
 * used as sources because their components do not wake, so the awake counts come from the clones
 * alone.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

public class InstantiateTests
{
    [Serializable]
    public sealed class Tuning
    {
        public float speed = 1f;
        public List<int> steps = new();
    }

    private sealed class Shared
    {
        public int value;
    }

    /// <summary>
    /// Each field stands for one copying rule, chosen by its type, by its attributes or by whether
    /// the reference points into the cloned tree.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Holder? sibling;          // inside the tree: remapped
        public SceneObject? target;      // inside the tree: remapped
        public Transform? outside;       // outside the tree: kept
        public List<SceneObject> list = new();
        public SceneObject[] array = Array.Empty<SceneObject>();
        public Tuning tuning = new();    // [Serializable]: deep copy
        public Shared? asset;            // plain class: shared
        public float number;
        /// <summary>
        /// The attribute makes a private field part of the copied data; the plain private field
        /// below is left out.
        /// </summary>
        [SerializeField] private int _authored;
        private int _runtime;            // not authored: starts fresh in a copy
        /// <summary>
        /// Public, so it is copied like number; the source must still be at 0 for a clone's count
        /// of 1 to mean one Awake of its own.
        /// </summary>
        public int awakeCount;

        public void SetPrivate(int authored, int runtime)
        {
            _authored = authored;
            _runtime = runtime;
        }

        public (int authored, int runtime) GetPrivate() => (_authored, _runtime);

        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void Instantiate_CopiesFields_RemapsInsideReferences_KeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var shared = new Shared { value = 7 };
        var template = SceneObject.CreateTemplate("hole");
        // The child belongs to the template because it is parented to it, so its Holder stays
        // asleep too.
        var child = new SceneObject("mouth", template.transform);
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.sibling = b;
        a.target = child;
        a.outside = outside.transform;
        a.list.Add(child);
        // The list mixes an object inside the tree with one outside, so remapping has to be
        // decided for each element and not for the list as a whole.
        a.list.Add(outside);
        a.array = new[] { template, child };
        a.tuning.speed = 3f;
        a.tuning.steps.Add(5);
        a.asset = shared;
        a.number = 2.5f;
        a.SetPrivate(11, 22);
        template.transform.localScale = new Vector3(2, 2, 2);
        child.transform.localPosition = new Vector3(0, -1, 0);
        child.layer = 8;
        child.tag = "Giftcar";
        Assert.Equal(0, a.awakeCount); // templates never wake

        var copy = EngineObject.Instantiate(template);
        var ca = copy.GetComponent<Holder>()!;
        var cchild = copy.transform.GetChild(0).sceneObject;
        var cb = cchild.GetComponent<Holder>()!;

        Assert.Equal("hole(Clone)", copy.name);
        Assert.Equal("mouth", cchild.name);
        // The clone's reference must lead to the cloned child's Holder; pointing at b would tie
        // the clone to its template.
        Assert.Same(cb, ca.sibling);
        Assert.Same(cchild, ca.target);
        Assert.Same(outside.transform, ca.outside);
        Assert.Equal(new[] { cchild, outside }, ca.list);
        Assert.NotSame(a.list, ca.list);
        Assert.Equal(new[] { copy, cchild }, ca.array);
        Assert.NotSame(a.tuning, ca.tuning);
        Assert.Equal(3f, ca.tuning.speed);
        Assert.Equal(new[] { 5 }, ca.tuning.steps);
        Assert.NotSame(a.tuning.steps, ca.tuning.steps);
        Assert.Same(shared, ca.asset);
        Assert.Equal(2.5f, ca.number);
        // The authored 11 is carried over, while the runtime 22 is dropped and the field has its
        // default of 0.
        Assert.Equal((11, 0), ca.GetPrivate());
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.localScale);
        // The child's local (0, -1, 0) is copied unchanged, and the copied root scale of 2 turns
        // it into a world position of (0, -2, 0).
        Assert.Equal(new Vector3(0, -2, 0), cchild.transform.position);
        Assert.Equal(8, cchild.layer);
        Assert.Equal("Giftcar", cchild.tag);
        Assert.Equal(1, ca.awakeCount);
        Assert.Equal(1, cb.awakeCount);
        Assert.False(copy.isTemplate);
        // The clone of a template is an ordinary object and joins the active scene.
        Assert.Same(host.scenes.activeScene, copy.scene);
    }

    [Fact]
    public void Instantiate_OfComponent_ReturnsTheCopysComponent_AtPositionAndUnderParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("prop");
        var h = template.AddComponent<Holder>();
        var copy = EngineObject.Instantiate(h, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.NotSame(h, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        // The position passed in is a world position: taken as local to the parent at x = 10, it
        // would read (11, 2, 3) here.
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
    }

    [Fact]
    public void Instantiate_OfInactiveObject_CopiesInactive_AndWakesOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Holder>();
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        // GetComponent finds the component on the inactive copy, which has not woken yet;
        // activation below gives it its single Awake.
        Assert.Equal(0, copy.GetComponent<Holder>()!.awakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakeCount);
    }

    [Fact]
    public void Instantiate_DoesNotCopyDisabledState_Wrongly()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Holder>().enabled = false;
        var copy = EngineObject.Instantiate(template);
        // The enabled flag is part of the copied state, so a component switched off in the
        // template is off in the clone.
        Assert.False(copy.GetComponent<Holder>()!.enabled);
    }
}
