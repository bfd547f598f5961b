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

        protected override void Awake() => AwokeWithValue = Value == 42;
    }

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
        template.MakeTemplate();

        var copy = Component.Instantiate(template, new Vector3(1, 2, 0), 0f);
        var copyPiece = copy.GetComponent<Piece>()!;
        var copySelect = copy.transform.Find("select")!.gameObject;

        Assert.Same(copySelect, copyPiece.Inside);
        Assert.Same(copySelect.GetComponent<Piece>(), copyPiece.Sibling);
        Assert.Same(outside, copyPiece.Outside);
        Assert.Equal(new[] { copySelect, outside }, copyPiece.Parts);
        Assert.Same(copySelect.GetComponent<Piece>(), Assert.Single(copyPiece.Peers));
        Assert.NotSame(piece.Numbers, copyPiece.Numbers);
        Assert.NotSame(piece.Parts, copyPiece.Parts);
        Assert.Same(select, piece.Inside);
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
        Assert.Equal(new Vector3(-9, 2, 0), copy.transform.localPosition);
        Assert.Equal(90f, copy.transform.rotation);
    }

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
}
