/*
 * Checks the node tree and the component lifecycle: path lookup, activation, deferred destruction,
 * cloning, sibling order, reparenting and work posted from other threads. Most tests build a tree
 * under a GameLoop's scene root, change it, and step frames with Tick to see what happens at once
 * and what waits for the frame. Small private components record their callbacks in static lists,
 * so a test clears its list before it starts and the tests must not run in parallel.
 */
using System.Numerics;

namespace Brindlecrest.Engine.Tests;

public class SceneTreeTests
{
    /// <summary>
    /// Writes each lifecycle callback to a shared log as label and event. The label has to be set
    /// before the node becomes active, or the creation entry would lack it.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = [];
        public string Label = "";

        protected internal override void OnCreate() => Log.Add(Label + ":create");
        protected internal override void OnEnable() => Log.Add(Label + ":enable");
        protected internal override void OnDisable() => Log.Add(Label + ":disable");
        protected internal override void Update(float dt) => Log.Add(Label + ":update");
        protected internal override void LateUpdate(float dt) => Log.Add(Label + ":late");
        protected internal override void OnDestroy() => Log.Add(Label + ":destroy");
    }

    /// <summary>
    /// Offers one member of each sort that cloning has to treat differently: a reference inside the
    /// subtree, one outside it, plain values, a delegate and a property.
    /// </summary>
    private sealed class RowItem : Component
    {
        public Text? Label;
        public int Count;
        public Node? Outside;
        public Action? Callback;
        public Vector2 Offset { get; set; }
    }

    [Fact]
    public void Find_follows_child_paths_and_gives_null_for_missing_steps()
    {
        var root = new Node("Screen");
        var panel = new Node("Panel", root);
        var btns = new Node("Btns", panel);
        var ok = new Node("OkBtn", btns);
        // Switching this node off shows that Find also walks through inactive nodes.
        btns.SetActive(false);

        Assert.Same(ok, root.Find("Panel/Btns/OkBtn"));
        Assert.Same(btns, panel.Find("Btns"));
        Assert.Null(root.Find("Panel/Nope/OkBtn"));
        // Btns is a grandchild of the root; a path step matches direct children and does not
        // search deeper.
        Assert.Null(root.Find("Btns"));
        Assert.Same(root, root.Find(""));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_and_a_scene_root()
    {
        var loop = new GameLoop();
        var a = new Node("A");
        var b = new Node("B", a);
        // Both nodes are switched on, but their tree hangs under no scene root yet, so neither
        // counts as active.
        Assert.False(b.ActiveInHierarchy);

        a.SetParent(loop.Scene.UiRoot);
        Assert.True(b.ActiveInHierarchy);

        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // The child's own switch is untouched by the parent, which is why it comes back when the
        // parent does.
        Assert.True(b.ActiveSelf);

        a.SetActive(true);
        b.SetActive(false);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void Lifecycle_creates_on_first_activation_and_toggles_enable()
    {
        var loop = new GameLoop();
        Recorder.Log.Clear();
        var node = new Node("N", loop.Scene.UiRoot);
        node.SetActive(false);
        // The node is inactive, so adding the component runs no callback and leaves time to set
        // the label.
        node.AddComponent<Recorder>().Label = "r";
        Assert.Empty(Recorder.Log);

        node.SetActive(true);
        node.SetActive(false);
        node.SetActive(true);
        loop.Tick(0.016f);
        Node.Destroy(node);
        loop.Tick(0.016f);

        // Creation appears once although the node was activated twice. Destroying an enabled
        // component disables it first, and the last Tick brings no further update.
        Assert.Equal(
            ["r:create", "r:enable", "r:disable", "r:enable", "r:update", "r:late", "r:disable", "r:destroy"],
            Recorder.Log);
    }

    [Fact]
    public void Destroy_marks_at_once_and_removes_at_frame_end()
    {
        var loop = new GameLoop();
        var list = new Node("List", loop.Scene.UiRoot);
        var row = new Node("Row", list);
        var cell = new Node("Cell", row);

        Node.Destroy(row);
        Assert.True(row.IsDestroyed);
        Assert.True(cell.IsDestroyed);
        // The child is still in the list although it is marked, so code that is walking the
        // children is not disturbed before the frame ends.
        Assert.Equal(1, list.ChildCount);

        loop.Tick(0.016f);
        Assert.Equal(0, list.ChildCount);
        Assert.Null(row.Parent);
    }

    [Fact]
    public void Find_passes_over_a_destroyed_child_replaced_in_the_same_frame()
    {
        var loop = new GameLoop();
        var target = new Node("Target", loop.Scene.UiRoot);
        var old = new Node("Cloud", target);
        Node.Destroy(old);
        // The old node is still attached at this point, so Find has to skip it by its destroyed
        // mark.
        Assert.Null(target.Find("Cloud"));

        var fresh = new Node("Cloud", target);
        Assert.Same(fresh, target.Find("Cloud"));
    }

    [Fact]
    public void Tree_changes_during_update_are_safe()
    {
        var loop = new GameLoop();
        var host = new Node("Host", loop.Scene.UiRoot);
        var spawner = host.AddComponent<Spawner>();
        for (var i = 0; i < 3; i++)
            new Node("Old" + i, host).AddComponent<Spawner>();

        loop.Tick(0.016f);
        loop.Tick(0.016f);

        // The host must get its update in both frames, although its children were destroyed and
        // added while the frame was running.
        Assert.True(spawner.Updates >= 2);
        Assert.DoesNotContain(host.Children, c => c.Name.StartsWith("Old", StringComparison.Ordinal));
    }

    /// <summary>
    /// Changes the tree from inside an update. On the host it destroys the children named Old while
    /// walking the list, which works because removal waits for the frame's end, and adds New after
    /// the walk. On other nodes it just counts.
    /// </summary>
    private sealed class Spawner : Component
    {
        public int Updates;

        protected internal override void Update(float dt)
        {
            Updates++;
            if (Node.Name == "Host")
            {
                foreach (var c in Node.Children)
                    if (c.Name.StartsWith("Old", StringComparison.Ordinal))
                        Node.Destroy(c);
                new Node("New", Node);
            }
        }
    }

    [Fact]
    public void Clone_copies_descendants_and_components_and_remaps_inner_references()
    {
        var loop = new GameLoop();
        var content = new Node("Content", loop.Scene.UiRoot);
        var template = new Node("Template", content);
        // Keeping the template inactive means its components are never created, which the last
        // assertion relies on.
        template.SetActive(false);
        template.Tag = "row";
        template.Rect.Place(new Vector2(0, 1), new Vector2(300, 40), new Vector2(5, -5));
        var label = new Node("Label", template).AddComponent<Text>();
        label.Value = "name";
        var outside = new Node("Outside", loop.Scene.UiRoot);
        var item = template.AddComponent<RowItem>();
        item.Label = label;
        item.Count = 7;
        item.Outside = outside;
        item.Offset = new Vector2(3, 4);
        item.Callback = () => { };

        var copy = Node.Clone(template, content);
        copy.SetActive(true);

        Assert.Equal(["Template", "Template"], content.Children.Select(c => c.Name));
        Assert.Equal("row", copy.Tag);
        Assert.Equal(new Vector2(300, 40), copy.Rect.SizeDelta);
        var copyItem = copy.GetComponent<RowItem>()!;
        var copyLabel = copy.Find("Label")!.GetComponent<Text>()!;
        Assert.NotSame(item, copyItem);
        // A reference to something inside the template has to point at the matching part of the
        // copy; otherwise the copied row would write into the template's label.
        Assert.Same(copyLabel, copyItem.Label);
        Assert.Equal("name", copyLabel.Value);
        Assert.Equal(7, copyItem.Count);
        // Outside is not part of the cloned subtree, so the copy keeps pointing at the same node.
        Assert.Same(outside, copyItem.Outside);
        Assert.Equal(new Vector2(3, 4), copyItem.Offset);
        // Delegates are not carried over, as they could still act on the template's objects.
        Assert.Null(copyItem.Callback);
        Assert.True(copyItem.IsCreated);
        Assert.False(item.IsCreated);
    }

    [Fact]
    public void Sibling_order_moves_children()
    {
        var root = new Node("R");
        var a = new Node("A", root);
        var b = new Node("B", root);
        var c = new Node("C", root);

        a.SetAsLastSibling();
        // Starting from ABC, moving A last gives BCA. Moving it first restores ABC, and putting C
        // at index 1 pushes B to index 2, giving ACB.
        Assert.Equal("BCA", string.Concat(root.Children.Select(n => n.Name)));
        a.SetAsFirstSibling();
        c.SiblingIndex = 1;
        Assert.Equal("ACB", string.Concat(root.Children.Select(n => n.Name)));
        Assert.Equal(2, b.SiblingIndex);
    }

    [Fact]
    public void SetParent_keeping_world_position_and_scale()
    {
        var loop = new GameLoop();
        var a = new Node("A", loop.Scene.WorldRoot) { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };
        var b = new Node("B", loop.Scene.WorldRoot) { LocalPosition = new Vector3(1, 2, 0) };

        b.SetParent(a, keepWorld: true);

        Assert.Equal(new Vector3(1, 2, 0), b.Position);
        // The new parent sits at x = 10 with scale 2, so the local position is ((1 - 10) / 2, 2 /
        // 2, 0) = (-4.5, 1, 0). The local scale has to halve for the world scale to stay 1.
        Assert.Equal(new Vector3(-4.5f, 1, 0), b.LocalPosition);
        Assert.Equal(1f, b.LossyScale.X, 4);
    }

    [Fact]
    public void Scene_finds_first_active_component_of_a_type()
    {
        var loop = new GameLoop();
        // Comes first in the tree, so a search that ignored activity would return this one.
        var off = new Node("Off", loop.Scene.UiRoot);
        off.AddComponent<RowItem>();
        off.SetActive(false);
        var on = new Node("On", loop.Scene.UiRoot).AddComponent<RowItem>();

        Assert.Same(on, loop.Scene.FindComponent<RowItem>());
        Assert.Equal(2, loop.Scene.FindComponents<RowItem>(includeInactive: true).Count);
        // A scene path may start with the root's name or directly with a node below it.
        Assert.Same(on.Node, loop.Scene.Find("UI/On"));
        Assert.Same(on.Node, loop.Scene.Find("On"));
    }

    [Fact]
    public void Posted_actions_run_on_the_loop_thread_in_the_next_frame()
    {
        var loop = new GameLoop();
        var ran = new List<int>();
        var loopThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() => MainThread.Post(() => { ran.Add(1); threads.Add(Environment.CurrentManagedThreadId); }));
        worker.Start();
        // Waiting for the worker guarantees that the action is already queued, so the empty list
        // proves that posting alone does not run it.
        worker.Join();
        Assert.Empty(ran);

        loop.Tick(0.016f);

        Assert.Equal([1], ran);
        Assert.Equal([loopThread], threads);
    }
}

public class LifecycleOrderTests
{
    private static readonly List<string> Log = [];

    private sealed class Screen : Component
    {
        protected internal override void OnCreate() => Log.Add(Node.Name + ":create");
        protected internal override void OnEnable() => Log.Add(Node.Name + ":enable");
        protected internal override void OnDisable() => Log.Add(Node.Name + ":disable");
    }

    // The UI root's pattern: on creation it switches every screen on so each runs its creation step,
    // then on its first frame switches them all off again.
    private sealed class Manager : Component
    {
        /// <summary>
        /// Limits the switching to one frame; without it every update would close the screen that
        /// is open.
        /// </summary>
        private bool _firstFrame = true;

        protected internal override void OnCreate()
        {
            Log.Add("manager:create");
            // Runs while the manager itself is still being activated, so the children's callbacks
            // are nested inside this one.
            foreach (var child in Node.Children)
                child.SetActive(true);
        }

        protected internal override void Update(float dt)
        {
            if (!_firstFrame)
                return;
            _firstFrame = false;
            foreach (var child in Node.Children)
                child.SetActive(false);
            Node.Find("Login")!.SetActive(true);
        }
    }

    [Fact]
    public void Parents_are_created_before_children_and_nested_activation_runs_in_order()
    {
        var loop = new GameLoop();
        Log.Clear();
        var manager = new Node("UIManager");
        manager.SetActive(false);
        foreach (var name in new[] { "Splash", "Login", "Shop" })
        {
            var screen = new Node(name, manager);
            screen.SetActive(false);
            screen.AddComponent<Screen>();
        }
        // The manager and its screens are inactive and outside the scene while they are assembled,
        // so nothing is logged until the final activation.
        manager.AddComponent<Manager>();
        manager.SetParent(loop.Scene.UiRoot);
        Assert.Empty(Log);

        manager.SetActive(true);
        // Each screen appears once: the activation that continues after the manager's creation
        // step must not create or enable the children a second time.
        Assert.Equal(["manager:create", "Splash:create", "Splash:enable", "Login:create", "Login:enable", "Shop:create", "Shop:enable"], Log);
        Assert.NotNull(loop.Scene.FindComponent<Screen>());

        Log.Clear();
        loop.Tick(0.016f);
        // Login is disabled with the others and then enabled again. No creation entry returns,
        // since that step ran in the first activation.
        Assert.Equal(["Splash:disable", "Login:disable", "Shop:disable", "Login:enable"], Log);
        Assert.Same(manager.Find("Login"), loop.Scene.FindComponent<Screen>()!.Node);
    }

    [Fact]
    public void Failures_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        var loop = new GameLoop();
        var errors = new List<string>();
        // The writer is static and would outlive this test, so the finally block puts the standard
        // one back even when an assertion fails.
        EngineLog.Writer = (_, line) => errors.Add(line);
        try
        {
            new Node("Bad", loop.Scene.UiRoot).AddComponent<Thrower>();
            var good = new Node("Good", loop.Scene.UiRoot).AddComponent<Counter>();
            loop.Tick(0.016f);
            loop.Tick(0.016f);
            Assert.Equal(2, good.Updates);
            // One error comes from the creation step and one from each of the two updates: a
            // component whose creation failed is still updated, and the counter beside it misses
            // no frame.
            Assert.Equal(3, errors.Count);
            Assert.Contains("Thrower.OnCreate on \"UI/Bad\"", errors[0]);
        }
        finally
        {
            EngineLog.Writer = EngineLog.StandardError;
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnCreate() => throw new InvalidOperationException("boom");
        protected internal override void Update(float dt) => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update(float dt) => Updates++;
    }
}
