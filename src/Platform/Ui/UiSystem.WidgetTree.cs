using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Ui;

// The cached widget tree: the scene's widgets and canvas groups with every object above them, in depth-first scene order, rebuilt only when it went stale.
public sealed partial class UiSystem
{
    /// <summary>The tree's objects in depth-first scene order (a node's parent is an index into it).</summary>
    internal List<UiNode> Nodes => _nodes;

    /// <summary>The tree's widgets, back to front.</summary>
    internal List<UiNode> DrawOrder => _drawOrder;

    /// <summary>The tree's node for <paramref name="go"/>, or null when it is not in the tree.</summary>
    internal UiNode? NodeOf(GameObject go) => _nodeOf.GetValueOrDefault(go);

    /// <summary>
    /// Runs on every refresh, so it only compares each node's parent with the one recorded at the
    /// build; other changes have to come through Invalidate.
    /// </summary>
    private bool IsStale()
    {
        if (_dirty) return true;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Object.IsDestroyed || !ReferenceEquals(n.Object.Transform.Parent?.GameObject, n.ParentObject)) return true;
        }
        return false;
    }

    private void Rebuild()
    {
        _dirty = false;
        BuildCount++;
        ReleaseNodes();
        _drawOrder.Clear();
        _marked.Clear();
        _nodeOf.Clear();

        // One walk of the scene marks every active object with a widget or a canvas group, and the objects above it.
        var scene = _runtime.Scene;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) MarkWidgets(roots[i]);

        for (int i = 0; i < roots.Count; i++)
        {
            if (_marked.Contains(roots[i])) Visit(roots[i], -1, 0);
        }

        foreach (var node in _nodes)
        {
            if (node.Widget is ScrollView { Content: { } content } view
                && _nodeOf.TryGetValue(content.GameObject, out var contentNode)
                && ReferenceEquals(contentNode.Widget, content)
                && IsBelow(contentNode, node))
            {
                contentNode.ScrollOwner = view;
            }
            if (node.Widget is not null) _drawOrder.Add(node);
        }
        _drawOrder.Sort(DrawComparison);
    }

    /// <summary>Marks the objects of an active subtree that hold a widget or a canvas group (widgets switched off included).</summary>
    private void MarkWidgets(GameObject go)
    {
        if (!go.ActiveInHierarchy && go.Scene is not null) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not (Widget or CanvasGroup)) continue;
            Mark(go);
            break;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkWidgets(children[i].GameObject);
    }

    /// <summary>
    /// Marks the ancestors too, with or without widgets, since their transforms place what is
    /// below.
    /// </summary>
    private void Mark(GameObject go)
    {
        // Ancestors of a marked object are marked already, so the walk stops at the first one.
        for (var t = go.Transform; t is not null && _marked.Add(t.GameObject); t = t.Parent)
        {
        }
    }

    private void Visit(GameObject go, int parent, int layer)
    {
        // An inactive object drops its whole branch from the tree.
        if (!go.ActiveInHierarchy) return;
        var node = TakeNode();
        int index = _nodes.Count;
        node.Object = go;
        node.ParentObject = go.Transform.Parent?.GameObject;
        node.Parent = parent;
        node.Order = index;
        node.Widget = go.GetComponent<Widget>();
        node.Group = go.GetComponent<CanvasGroup>();
        node.Layout = go.GetComponent<HorizontalLayout>();
        // Below a widget with sort order 10, a widget with 0 stays in layer 10, while one with 5
        // starts layer 5 for its own branch.
        if (node.Widget is { SortOrder: not 0 } sorted) layer = sorted.SortOrder;
        node.SortLayer = layer;
        if (parent >= 0)
        {
            var p = _nodes[parent];
            if (p.FirstChild < 0) p.FirstChild = index;
            else
            {
                // Appends at the end of the chain, so rows place children in scene order.
                int last = p.FirstChild;
                while (_nodes[last].NextSibling >= 0) last = _nodes[last].NextSibling;
                _nodes[last].NextSibling = index;
            }
        }
        // Must precede the visits below, which look this node up by its index.
        _nodes.Add(node);
        _nodeOf[go] = node;

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i)!.GameObject;
            if (_marked.Contains(child)) Visit(child, index, layer);
        }
    }

    /// <summary>
    /// Starts at the parent, so a node is not below itself.
    /// </summary>
    private bool IsBelow(UiNode node, UiNode ancestor)
    {
        for (int p = node.Parent; p >= 0; p = _nodes[p].Parent)
        {
            if (ReferenceEquals(_nodes[p], ancestor)) return true;
        }
        return false;
    }

    private UiNode TakeNode()
    {
        if (_spareNodes.Count == 0) return new UiNode();
        var node = _spareNodes[^1];
        _spareNodes.RemoveAt(_spareNodes.Count - 1);
        return node;
    }

    /// <summary>
    /// Cleared nodes are reused for other objects, so a node reference must not be kept across a
    /// rebuild.
    /// </summary>
    private void ReleaseNodes()
    {
        foreach (var n in _nodes)
        {
            n.Clear();
            _spareNodes.Add(n);
        }
        _nodes.Clear();
    }
}
