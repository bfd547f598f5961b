/*
 * Checks what Component.Instantiate copies and how references are treated. A test builds a small
 * tree, fills the fields of a component on it, copies it and compares both sides. References to
 * objects inside the tree must lead to their counterparts in the copy, while those to outside
 * objects stay as they are. Arrays and plain lists must become new collections, so that changing
 * the copy leaves the template alone.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Piece : Behaviour
    {
        public GameObject? Inside;
        public Piece? Sibling;
        public GameObject? Outside;
        public GameObject[] Parts = Array.Empty<GameObject>();
        public List<Piece> Peers = new();
        public List<int> Numbers = new();
        public int Value;
        public bool AwokeWithValue;

        /// <summary>
        /// Records whether the field values were already in place when Awake ran.
        /// </summary>
        protected override void Awake() => AwokeWithValue = Value == 42;
    }

    /// <summary>
    /// Keeps its fields private, one of them readonly, so the copy has to reach state that the
    /// derived Fields class cannot access.
    /// </summary>
    private class Holder : Behaviour
    {
        private readonly List<GameObject> kept = new();
        private GameObject? hidden;

        public GameObject? Hidden => hidden;

        public IReadOnlyList<GameObject> Kept => kept;

        public void Hold(GameObject inside)
        {
            hidden = inside;
            kept.Add(inside);
        }
    }

    /// <summary>
    /// Has one field for each way of declaring a value, so the test can tell whether the copy goes
    /// by the declared type or by the value held.
    /// </summary>
    private sealed class Fields : Holder
    {
        public object? AnyObject;
        public object? AnyList;
        public IList<GameObject>? ByInterface;
        public int[] Values = [];
        public string Name = "";
        public DerivedList? OwnList;
        [NotCopied] public List<GameObject>? Shared;
    }

    private sealed class DerivedList : List<GameObject>;

    [Fact]
    public void A_copy_repoints_references_inside_its_tree_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("fruit");
        var select = new GameObject("select");
        select.transform.SetParent(template.transform);
        var piece = template.AddComponent<Piece>();
        var childPiece = select.AddComponent<Piece>();
        piece.Inside = select;
        piece.Sibling = childPiece;
        piece.Outside = outside;
        piece.Parts = new[] { select, outside };
        piece.Peers = new List<Piece> { childPiece };
        piece.Numbers = new List<int> { 1 };
        piece.Value = 42;
        // Deactivates the template, so it does not take part in the game while its copies do.
        template.MakeTemplate();

        var copy = Component.Instantiate(template, new Vector3(1, 2, 0), 0f);
        var copyPiece = copy.GetComponent<Piece>()!;
        var copySelect = copy.transform.Find("select")!.gameObject;

        Assert.Same(copySelect, copyPiece.Inside);
        Assert.Same(copySelect.GetComponent<Piece>(), copyPiece.Sibling);
        Assert.Same(outside, copyPiece.Outside);
        // One array mixes both kinds of reference: the first element is repointed and the second
        // is kept.
        Assert.Equal(new[] { copySelect, outside }, copyPiece.Parts);
        Assert.Same(copySelect.GetComponent<Piece>(), Assert.Single(copyPiece.Peers));
        Assert.NotSame(piece.Numbers, copyPiece.Numbers);
        Assert.NotSame(piece.Parts, copyPiece.Parts);
        // Repointing must not write back into the template.
        Assert.Same(select, piece.Inside);
        // Value was set only after the template's component had been added, so true can come only
        // from the copy's own Awake, run after its fields were filled.
        Assert.True(copyPiece.AwokeWithValue);
    }

    [Fact]
    public void A_template_stays_inactive_and_its_copies_start_active_where_asked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("board");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var template = new GameObject("line").MakeTemplate();

        var copy = Component.Instantiate(template, new Vector3(1, 2, 0), 90f, parent.transform);

        Assert.False(template.activeSelf);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal("line(Clone)", copy.name);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.position);
        // The position passed in is in world space: with the parent at x = 10, a world x of 1
        // becomes a local x of 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 0), copy.transform.localPosition);
        Assert.Equal(90f, copy.transform.rotation);
    }

    /// <summary>
    /// Passing a component copies its whole object. With two components of the same type, the
    /// result must be the one at the same place in the order, here the second.
    /// </summary>
    [Fact]
    public void Instantiate_of_a_component_returns_its_counterpart()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        template.AddComponent<Piece>();
        var second = template.AddComponent<Piece>();
        second.Value = 7;

        var copy = Component.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.Equal(7, copy.Value);
        var pieces = new List<Piece>();
        copy.gameObject.GetComponents(pieces);
        Assert.Equal(2, pieces.Count);
        Assert.Same(pieces[1], copy);
    }

    [Fact]
    public void Every_kind_of_field_is_copied_and_repointed_as_its_value_asks()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("t");
        var inside = new GameObject("inside");
        inside.transform.SetParent(template.transform);
        var outside = new GameObject("outside");
        var fields = template.AddComponent<Fields>();
        fields.Hold(inside);
        fields.AnyObject = inside;
        fields.AnyList = new List<int> { 3 };
        fields.ByInterface = new List<GameObject> { inside, outside };
        fields.Values = [1, 2];
        fields.Name = "name";
        fields.OwnList = [inside];
        fields.Shared = [inside];
        template.MakeTemplate();

        var copy = Component.Instantiate(template).GetComponent<Fields>()!;
        var copyInside = copy.transform.Find("inside")!.gameObject;

        // Private and readonly fields of a base class, and fields declared as object or an interface, follow their values.
        Assert.Same(copyInside, copy.Hidden);
        Assert.Same(copyInside, Assert.Single(copy.Kept));
        Assert.Same(copyInside, copy.AnyObject);
        // Declared as object, but the value is a List<int>, so the copy gets a list of its own.
        Assert.Equal([3], Assert.IsType<List<int>>(copy.AnyList));
        Assert.NotSame(fields.AnyList, copy.AnyList);
        Assert.Equal(new[] { copyInside, outside }, copy.ByInterface);
        Assert.NotSame(fields.Values, copy.Values);
        Assert.Equal([1, 2], copy.Values);
        Assert.Equal("name", copy.Name);

        // A list of a type of its own, and a field marked not to be copied, stay shared as the shallow copy has them.
        Assert.Same(fields.OwnList, copy.OwnList);
        Assert.Same(fields.Shared, copy.Shared);
        // The copy's readonly list must be a new instance: repointing the shared one in place
        // would have changed this entry.
        Assert.Same(inside, Assert.Single(fields.Kept));
    }
}
