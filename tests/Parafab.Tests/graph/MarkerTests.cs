/*
 * Checks how ParafabUtils stamps a game object as made by a parametric object, how the
 * PFGameObject marker later finds its model and maker through the transforms above it, and when
 * custom node names are collected. The marker tests create the object first and parent it
 * afterwards, so the lookups have to follow the hierarchy as it stands when they are read. The
 * last test works on static state of Parafab and on H.playing, so it sets both before calling.
 */
using Engine;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;

namespace Parafab.Tests.Graph;

public class MarkerTests : ModelTest
{
    [Fact]
    public void Made_objects_carry_the_marker_tag_layer_and_fresh_prototype_components()
    {
        var po = Node("Wall");
        po.tag = "Player";
        po.layer = 3;
        var proto = new GameObject("proto");
        proto.AddComponent<PFPrototype>();
        proto.AddComponent<PFRuntimeHandleBehavior>().handleGuid = "set";
        po.prototypeGameObject = proto;

        var go = ParafabUtils.createPFGameObject("made", po, "node_1");

        Assert.Equal("made", go.name);
        Assert.Equal(po.Guid, go.GetComponent<PFGameObject>()!.makerPO_GUID);
        Assert.Null(go.GetComponent<PFGameObject>()!.consumerAddress);
        Assert.Equal(("Player", 3), (go.tag, go.layer));
        // The prototype held "set", so null shows that the component type was carried over without
        // its field value.
        Assert.Null(go.GetComponent<PFRuntimeHandleBehavior>()!.handleGuid);
        Assert.Null(go.GetComponent<PFPrototype>());
        Assert.Single(go.GetComponents<Transform>());

        var other = new GameObject("other");
        // An empty tag falls back to "Untagged", and the object passed in is the one returned.
        po.tag = "";
        Assert.Same(other, ParafabUtils.AddPFGameObjectTo(po, other));
        Assert.Equal("Untagged", other.tag);
    }

    [Fact]
    public void The_marker_finds_its_model_and_maker_through_its_ancestry()
    {
        var po = Node("Box");
        var go = ParafabUtils.createPFGameObject("made", po, null);
        go.transform.SetParent(M.transform, false);
        var marker = go.GetComponent<PFGameObject>()!;
        Assert.Same(M, marker.model);
        Assert.Same(po, marker.parametricObject);
        // The count includes the object's own transform: itself, then M.
        Assert.Equal(2, marker.ancestry.Count);
    }

    [Fact]
    public void Ancestry_stops_at_25_transforms()
    {
        var po = Node("Deep");
        var parent = M.transform;
        Transform? mid = null;
        for (int i = 0; i < 29; i++)
        {
            var t = new GameObject("n" + i).transform;
            t.SetParent(parent, false);
            parent = t;
            if (i == 5) mid = t; // the leaf and 24 ancestors reach n5
        }
        var go = ParafabUtils.createPFGameObject("leaf", po, null);
        go.transform.SetParent(parent, false);
        // M would be the 31st transform in the chain, beyond the limit. The new model on n5 is the
        // 25th and is found instead, and it does not know po.
        mid!.gameObject.AddComponent<PFModel>();

        var marker = go.GetComponent<PFGameObject>()!;
        Assert.Equal(25, marker.ancestry.Count);
        Assert.Same(mid, marker.ancestry[^1]);
        Assert.NotSame(M, marker.model);
        Assert.Null(marker.parametricObject);
    }

    [Fact]
    public void Custom_nodes_are_discovered_outside_play_only()
    {
        H.playing = true;
        PF.Graph.Parafab.customNodeNames = null;
        PF.Graph.Parafab.discoverThirdPartyNodes();
        Assert.Null(PF.Graph.Parafab.customNodeNames);
        H.playing = false;
        PF.Graph.Parafab.discoverThirdPartyNodes();
        // The second call must not list the names twice.
        PF.Graph.Parafab.discoverThirdPartyNodes();
        Assert.Equal(new[] { "BuildingExtruder", "CurveSweeper3", "CustomNode", "FlattenerDeformer", "FreeCurve3D", "Lofter", "PhysicsRope", "PillowDeformer", "Replicant", "ShapeSlicer", "WinWall" }, PF.Graph.Parafab.customNodeNames);
        Assert.Equal(1.05f, PF.Graph.Parafab.Version);
        Assert.Equal(1.05f, PF.Graph.Parafab.Version);
    }
}
