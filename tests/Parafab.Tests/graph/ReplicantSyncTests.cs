/*
 * Checks how a "Replicant" object follows the object connected to its input, its prototype.
 * Connecting the two copies controls and handles, and ending an edit on the prototype or clicking
 * edit on one of its parameters pushes changes out again. Objects of another kind connected to the
 * same output, such as an "Instance", must stay untouched. The last tests cover the copying
 * underneath, which works directly between two objects or two parameters. Objects are made in the
 * model supplied by the base class and wired with makeDependentOn, consumer input first and source
 * output second.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class ReplicantSyncTests : ModelTest
{
    /// <summary>
    /// Builds a prototype with one parameter for each role that matters to syncing. "Untouched" has
    /// the Base role, the one that must not be copied; the others should reach a replicant.
    /// </summary>
    private PFParametricObject Proto()
    {
        var p = Node("Proto", "Mesher");
        p.addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, "Height") { val = 5f, min = 1f, max = 9f, sizeBindingAxis = Axis.Y });
        p.addParameter(new PFParameter(DataType.Int, ParameterType.None, "Free") { intval = 4, intmin = 2, intmax = 6 });
        p.addParameter(new PFParameter(DataType.Float, ParameterType.PositionControl, "Trans_X") { val = 2f });
        p.addParameter(new PFParameter(DataType.Float, ParameterType.TextureControl, "uScale") { val = 3f });
        p.addParameter(new PFParameter(DataType.Bool, ParameterType.BoundsControl, "SizeX") { boolval = true });
        p.addParameter(new PFParameter(DataType.Float, ParameterType.Base, "Untouched"));
        // The three strings after the handle type are its x, y and z positions, so only y follows
        // "Height". The last argument is the handle's expression, which writes the dragged y back
        // to that parameter.
        p.addHandle("Top", HandleType.Point, "0", "Height", "0", "Height=han_y");
        return p;
    }

    private static IEnumerable<string?> Names(PFParametricObject po) => po.parameters.Select(p => p.Name);

    [Fact]
    public void Connecting_a_replicant_copies_the_prototype_controls_and_handles_and_again_onto_the_same_parameters()
    {
        var proto = Proto();
        var rep = Node("Rep", "Replicant");

        // Connecting is the only trigger needed; no sync method is called.
        In(rep).makeDependentOn(Out(proto));

        var height = rep.getParameter("Height")!;
        var src = proto.getParameter("Height")!;
        // The copy is a parameter in its own right with its own guid, so relations and keys to the
        // prototype's parameter do not reach it by accident.
        Assert.NotEqual(src.Guid, height.Guid);
        Assert.Equal((5f, 1f, 9f, Axis.Y, ParameterType.GeometryControl), (height.val, height.min, height.max, height.sizeBindingAxis, height.PType));
        Assert.Equal((4, 2, 6), (rep.getParameter("Free")!.intval, rep.getParameter("Free")!.intmin, rep.getParameter("Free")!.intmax));
        // The order shows how the copy proceeds: position, texture and bounds controls first, then
        // the geometry and role-less ones. The prototype itself has "Height" first.
        Assert.Equal(new[] { "Trans_X", "uScale", "SizeX", "Height", "Free" },
            Names(rep).Where(n => n is "Trans_X" or "uScale" or "SizeX" or "Height" or "Free"));
        Assert.Null(rep.getParameter("Untouched"));
        Assert.Contains(height, rep.geometryControls!.children!);
        var top = Assert.Single(rep.handles);
        Assert.Equal(("Top", "Height"), (top.Name, top.pos_y));
        Assert.Same(rep, top.parametricObject);

        src.val = 7f;
        // Connecting again finds the parameters by name and updates them in place. The reference
        // taken earlier stays valid, there is still one "Height", and it now reads 7.
        In(rep).makeDependentOn(Out(proto));
        Assert.Same(height, rep.getParameter("Height"));
        Assert.Single(rep.parameters, p => p.Name == "Height");
        Assert.Equal(7f, height.val);
    }

    [Fact]
    public void A_consumer_of_the_replicant_output_is_no_prototype()
    {
        var rep = Node("Rep", "Replicant");
        var consumer = Node("C", "Mesher");
        consumer.addParameter("Bogus");
        consumer.addHandle();
        // The replicant is the source here, not the consumer, so nothing may flow back into it
        // from the object that uses its output.
        In(consumer).makeDependentOn(Out(rep));
        Assert.Null(rep.getParameter("Bogus"));
        Assert.Empty(rep.handles);
    }

    [Fact]
    public void Syncing_handles_replaces_them_and_keeps_the_identity_of_a_handle_of_the_same_name()
    {
        var proto = Proto();
        var rep = Node("Rep", "Replicant");
        // Shares only its name with the prototype's handle; position and expression differ, which
        // shows below what is taken from which side.
        var oldTop = rep.addHandle("Top", HandleType.Point, "9", "9", "9", "X=1");
        oldTop.exposeForRuntime = true;
        // The prototype has no handle of this name, so the sync must drop it.
        rep.addHandle("Gone", HandleType.Point);
        M.cleanGraph();
        var alias = M.addHandleRuntimeAlias(oldTop)!;
        // The alias and the behaviour each hold a reference to the old handle. Since the sync
        // replaces that object, both must be moved to the new one or they would drive a handle no
        // longer in the list.
        oldTop.runtimeHandle = alias;
        var behaviour = new GameObject("rh").AddComponent<PFRuntimeHandleBehavior>();
        behaviour.handle = oldTop;
        oldTop.runtimeHandleBehavior = behaviour;

        rep.syncHandlesWith(proto);

        var top = Assert.Single(rep.handles);
        // The result is a third object. It takes position and expressions from the prototype's
        // handle, and the guid and exposeForRuntime from the old one, so lookups by guid keep
        // working.
        Assert.NotSame(oldTop, top);
        Assert.NotSame(proto.handles[0], top);
        Assert.Same(rep, top.parametricObject);
        Assert.Equal(("Height", "Height=han_y"), (top.pos_y, top.expressions!.Single()));
        Assert.Equal(oldTop.Guid, top.Guid);
        Assert.NotEqual(proto.handles[0].Guid, top.Guid);
        Assert.True(top.exposeForRuntime);
        Assert.Same(top, alias.handle);
        Assert.Same(top, behaviour.handle);
        Assert.Same(top, M.getHandleByGUID(top.Guid));
        // With a shared list, editing an expression on the replicant would change the prototype as
        // well.
        Assert.NotSame(proto.handles[0].expressions, top.expressions);
    }

    [Fact]
    public void Ending_an_edit_hands_controls_and_handles_to_replicants_only()
    {
        var proto = Proto();
        var rep1 = Node("Rep1", "Replicant");
        var rep2 = Node("Rep2", "Replicant");
        var inst = Node("Inst", "Instance");
        In(rep1).makeDependentOn(Out(proto));
        In(rep2).makeDependentOn(Out(proto));
        In(inst).makeDependentOn(Out(proto));
        // ToList is needed: Names is evaluated lazily, and without a copy the later check would
        // compare the list with itself.
        var instParams = Names(inst).ToList();
        var height = proto.getParameter("Height")!;
        height.val = 8f;
        height.isEditing = true;
        // Changed to show what ending an edit leaves out: the replicants keep the 2 they received
        // on connecting, because position controls are not passed on here.
        proto.getParameter("Trans_X")!.val = 6f;
        proto.addHandle("Side", HandleType.Point);

        proto.doneEditing();

        Assert.False(height.isEditing);
        foreach (var rep in new[] { rep1, rep2 })
        {
            Assert.Equal(8f, rep.floatValue("Height"));
            Assert.Equal(2f, rep.floatValue("Trans_X"));
            Assert.Equal(new[] { "Top", "Side" }, rep.handles.Select(h => h.Name));
        }
        Assert.Equal(instParams, Names(inst));
        Assert.Empty(inst.handles);
    }

    [Fact]
    public void Clicking_edit_on_a_parameter_makes_it_the_one_being_edited_and_syncs_replicants()
    {
        var proto = Proto();
        var rep = Node("Rep", "Replicant");
        In(rep).makeDependentOn(Out(proto));
        var height = proto.getParameter("Height")!;
        var other = proto.getParameter("Free")!;
        // Sets three other editing marks, on a parameter, a handle and the object, so that the
        // click has something to clear.
        other.isEditing = true;
        proto.handles[0].isEditing = true;
        proto.isEditing = true;
        height.val = 6f;

        height.editClicked();

        Assert.Contains("Parameter edit clicked: Height", LogLines.Lines);
        Assert.Equal((true, false, false, false), (height.isEditing, other.isEditing, proto.handles[0].isEditing, proto.isEditing));
        // The click also syncs, so the 6 set just before reaches the replicant without a call to
        // doneEditing.
        Assert.Equal(6f, rep.floatValue("Height"));

        // Added after the click has synced; the replicant must have this handle too by the end,
        // hence the count of 2.
        var keep = proto.addHandle("Keep", HandleType.Point);
        keep.isEditing = true;
        proto.handles[0].isEditing = true;
        proto.stopEditingAllHandlesExcept(keep);
        Assert.Equal((false, true), (proto.handles[0].isEditing, keep.isEditing));
        Assert.Equal(2, rep.handles.Count);
    }

    [Fact]
    public void Removing_by_name_from_replicants_leaves_the_prototype_and_other_consumers()
    {
        var proto = Proto();
        var rep = Node("Rep", "Replicant");
        var inst = Node("Inst", "Instance");
        // Gives the other consumer a parameter and a handle of the same names, so a removal that
        // reached too far would show.
        inst.addParameter("Height");
        inst.addHandle("Top", HandleType.Point);
        In(rep).makeDependentOn(Out(proto));
        In(inst).makeDependentOn(Out(proto));

        proto.removeParameterFromReplicantsControls("Height");
        proto.removeHandleFromReplicantsControlsWithName("Top");
        // A name that no replicant has is ignored without an error.
        proto.removeParameterFromReplicantsControls("Nope");
        proto.removeHandleFromReplicantsControlsWithName("Nope");

        Assert.Null(rep.getParameter("Height"));
        Assert.Empty(rep.handles);
        Assert.NotNull(proto.getParameter("Height"));
        Assert.NotNull(inst.getParameter("Height"));
        Assert.Single(proto.handles);
        Assert.Single(inst.handles);
    }

    [Fact]
    public void Without_a_generator_or_output_there_are_no_replicants()
    {
        // Without a generator there is no output to follow to any consumers, so the sync calls
        // must return quietly and the list is empty, not null.
        var noGen = Node("X", "NoSuchGenerator");
        Assert.Null(noGen.generator);
        noGen.syncAllReplicantsControls();
        noGen.syncAllReplicantsHandles();
        Assert.Empty(noGen.getReplicants());
        // The other way to have no replicants: the generator exists, but the object was given no
        // output for it to pick up when it polls its parameters.
        var noOutput = new PFParametricObject("Mesher", "NoOut");
        noOutput.generator!.pollInputParmetersAndSetUpLocalReferences();
        Assert.Empty(noOutput.getReplicants());
    }

    [Fact]
    public void Texture_controls_copy_directly_and_a_missing_source_reads_zero()
    {
        var from = new PFParametricObject("Mesher", "From");
        var to = new PFParametricObject("Mesher", "To");
        foreach (var (n, v) in new[] { ("uScale", 2f), ("vScale", 3f), ("uShift", 4f), ("vShift", 5f) }) from.addParameter(DataType.Float, n, v);
        // The two sets differ on purpose: "vShift" exists only in the source and "Rot Sides Tex"
        // only in the target, which starts at 9 throughout.
        foreach (var n in new[] { "uScale", "vScale", "uShift", "Rot Sides Tex" }) to.addParameter(DataType.Float, n, 9f);
        var rotated = to.getParameter("Rot Sides Tex")!;
        var alteredCount = 0;
        rotated.WasAltered += () => alteredCount++;

        to.copyTextureControlsFromPO(from);

        // "Rot Sides Tex" drops from 9 to 0 because the source has no such parameter. The filter
        // leaves out "Enabled", which this test does not add itself.
        Assert.Equal(new[] { 2f, 3f, 4f, 0f }, to.parameters.Where(p => p.Name != "Enabled").Select(p => p.val));
        // The copy only writes to parameters the target already has; it creates none.
        Assert.Null(to.getParameter("vShift"));
        // Values are written straight to the parameter, so listeners hear nothing and no ripple
        // starts.
        Assert.Equal(0, alteredCount);
    }

    [Fact]
    public void Parameter_values_copy_from_the_source_to_the_destination_by_name()
    {
        var src = new PFParametricObject("Mesher", "S");
        var dst = new PFParametricObject("Mesher", "D");
        src.addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, "W") { val = 3f, intval = 4, boolval = true });
        src.addParameter(new PFParameter(DataType.Float, ParameterType.PositionControl, "P") { val = 8f });
        // The limit of 2 lies below the 3 that will be copied, to show that copying neither clamps
        // nor brings limits along.
        var w = dst.addParameter(new PFParameter(DataType.Float, ParameterType.GeometryControl, "W") { val = 1f, max = 2f });
        var p = dst.addParameter(new PFParameter(DataType.Float, ParameterType.PositionControl, "P") { val = 1f });

        PFParametricObject.copyParameterValues(ParameterType.GeometryControl, src, dst);

        // The float, integer and flag values are copied together, whatever the type of the
        // parameter is.
        Assert.Equal((3f, 4, true, 2f), (w.val, w.intval, w.boolval, w.max));
        // "P" exists on both sides but has another role than the one asked for, so it keeps its 1.
        Assert.Equal(1f, p.val);
        Assert.Equal(3f, src.floatValue("W"));
    }

    [Fact]
    public void Copying_values_carries_every_kind_of_control_value_without_sharing_lists()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 3)) { postWrapMode = WrapMode.Loop };
        var src = new PFParameter(DataType.Float, ParameterType.GeometryControl, "c")
        {
            StringVal = "text", colorVal = new Color(0.1f, 0.2f, 0.3f, 1f), vector3 = new Vector3(1, 2, 3),
            optionLabels = new List<string> { "a", "b" }, floats = new List<float> { 1f, 2f }, animationCurve = curve,
        };
        // Starts with another type and role than the source; copyValues overwrites these as well,
        // as the last assertion shows.
        var dst = new PFParameter(DataType.Int, ParameterType.None, "d");

        dst.copyValues(src);
        var clone = src.clone(false);

        // Both ways of copying must give equal contents in separate lists and a separate curve,
        // otherwise an edit to one parameter would show up in the other.
        foreach (var c in new[] { dst, clone })
        {
            Assert.Equal(("text", src.colorVal, src.vector3), (c.StringVal, c.colorVal, c.vector3));
            Assert.Equal(src.optionLabels, c.optionLabels);
            Assert.NotSame(src.optionLabels, c.optionLabels);
            Assert.Equal(src.floats, c.floats);
            Assert.NotSame(src.floats, c.floats);
            Assert.NotSame(curve, c.animationCurve);
            Assert.Equal(curve.keys, c.animationCurve!.keys);
            Assert.Equal(WrapMode.Loop, c.animationCurve.postWrapMode);
        }
        Assert.Equal((DataType.Float, ParameterType.GeometryControl), (dst.Type, dst.PType));
    }
}
