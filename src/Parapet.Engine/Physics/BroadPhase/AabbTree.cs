using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>Called for each leaf whose box overlaps a query box; return false to stop the query.</summary>
internal interface IAabbVisitor
{
    bool Visit(int item);
}

/// <summary>
/// Called for each leaf whose box a ray enters before <c>maxDistance</c>; returns the new limit
/// (the distance of a hit found, to prune everything further away), or a negative value to stop.
/// </summary>
internal interface IRayVisitor
{
    float Visit(int item, float maxDistance);
}

/// <summary>
/// A bounding-volume tree over the colliders' boxes, kept balanced as leaves come and go
/// (insertion by least area growth, then rotations of unbalanced nodes). A query visits only the
/// branches whose boxes it touches, so its cost grows with what is near, not with the level.
/// Queries take struct visitors and walk with a stack on the stack: nothing is allocated.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;
    private const int StackSize = 256;

    private struct Node
    {
        public Aabb Box;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height;
        public int Item;

        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] nodes = new Node[16];
    private int root = Null;
    private int freeList;
    private int nodeCount;

    public AabbTree()
    {
        LinkFree(0);
    }

    public int LeafCount { get; private set; }

    public int Height => root == Null ? 0 : nodes[root].Height;

    public Aabb GetBox(int proxy) => nodes[proxy].Box;

    public int GetItem(int proxy) => nodes[proxy].Item;

    /// <summary>Adds a leaf and returns its proxy id.</summary>
    public int Add(in Aabb box, int item)
    {
        int leaf = Allocate();
        nodes[leaf].Box = box;
        nodes[leaf].Item = item;
        nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        LeafCount--;
    }

    /// <summary>Gives a leaf a new box, moving it in the tree only when it left its old one.</summary>
    /// <returns>Whether the tree changed.</returns>
    public bool Update(int proxy, in Aabb tight, float margin)
    {
        if (nodes[proxy].Box.Contains(tight))
        {
            Aabb fat = tight.Inflated(margin);
            // A box much larger than needed (after a big shrink or a teleport) costs queries; refit it.
            if (fat.Contains(nodes[proxy].Box))
            {
                return false;
            }
        }

        RemoveLeaf(proxy);
        nodes[proxy].Box = tight.Inflated(margin);
        InsertLeaf(proxy);
        return true;
    }

    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor)
        where TVisitor : struct, IAabbVisitor, allows ref struct
    {
        if (root == Null)
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int id = stack[--top];
            ref Node node = ref nodes[id];
            if (!node.Box.Overlaps(box))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                if (!visitor.Visit(node.Item))
                {
                    return;
                }
            }
            else if (top + 2 <= StackSize)
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
            else
            {
                // Only a wildly unbalanced tree gets here; finish this branch the slow way.
                QueryRecursive(node.Child1, box, ref visitor);
                QueryRecursive(node.Child2, box, ref visitor);
            }
        }
    }

    /// <summary>
    /// Walks the leaves a ray (unit <paramref name="direction"/>) enters, nearer branches first,
    /// skipping every branch the ray enters beyond the limit the visitor has set so far.
    /// </summary>
    public void RayCast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        if (root == Null)
        {
            return;
        }

        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        if (!nodes[root].Box.RayEntry(origin, inverse, maxDistance, out float rootEntry))
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        Span<float> entries = stackalloc float[StackSize];
        int top = 0;
        stack[top] = root;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            int id = stack[top];
            if (entries[top] > maxDistance)
            {
                continue;
            }

            ref Node node = ref nodes[id];
            if (node.IsLeaf)
            {
                float limit = visitor.Visit(node.Item, maxDistance);
                if (limit < 0f)
                {
                    return;
                }

                maxDistance = MathF.Min(maxDistance, limit);
                continue;
            }

            bool hit1 = nodes[node.Child1].Box.RayEntry(origin, inverse, maxDistance, out float entry1);
            bool hit2 = nodes[node.Child2].Box.RayEntry(origin, inverse, maxDistance, out float entry2);
            if (top + 2 > StackSize)
            {
                // Only a wildly unbalanced tree gets here; finish this branch the slow way.
                RayRecursive(node.Child1, origin, inverse, ref maxDistance, ref visitor);
                RayRecursive(node.Child2, origin, inverse, ref maxDistance, ref visitor);
                continue;
            }

            // The nearer child goes on top, so it is walked first and can prune the farther one.
            if (hit1 && hit2 && entry1 < entry2)
            {
                stack[top] = node.Child2;
                entries[top++] = entry2;
                stack[top] = node.Child1;
                entries[top++] = entry1;
                continue;
            }

            if (hit1)
            {
                stack[top] = node.Child1;
                entries[top++] = entry1;
            }

            if (hit2)
            {
                stack[top] = node.Child2;
                entries[top++] = entry2;
            }
        }
    }

    private void QueryRecursive<TVisitor>(int id, in Aabb box, ref TVisitor visitor)
        where TVisitor : struct, IAabbVisitor, allows ref struct
    {
        ref Node node = ref nodes[id];
        if (!node.Box.Overlaps(box))
        {
            return;
        }

        if (node.IsLeaf)
        {
            visitor.Visit(node.Item);
            return;
        }

        QueryRecursive(node.Child1, box, ref visitor);
        QueryRecursive(node.Child2, box, ref visitor);
    }

    private void RayRecursive<TVisitor>(int id, Vector3 origin, Vector3 inverse, ref float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        ref Node node = ref nodes[id];
        if (!node.Box.RayOverlaps(origin, inverse, maxDistance))
        {
            return;
        }

        if (node.IsLeaf)
        {
            float limit = visitor.Visit(node.Item, maxDistance);
            if (limit >= 0f)
            {
                maxDistance = MathF.Min(maxDistance, limit);
            }

            return;
        }

        RayRecursive(node.Child1, origin, inverse, ref maxDistance, ref visitor);
        RayRecursive(node.Child2, origin, inverse, ref maxDistance, ref visitor);
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            LinkFree(old);
        }

        int id = freeList;
        freeList = nodes[id].Parent;
        nodes[id].Parent = Null;
        nodes[id].Child1 = Null;
        nodes[id].Child2 = Null;
        nodes[id].Height = 0;
        nodes[id].Item = Null;
        nodeCount++;
        return id;
    }

    private void Free(int id)
    {
        nodes[id].Parent = freeList;
        nodes[id].Height = -1;
        freeList = id;
        nodeCount--;
    }

    private void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }

        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling whose pairing with the leaf grows the tree's area least.
        Aabb leafBox = nodes[leaf].Box;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            int child1 = nodes[index].Child1;
            int child2 = nodes[index].Child2;
            float area = nodes[index].Box.HalfArea;
            float combinedArea = Aabb.Union(nodes[index].Box, leafBox).HalfArea;
            float cost = 2f * combinedArea;
            float inheritance = 2f * (combinedArea - area);
            float cost1 = ChildCost(child1, leafBox) + inheritance;
            float cost2 = ChildCost(child2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            index = cost1 < cost2 ? child1 : child2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Box = Aabb.Union(leafBox, nodes[sibling].Box);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == Null)
        {
            root = newParent;
        }
        else if (nodes[oldParent].Child1 == sibling)
        {
            nodes[oldParent].Child1 = newParent;
        }
        else
        {
            nodes[oldParent].Child2 = newParent;
        }

        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, in Aabb leafBox)
    {
        Aabb union = Aabb.Union(leafBox, nodes[child].Box);
        return nodes[child].IsLeaf ? union.HalfArea : union.HalfArea - nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }

        int parent = nodes[leaf].Parent;
        int grandParent = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent == Null)
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
            return;
        }

        if (nodes[grandParent].Child1 == parent)
        {
            nodes[grandParent].Child1 = sibling;
        }
        else
        {
            nodes[grandParent].Child2 = sibling;
        }

        nodes[sibling].Parent = grandParent;
        Free(parent);
        Refit(grandParent);
    }

    /// <summary>Walks up from <paramref name="index"/>, rebalancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            int child1 = nodes[index].Child1;
            int child2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[child1].Height, nodes[child2].Height);
            nodes[index].Box = Aabb.Union(nodes[child1].Box, nodes[child2].Box);
            index = nodes[index].Parent;
        }
    }

    /// <summary>Rotates node A up or down when its children's heights differ by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        if (nodes[a].IsLeaf || nodes[a].Height < 2)
        {
            return a;
        }

        int b = nodes[a].Child1;
        int c = nodes[a].Child2;
        int balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1)
        {
            return Rotate(a, c, b, isFirstChildRotated: false);
        }

        if (balance < -1)
        {
            return Rotate(a, b, c, isFirstChildRotated: true);
        }

        return a;
    }

    // Lifts the taller child `up` of `a` into a's place; a takes the better of up's children's places.
    private int Rotate(int a, int up, int other, bool isFirstChildRotated)
    {
        int f = nodes[up].Child1;
        int g = nodes[up].Child2;
        nodes[up].Child1 = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        int upParent = nodes[up].Parent;
        if (upParent == Null)
        {
            root = up;
        }
        else if (nodes[upParent].Child1 == a)
        {
            nodes[upParent].Child1 = up;
        }
        else
        {
            nodes[upParent].Child2 = up;
        }

        int keep = nodes[f].Height > nodes[g].Height ? f : g;
        int give = keep == f ? g : f;
        nodes[up].Child2 = keep;
        if (isFirstChildRotated)
        {
            nodes[a].Child1 = give;
        }
        else
        {
            nodes[a].Child2 = give;
        }

        nodes[give].Parent = a;
        nodes[a].Box = Aabb.Union(nodes[other].Box, nodes[give].Box);
        nodes[up].Box = Aabb.Union(nodes[a].Box, nodes[keep].Box);
        nodes[a].Height = 1 + Math.Max(nodes[other].Height, nodes[give].Height);
        nodes[up].Height = 1 + Math.Max(nodes[a].Height, nodes[keep].Height);
        return up;
    }

    /// <summary>Checks parent links, heights and box containment; for tests.</summary>
    internal bool Validate()
    {
        int leaves = 0;
        return root == Null ? LeafCount == 0 : ValidateNode(root, Null, ref leaves) && leaves == LeafCount && nodeCount == 2 * LeafCount - 1;
    }

    private bool ValidateNode(int id, int parent, ref int leaves)
    {
        ref Node node = ref nodes[id];
        if (node.Parent != parent)
        {
            return false;
        }

        if (node.IsLeaf)
        {
            leaves++;
            return node.Height == 0;
        }

        ref Node c1 = ref nodes[node.Child1];
        ref Node c2 = ref nodes[node.Child2];
        return node.Height == 1 + Math.Max(c1.Height, c2.Height) &&
            node.Box.Contains(c1.Box) && node.Box.Contains(c2.Box) &&
            ValidateNode(node.Child1, id, ref leaves) && ValidateNode(node.Child2, id, ref leaves);
    }
}
