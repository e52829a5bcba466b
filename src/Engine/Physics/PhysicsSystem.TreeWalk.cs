using Jitter2.Collision;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>What a walk of the library's tree asks at each node: whether to go down, and what to do at a leaf.</summary>
    private interface ITreeVisitor
    {
        bool Enters(in TreeBox box);
        void Leaf(IDynamicTreeProxy proxy);
    }

    private int[] _walkStack = new int[128];

    /// <summary>
    /// Depth first over the library's tree, testing both children of a node before pushing the left one and then
    /// the right, as the library's own queries do (so that ties between shapes of one collider resolve alike).
    /// Our own walk rather than the library's queries: the visitor decides what a reached box is, the stack is
    /// kept here rather than in thread-local storage, and leaves are handled in line. Walks do not nest.
    /// </summary>
    private void WalkTree<T>(ref T visitor) where T : struct, ITreeVisitor
    {
        var tree = jworld.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        var stack = _walkStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            var proxy = node.Proxy;
            if (proxy != null)
            {
                visitor.Leaf(proxy);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _walkStack, stack.Length * 2);
                stack = _walkStack;
            }
            bool left = visitor.Enters(nodes[node.Left].ExpandedBox);
            bool right = visitor.Enters(nodes[node.Right].ExpandedBox);
            if (left) stack[top++] = node.Left;
            if (right) stack[top++] = node.Right;
        }
    }
}
