/*
 * Checks that cleanGraph rebuilds a model's live references from what is stored: source keys,
 * grouper keys, handle GUIDs and parent nodes. Tests write only the stored side, or clear the live
 * side, then call M.cleanGraph() and compare both ends of each link. Repeated passes must not add
 * a second entry anywhere, and keys that cannot be resolved must leave the references empty. M,
 * Node, In and Out come from the ModelTest base.
 */
using Engine;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

public class CleanGraphTests : ModelTest
{
    /// <summary>Two objects whose link exists only as a stored key, as after loading.</summary>
    private (PFParametricObject a, PFParametricObject b) StoredPair(Func<PFParametricObject, PFParameter, string> key)
    {
        var a = Node("A");
        var b = Node("B");
        // Only the key is written; DependsOn and the source's dependents stay unset until cleaning
        // resolves the key.
        In(b).dependsOnKey = key(a, Out(a));
        return (a, b);
    }

    /// <summary>
    /// A key can be the bare parameter GUID or carry the object's and the model's GUID before it,
    /// joined by "%".
    /// </summary>
    [Theory]
    [InlineData("bare")]
    [InlineData("object%parameter")]
    [InlineData("model%object%parameter")]
    public void Source_keys_of_every_form_are_relinked(string form)
    {
        var (a, b) = StoredPair((po, p) => form switch
        {
            "bare" => p.Guid,
            "object%parameter" => po.Guid + "%" + p.Guid,
            _ => M.Guid + "%" + po.Guid + "%" + p.Guid,
        });
        M.cleanGraph();
        Assert.Same(Out(a), In(b).DependsOn);
        Assert.Equal(new[] { In(b) }, Out(a).dependents);
        Assert.True(b.hasInputsConnected);
        Assert.Same(Out(a), M.getParameterByGUID(In(b).dependsOnKey));
    }

    [Fact]
    public void A_source_key_naming_another_model_links_to_that_models_parameter()
    {
        var other = new GameObject("Other").AddComponent<PFModel>();
        var src = Parafab.Tests.Graph.GraphBuilder.Node("Src", "Grouper");
        other.parametricObjects.Add(src);
        src.model = other;
        // The other model is cleaned first, and M is never cleaned here: the input resolves its
        // own key, and the model GUID at the front of the key leads to the other model.
        other.cleanGraph();
        var b = Node("B");
        In(b).dependsOnKey = other.Guid + "%" + src.Guid + "%" + Out(src).Guid;

        In(b).setupReferencesBasedOnDependsOnKey();

        Assert.Same(Out(src), In(b).DependsOn);
        Assert.Equal(new[] { In(b) }, Out(src).dependents);
    }

    [Fact]
    public void Relinking_twice_gives_the_same_graph()
    {
        var (a, b) = StoredPair((_, p) => p.Guid);
        var g = Node("G");
        a.grouperKey = g.Guid;
        var exposed = a.addParameter("Height");
        exposed.exposeAsInterface = true;
        var h = new PFHandle("Top");
        a.handles.Add(h);
        M.relate(exposed, b.addParameter("Width"));

        M.cleanGraph(); // the first pass lets each generator add its missing "Enabled"
        M.cleanGraph();
        // A copy is taken, because comparing the live index with itself after the next pass would
        // prove nothing.
        var index = M.indexedParameters.ToDictionary(kv => kv.Key, kv => kv.Value);
        M.cleanGraph();

        Assert.Equal(index, M.indexedParameters);
        Assert.Equal(new[] { In(b) }, Out(a).dependents);
        Assert.Equal(new[] { a }, g.Groupees);
        Assert.Same(g, a.grouper);
        Assert.Single(M.exposedParameterAliases);
        Assert.Single(exposed.relations);
        Assert.Same(h, M.getHandleByGUID(h.Guid));
        Assert.Same(a, h.parametricObject);
        // Children filed again on each pass would make this count larger than the number of input
        // parameters.
        Assert.Equal(a.parameters.Count(p => p.PType == ParameterType.Input), a.inputControls!.children!.Count);
    }

    /// <summary>
    /// Outputs go under outputsNode and inputs under inputControls. A texture control keeps the
    /// parent it has, even a foreign one, but is still indexed by GUID. A hidden parameter goes
    /// under the object itself and loses its child parameters.
    /// </summary>
    [Fact]
    public void Parameters_are_refiled_by_role()
    {
        var a = Node("A");
        var tex = a.addParameter(new PFParameter(DataType.Float, ParameterType.TextureControl, "tex"));
        var hidden = a.addParameter(new PFParameter(DataType.Float, ParameterType.Hidden, "hidden"));
        hidden.parameters.Add(new PFParameter("child"));
        var foreignParent = new PFNode("elsewhere");
        tex.ParentNode = foreignParent;

        M.cleanGraph();

        Assert.Same(a.outputsNode, Out(a).ParentNode);
        Assert.Same(a.inputControls, In(a).ParentNode);
        Assert.Same(foreignParent, tex.ParentNode);
        Assert.Same(a, hidden.ParentNode);
        Assert.Empty(hidden.parameters);
        Assert.Same(tex, M.getParameterByGUID(tex.Guid));
    }

    [Fact]
    public void A_texture_control_can_be_a_source()
    {
        var a = Node("A");
        var b = Node("B");
        var tex = a.addParameter(new PFParameter(DataType.Float, ParameterType.TextureControl, "tex"));
        var dep = b.addParameter(new PFParameter(DataType.Float, ParameterType.TextureControl, "dep") { dependsOnKey = tex.Guid });
        M.cleanGraph();
        Assert.Same(tex, dep.DependsOn);
    }

    /// <summary>
    /// Three outputs share one GUID. Lookup and relinking both settle on A's, the first, and the
    /// two repeats together give a single warning.
    /// </summary>
    [Fact]
    public void Duplicate_guids_keep_the_first_and_warn_once()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        Out(b).Guid = Out(a).Guid;
        Out(c).Guid = Out(a).Guid;
        In(c).dependsOnKey = Out(a).Guid;

        M.cleanGraph();

        Assert.Same(Out(a), M.getParameterByGUID(Out(a).Guid));
        Assert.Same(Out(a), In(c).DependsOn);
        Assert.Single(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("repeat the GUID"));
    }

    /// <summary>
    /// Each input names the other node's output. The first link made stands and the second is
    /// refused with a message; which one wins is left open, so only the number of links is checked.
    /// </summary>
    [Fact]
    public void A_stored_cycle_is_left_unlinked_instead_of_half_made()
    {
        var a = Node("A");
        var b = Node("B");
        In(b).dependsOnKey = Out(a).Guid;
        In(a).dependsOnKey = Out(b).Guid;
        M.cleanGraph();
        int linked = (In(a).DependsOn != null ? 1 : 0) + (In(b).DependsOn != null ? 1 : 0);
        Assert.Equal(1, linked);
        // A link that was made must be complete in both directions: the source has to list the
        // input among its dependents.
        foreach (var p in new[] { In(a), In(b) })
            if (p.DependsOn != null) Assert.Contains(p, p.DependsOn.dependents);
        Assert.True(LogLines.Contains("would close a cycle"));
    }

    /// <summary>
    /// A key that matches nothing and a node that names itself as its grouper are both dropped, and
    /// the pass completes without an exception.
    /// </summary>
    [Fact]
    public void Unknown_keys_and_self_groupers_leave_references_empty()
    {
        var a = Node("A");
        In(a).dependsOnKey = "not-a-guid";
        a.grouperKey = a.Guid;
        var b = Node("B");
        b.grouperKey = "missing";
        M.cleanGraph();
        Assert.Null(In(a).DependsOn);
        Assert.Empty(a.Groupees);
        Assert.Null(a.grouper);
        Assert.Null(b.grouper);
    }

    [Fact]
    public void Shapes_handles_generators_working_group_and_runtime_handles_are_rebound()
    {
        var a = Node("A", "ShapeMerger");
        // With the generator cleared, cleaning has to create it again from the type name stored on
        // the node.
        a.generator = null;
        var s = a.addShape("Input Shape");
        var si = new PFParameter(DataType.Spline, ParameterType.Input, "si");
        s.inputs!.Add(si);
        s.union = new PFParameter(DataType.Spline, ParameterType.Output, "union");
        var h = new PFHandle("Top");
        a.handles.Add(h);
        // Only the GUID is set; cleaning has to find the object for currentWorkingGroupPO.
        M.currentWorkingGroupPOGUID = a.Guid;
        var rhGo = new GameObject("rh");
        rhGo.transform.SetParent(M.runtimeHandlesGameObjects!.transform, false);
        var rh = rhGo.AddComponent<PFRuntimeHandleBehavior>();
        rh.handleGuid = h.Guid;
        // Switched off on purpose: a runtime handle on an inactive object must be rebound too.
        rhGo.SetActive(false);
        var alias = M.addHandleRuntimeAlias(h)!;
        alias.handle = null;

        M.cleanGraph();

        Assert.IsType<PF.Generators.ShapeMerger>(a.generator);
        Assert.Same(s, si.ParentNode);
        Assert.Same(a, si.parent);
        Assert.Same(a.inputControls, s.ParentNode);
        Assert.Same(si, M.getParameterByGUID(si.Guid));
        Assert.Same(s.union, M.getParameterByGUID(s.union.Guid));
        Assert.Same(a, M.currentWorkingGroupPO);
        Assert.Same(h, rh.handle);
        Assert.Same(h, alias.handle);
        Assert.NotNull(M.pfMat);
    }

    /// <summary>
    /// The marker's list is filled by cleaning, so the second pass shows that an object already
    /// listed is not added again.
    /// </summary>
    [Fact]
    public void Prototype_markers_list_their_3D_objects_once()
    {
        var a = Node("A");
        var proto = new GameObject("proto").AddComponent<PFPrototype>();
        a.prototypeGameObject = proto.gameObject;
        M.cleanGraph();
        M.cleanGraph();
        Assert.Equal(new[] { a }, proto.parametricObjects);
    }
}
