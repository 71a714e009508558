/*
 * Checks the bookkeeping a model does on its graph: aliases, relations, source keys, guid lookups,
 * and adding, pasting and deleting objects. The base class ModelTest supplies the model M and the
 * captured log, and the tests grow small graphs on them with Node. A link starts as a key string
 * in dependsOnKey and becomes references only when it is resolved, so tests that write keys call
 * cleanGraph before the step they examine. Objects from GraphBuilder.Node start outside M, which
 * is what the adding, pasting and guid tests need. Assertions usually look at both ends of a link,
 * because each end keeps its own record.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

public class ModelGraphTests : ModelTest
{
    /// <summary>
    /// A parameter alias joins the names with an underscore, a handle alias with a dot. The object
    /// name holds an underscore itself, so a lookup that split "Box_3_Height" at the first one
    /// would search for an object "Box" and miss.
    /// </summary>
    [Fact]
    public void Aliases_name_object_and_parameter_or_handle()
    {
        var box = Node("Box_3");
        var height = box.addParameter("Height");
        var top = new PFHandle("Top");
        box.handles.Add(top);
        M.cleanGraph();

        // Exposing the same parameter twice must leave one alias; Assert.Single fails on a second
        // entry.
        M.addExposedParameter(height);
        M.addExposedParameter(height);
        Assert.Equal("Box_3_Height", Assert.Single(M.exposedParameterAliases).alias);
        Assert.Same(height, M.getParameter("Box_3_Height"));
        Assert.Same(height, M.getExposedParameter("Box_3_Height"));

        var alias = M.addHandleRuntimeAlias(top)!;
        Assert.Equal("Box_3.Top", alias.alias);
        // A second request hands back the alias already made, so callers may ask repeatedly
        // without checking first.
        Assert.Same(alias, M.addHandleRuntimeAlias(top));
        Assert.Null(M.addHandleRuntimeAlias(null));

        // The flag and the alias list have to agree, so taking the alias away must also reset
        // exposeAsInterface.
        height.exposeAsInterface = true;
        M.removeExposedParameter(height);
        Assert.False(height.exposeAsInterface);
        Assert.Empty(M.exposedParameterAliases);
    }

    /// <summary>
    /// An unknown alias is reported in the log and answered with null, so callers must test the
    /// result instead of expecting an exception.
    /// </summary>
    [Fact]
    public void Exposed_parameter_misses_log_and_give_none()
    {
        Assert.Null(M.getParameter("Nope_X"));
        Assert.True(LogLines.Contains("GetParameter: Nope_X not found. Are you sure it is an exposed parameter in the model?"));
        Assert.Null(M.getExposedParameter("Nope_X"));
        Assert.True(LogLines.Contains("Nope_X"));
    }

    [Fact]
    public void Removing_a_handle_alias_destroys_its_runtime_handle_object()
    {
        var box = Node("Box");
        // The owner is set by hand because this handle is never put into box.handles.
        var top = new PFHandle("Top") { parametricObject = box };
        var go = new GameObject("rh");
        top.runtimeHandleBehavior = go.AddComponent<PFRuntimeHandleBehavior>();
        M.addHandleRuntimeAlias(top);
        M.removeHandleRuntimeAlias(top);
        Assert.Empty(M.runtimeHandleAliases);
        Assert.False(Engine.Object.IsAlive(go));
        // Removing an alias that is already gone must pass quietly, even though the runtime object
        // has been destroyed.
        M.removeHandleRuntimeAlias(top);
    }

    /// <summary>
    /// A relation has no direction as far as duplicates go: after relate(a, b), both relate(a, b)
    /// and relate(b, a) return null and add nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Relating_a_pair_twice_in_either_order_adds_nothing(bool swapped)
    {
        var a = Node("A").addParameter("a");
        var b = Node("B").addParameter("b");
        var r = M.relate(a, b)!;
        // Each side starts with its own parameter's key as the expression: AB holds a's key and BA
        // holds b's.
        Assert.Equal((a.guidAsEpressionKey, b.guidAsEpressionKey), (r.expression_AB, r.expression_BA));
        Assert.Null(swapped ? M.relate(b, a) : M.relate(a, b));
        Assert.True(LogLines.Contains("relation already exists"));
        Assert.Single(M.relations!);
        Assert.Equal(new[] { r }, a.relations);
        Assert.Equal(new[] { r }, b.relations);
        Assert.Null(M.relate(a, null));

        // A relation is held in three lists, the model's and one per parameter, and all must drop
        // it. The repeated call below must be harmless.
        M.unrelate(r);
        Assert.Empty(M.relations!);
        Assert.Empty(a.relations);
        Assert.Empty(b.relations);
        M.unrelate(r);
    }

    [Fact]
    public void Removing_a_parameter_takes_its_relations_out_everywhere()
    {
        var a = Node("A");
        var p = a.addParameter("p");
        // Three relations hang on p, so a removal loop that skips entries while the list shrinks
        // would leave one behind and fail here.
        var others = Enumerable.Range(0, 3).Select(i => Node("O" + i).addParameter("q")).ToList();
        foreach (var o in others) M.relate(p, o);
        M.cleanGraph();

        a.removeParameter(p);

        Assert.Empty(M.relations!);
        Assert.All(others, o => Assert.Empty(o.relations));
        Assert.DoesNotContain(p, a.parameters);
        Assert.Null(M.getParameterByGUID(p.Guid));
        a.removeParameter(null);
    }

    /// <summary>
    /// A source key is a path separated by "%": object and parameter guid within the owner's model,
    /// or model, object and parameter guid.
    /// </summary>
    [Fact]
    public void Source_keys_resolve_in_the_owners_model_or_the_named_one()
    {
        var a = Node("A");
        var b = Node("B");
        M.cleanGraph();
        var p = In(b);

        // With a parameter guid alone there is no object to look in, so this call leaves the
        // source null.
        p.dependsOnKey = Out(a).Guid;
        p.setupReferencesBasedOnDependsOnKey();
        Assert.Null(p.DependsOn);

        p.dependsOnKey = a.Guid + "%" + Out(a).Guid;
        p.setupReferencesBasedOnDependsOnKey();
        Assert.Same(Out(a), p.DependsOn);

        // Both ends of the link from the two-part key are undone first; otherwise the assertions
        // below would pass on that leftover without the three-part key being resolved.
        p.DependsOn = null;
        Out(a).dependents.Clear();
        p.dependsOnKey = M.Guid + "%" + a.Guid + "%" + Out(a).Guid;
        p.setupReferencesBasedOnDependsOnKey();
        Assert.Same(Out(a), p.DependsOn);
        Assert.Contains(p, Out(a).dependents);
    }

    [Fact]
    public void Adding_by_type_names_the_object_by_count_and_sets_it_up()
    {
        // Three objects of another type come first, so "Shape_3" shows that the suffix counts all
        // objects in the model; a count per type would give "Shape_0".
        for (int i = 0; i < 3; i++) M.addParametricObject("Grouper", false, null);
        var box = M.addParametricObject("Shape", false, null);
        Assert.Equal("Shape_3", box.Name);
        Assert.Same(M, box.model);
        Assert.IsType<Shape>(box.generator);
        Assert.NotNull(box.getParameter("Enabled"));
        Assert.Equal(171f, box.rect.width);
        Assert.True(box.showControls && box.showLogic);
        Assert.True(M.isSelected(box));
        Assert.Same(box, M.parametricObjects[^1]);
    }

    [Fact]
    public void Adding_an_existing_object_binds_and_indexes_it()
    {
        var po = Parafab.Tests.Graph.GraphBuilder.Node("X");
        // With the generator cleared, the NotNull check below can pass only if adding the object
        // creates one.
        po.generator = null;
        M.addParametricObject(po);
        Assert.Same(M, po.model);
        Assert.NotNull(po.generator);
        Assert.Same(In(po), M.getParameterByGUID(In(po).Guid));
    }

    /// <summary>
    /// B sits in the middle: A feeds it, it feeds C, G groups it, and its parameter h is related to
    /// A. Deleting it must therefore clean up upstream, downstream, the grouper, the relation, the
    /// guid lookup, the aliases and the selection.
    /// </summary>
    [Fact]
    public void Deleting_an_object_cuts_every_link_and_entry()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        var g = Node("G");
        b.grouperKey = g.Guid;
        In(b).dependsOnKey = Out(a).Guid;
        In(c).dependsOnKey = Out(b).Guid;
        var h = b.addParameter("h");
        h.exposeAsInterface = true;
        M.cleanGraph();
        M.relate(h, a.addParameter("x"));
        M.selectPO(b);

        M.deletePO(b);

        Assert.DoesNotContain(b, M.parametricObjects);
        Assert.Empty(Out(a).dependents);
        Assert.Null(In(c).DependsOn);
        // The key must go along with the reference, since a later relink works from the key and
        // would search for the deleted output.
        Assert.Null(In(c).dependsOnKey);
        Assert.Empty(M.relations!);
        Assert.Empty(g.Groupees);
        Assert.Null(M.getParameterByGUID(h.Guid));
        Assert.Empty(M.exposedParameterAliases);
        Assert.False(M.isSelected(b));
    }

    [Fact]
    public void Reassigning_guids_rekeys_copies_their_links_groupers_relations_and_handles()
    {
        var g = Parafab.Tests.Graph.GraphBuilder.Node("G");
        var a = Parafab.Tests.Graph.GraphBuilder.Node("A");
        var b = Parafab.Tests.Graph.GraphBuilder.Node("B");
        a.grouperKey = g.Guid;
        // This guid belongs to none of the objects handed over, so it must survive unchanged,
        // while a's grouper key is translated to g's new guid.
        b.grouperKey = "outside";
        In(b).dependsOnKey = a.Guid + "%" + Out(a).Guid;
        var h = new PFHandle("Top");
        b.handles.Add(h);
        var oldHandle = h.Guid;
        var rel = new PFRelation(Out(a), In(b));
        // Guids are replaced in place, so the old values have to be saved before the call to have
        // something to compare with.
        var old = (g: g.Guid, a: a.Guid, outA: Out(a).Guid, inB: In(b).Guid);

        var table = M.reassignGuids(new List<PFParametricObject> { g, a, b }, new List<PFRelation> { rel });

        Assert.Equal(table[old.g], g.Guid);
        Assert.Equal(g.Guid, a.grouperKey);
        Assert.Equal("outside", b.grouperKey);
        // Both halves of the key are rewritten; a stale half would leave the copy's input
        // unresolved or tied to the old object.
        Assert.Equal(a.Guid + "%" + Out(a).Guid, In(b).dependsOnKey);
        Assert.NotEqual(old.outA, Out(a).Guid);
        Assert.NotEqual(oldHandle, h.Guid);
        Assert.Equal((Out(a).Guid, In(b).Guid), (rel.pA_guid, rel.pB_guid));
        Assert.Equal(Out(a).guidAsEpressionKey, rel.expression_AB);
    }

    [Fact]
    public void Pasted_objects_are_added_linked_grouped_and_the_last_selected()
    {
        var work = Node("Work");
        M.currentWorkingGroupPOGUID = work.Guid;
        M.cleanGraph();
        var a = Parafab.Tests.Graph.GraphBuilder.Node("A");
        var b = Parafab.Tests.Graph.GraphBuilder.Node("B");
        var rep = Parafab.Tests.Graph.GraphBuilder.Node("R", "Replicant");
        // A bare output guid is enough here, although setupReferencesBasedOnDependsOnKey leaves
        // such a key unresolved when called on its own.
        In(b).dependsOnKey = Out(a).Guid;
        var rel = new PFRelation(a.addParameter("x"), b.addParameter("y"));

        M.addAndRigUp(new List<PFParametricObject> { a, b, rep }, new List<PFRelation> { rel });

        Assert.Same(Out(a), In(b).DependsOn);
        Assert.Contains(rel, M.relations!);
        // The pasted objects join the current working group in paste order, but the replicant
        // stays out of it.
        Assert.Equal(new[] { a, b }, work.Groupees);
        Assert.Null(rep.grouper);
        Assert.True(M.isSelected(rep));
        Assert.True(a.isAltered);
    }

    /// <summary>
    /// With no objects there is no last one to select, yet the relation passed in must still be
    /// added.
    /// </summary>
    [Fact]
    public void Pasting_nothing_relinks_and_selects_nothing()
    {
        var a = Node("A").addParameter("x");
        var b = Node("B").addParameter("y");
        var rel = new PFRelation(a, b);
        M.addAndRigUp(new List<PFParametricObject>(), new List<PFRelation> { rel });
        Assert.Contains(rel, M.relations!);
        Assert.Empty(M.selectedPOs);
    }

    [Fact]
    public void Deleting_the_selection_takes_stowed_upstream_objects_along()
    {
        var up = Node("Up");
        var sel = Node("Sel");
        var keep = Node("Keep");
        In(sel).dependsOnKey = Out(up).Guid;
        M.cleanGraph();
        // Being closed is what makes the upstream object go along with the selection. Keep has no
        // link to Sel and must remain.
        up.isOpen = false;
        M.selectPO(sel);
        M.deleteSelectedPOs();
        Assert.Equal(new[] { keep }, M.parametricObjects);
        Assert.Empty(M.selectedPOs!);
    }

    [Fact]
    public void Altered_lists_render_list_and_prototypes()
    {
        var a = Node("A");
        var b = Node("B");
        In(b).dependsOnKey = Out(a).Guid;
        M.cleanGraph();
        a.setAltered();
        // Altering A marks B as well, because B reads A's output, and the list keeps the source
        // before its reader.
        Assert.Equal(new[] { a, b }, M.AlteredPOs);
        Assert.True(b.isAltered);
        M.setAlteredHead(b);
        M.setAlteredHead(b);
        Assert.Single(M.AlteredHeadPOs!);

        // The render list stops accepting at 5001 records, so the other 999 of these 6000 are
        // dropped without an exception.
        M.addPFMeshes(Enumerable.Range(0, 6000).Select(_ => new PFMesh((Mesh?)null)).ToList());
        Assert.Equal(5001, M.pfRenderMeshCount);

        Assert.Equal("prototype_1", M.createNewPrototypeGameObject().name);
        Assert.Equal("prototype_2", M.createNewPrototypeGameObject().name);
        a.pfStaticEditorFlags = 0;
        M.setLightmapStaticForAllPOs();
        Assert.Equal(PFStaticEditorFlags.LightmapStatic, a.pfStaticEditorFlags);
    }

    [Fact]
    public void Legacy_names_are_migrated()
    {
        var po = Node("Old", "NoSuch");
        po.GeneratorTypeString = "Turtle";
        var p = po.addParameter("shift_x");
        var bc = po.addParameter(new PFParameter(DataType.Float, ParameterType.BoundsControl, "b"));
        // One call makes three replacements: generator type "Turtle" becomes "Shape", parameter
        // "shift_x" becomes "Trans_X", and a BoundsControl parameter becomes a GeometryControl.
        M.doAnyDataMigration(po);
        Assert.Equal(("Shape", "Trans_X", ParameterType.GeometryControl), (po.GeneratorTypeString, p.Name, bc.PType));
    }

    [Fact]
    public void Models_are_found_by_guid()
    {
        Assert.Same(M, PFModel.getModelWithGUID(M.Guid));
        Assert.Null(PFModel.getModelWithGUID("nope"));
        var before = M.Guid;
        // Assigning a guid to a model that already has one is ignored, so lookups by the first
        // guid keep working.
        M.Guid = "other";
        Assert.Equal(before, M.Guid);
    }
}
