/*
 * Checks PFParametricObject as a node held only in memory, without a model around it. Building one
 * resolves the stored type name to a generator at once, and the tests then add parameters or
 * shapes and read back where they were filed and how lookups by name, axis, guid or role find
 * them. No state is shared between tests, since each builds its own objects. "Grouper" serves
 * where the kind of generator does not matter to the outcome. Tests that build an object from a
 * doubtful type name open a LogCapture first, because the constructor already does the binding.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class ParametricObjectTests
{
    [Fact]
    public void A_new_object_is_set_up_and_bound_to_its_generator()
    {
        var a = new PFParametricObject("Shape", "a");
        var b = new PFParametricObject("Shape", "b");
        Assert.NotEqual(a.Guid, b.Guid);
        // 36 is the length of a guid in its hyphenated form: 32 hexadecimal digits and 4 hyphens.
        Assert.Equal(36, a.Guid.Length);
        Assert.IsType<Shape>(a.generator);
        // The link runs both ways; the generator reaches its parameters through this back
        // reference.
        Assert.Same(a, a.generator!.parametricObject);
        Assert.True(a.isOpen);
        Assert.Equal(new Color(1, 0, 1, 1), a.thumbnailLineColor);
        Assert.True(a.pfStaticEditorFlags.HasFlag(PFStaticEditorFlags.LightmapStatic));
        Assert.Equal(Matrix4x4.identity, a.localMatrix);
        Assert.NotNull(a.cameraSettings);
        Assert.Empty(a.parameters);
        Assert.True(a.is2D());
        Assert.False(a.is3D());
    }

    /// <summary>
    /// Each row gives the stored name, the name after construction and the bound class. Both
    /// polygon spellings end at the same qualified name, "ShapeRepeater2D" becomes another name
    /// altogether, and "Replicant" stays bare yet still finds its class.
    /// </summary>
    [Theory]
    [InlineData("ShapeRepeater2D", "GridRepeater2D", typeof(GridRepeater2D))]
    [InlineData("Polygon", "PF.Generators.Polygon", typeof(Polygon))]
    [InlineData("PFPoly2Tri.Polygon", "PF.Generators.Polygon", typeof(Polygon))]
    [InlineData("PF.Generators.Grouper", "PF.Generators.Grouper", typeof(Grouper))]
    [InlineData("Replicant", "Replicant", typeof(Replicant))]
    public void Stored_type_names_are_rewritten_and_bound(string stored, string after, Type? bound)
    {
        using var _ = new LogCapture();
        var po = new PFParametricObject(stored, "p");
        Assert.Equal(after, po.GeneratorTypeString);
        // The null-conditional call turns a failed binding into a plain mismatch of types instead
        // of a null reference error.
        Assert.Equal(bound, po.generator?.GetType());
    }

    [Fact]
    public void An_unresolved_type_leaves_no_generator_and_neutral_answers()
    {
        using var log = new LogCapture();
        var po = new PFParametricObject("NoSuchGenerator", "p");
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output"));
        Assert.Null(po.generator);
        // The logged name carries the PF.Generators prefix although the stored one did not, so a
        // bare name is also tried inside that namespace.
        Assert.True(log.Contains("TypeName Not found: PF.Generators.NoSuchGenerator"));
        Assert.False(po.is2D() || po.is3D());
        Assert.Null(po.getPreferredInputParameter());
        Assert.Null(po.getPreferredOutputSplineParameter());
        Assert.True(po.allInputsAreStowed());
        // Outputs are collected from the object's own parameters too, so the one added above is
        // found although no generator exists.
        Assert.Single(po.getAllOuputs());
        // Relinking tries again with the same unknown name; it must neither throw nor leave a
        // half-made generator.
        po.onDeserialize();
        Assert.Null(po.generator);
    }

    [Fact]
    public void A_resolved_class_is_kept_and_a_generator_survives_relinking()
    {
        var po = new PFParametricObject("Grouper", "p");
        var first = po.generator;
        po.onDeserialize();
        Assert.Same(first, po.generator);

        // The new type name has no effect here: the class resolved at construction is kept, so
        // instantiateGenerator makes a second Grouper and not a Shape. Changing the string alone
        // does not switch an object to another generator.
        po.GeneratorTypeString = "Shape";
        po.instantiateGenerator();
        Assert.IsType<Grouper>(po.generator);
        Assert.NotSame(first, po.generator);
    }

    [Fact]
    public void AddParameter_files_by_role()
    {
        var po = new PFParametricObject("Grouper", "p");
        // Starts with both flags opposite to what an input should have, so the assertions below
        // show that addParameter itself sets the output socket and closes the parameter.
        var input = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "in") { hasOutputSocket = false, isOpen = true });
        var geo = po.addParameter("geo");
        var pos = po.addParameter(DataType.Float, ParameterType.PositionControl, "pos", 0f, -1f, 1f);
        var bas = po.addParameter(new PFParameter(DataType.Bool, ParameterType.Base, "base") { hasOutputSocket = false });
        var output = po.addParameter(new PFParameter(DataType.Float, ParameterType.Output, "out"));
        var tex = po.addParameter(new PFParameter(DataType.Float, ParameterType.TextureControl, "tex"));

        Assert.Same(po.inputControls, input.ParentNode);
        Assert.True(input.hasOutputSocket);
        Assert.False(input.isOpen);
        Assert.Same(po.geometryControls, geo.ParentNode);
        Assert.Equal("positionControls", po.geometryControls!.Name);
        Assert.Same(po.positionControls, pos.ParentNode);
        Assert.Same(po.baseControls, bas.ParentNode);
        Assert.True(bas.hasOutputSocket);
        // Outputs and texture controls hang directly under the object, not in a group, and adding
        // an output does not create an outputs node.
        Assert.Same(po, output.ParentNode);
        Assert.False(output.hasInputSocket);
        Assert.Null(po.outputsNode);
        Assert.Same(po, tex.ParentNode);
        // Parent and ParentNode are separate links: Parent is the owning object whatever the role,
        // while ParentNode is the place in the tree.
        Assert.All(po.parameters, p => Assert.Same(po, p.Parent));
        // The flat list keeps the order of adding, regardless of which group a parameter was filed
        // in.
        Assert.Equal(new[] { input, geo, pos, bas, output, tex }, po.parameters);
        Assert.True(po.inputControls!.isOpen);
        Assert.False(po.positionControls!.isOpen);
    }

    /// <summary>
    /// The usual minimum is -10000. A default of -20000 lies below it and becomes the minimum
    /// itself, while -5 lies inside the range and leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(-20000f, -20000f)]
    [InlineData(-5f, -10000f)]
    public void A_float_default_below_the_minimum_lowers_it(float defval, float min)
    {
        var p = new PFParametricObject("Grouper", "p").addParameter(DataType.Float, "x", defval);
        Assert.Equal((defval, min), (p.val, p.min));
    }

    [Fact]
    public void The_addParameter_family_sets_its_values()
    {
        var po = new PFParametricObject("Grouper", "p");
        var d = po.addParameter();
        Assert.Equal(("param", 10f, 1f, 100f, ParameterType.GeometryControl), (d.Name, d.val, d.min, d.max, d.PType));
        var i = po.addParameter(DataType.Int, "i", 4, 2, 9);
        Assert.Equal((4, 2, 9), (i.intval, i.intmin, i.intmax));
        // For an option the number is kept in intval, just as for an integer.
        var o = po.addParameter(DataType.Option, ParameterType.Base, "o", 3);
        Assert.Equal((3, ParameterType.Base), (o.intval, o.PType));
        var b = po.addParameter(DataType.Bool, "b", true);
        Assert.True(b.boolval);
        var s = po.addSplineParameter("s");
        Assert.Equal((DataType.Spline, ParameterType.Input, true), (s.Type, s.PType, s.hasOutputSocket));
        var mo = po.addParameter(DataType.Mesh, ParameterType.Output, "m", 0f, 0f, 1f);
        // The overload that takes a range files by role as well, so an output made through it
        // loses its input socket.
        Assert.False(mo.hasInputSocket);
    }

    [Fact]
    public void GetOrAddInputMesh_adds_one_input_and_finds_it_again_until_it_is_connected()
    {
        var po = new PFParametricObject("Grouper", "p");
        var a = po.getOrAddInputMesh();
        // The first input is still unconnected, so the second call hands it back instead of adding
        // another.
        Assert.Same(a, po.getOrAddInputMesh());
        Assert.Single(po.getAllInputMeshParameters());
        Assert.Equal(new[] { a }, po.meshInputs);
        Assert.True(a.boolval);

        var src = new PFParametricObject("Grouper", "src");
        // Connecting the input uses it up. The next call finds no free mesh input and must add
        // one, which brings the count to 2.
        a.makeDependentOn(src.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh")));
        var b = po.getOrAddInputMesh();
        Assert.NotSame(a, b);
        Assert.Equal(2, po.getAllInputMeshParameters().Count);
    }

    [Fact]
    public void GetParameter_lets_the_order_of_names_win()
    {
        var po = new PFParametricObject("Grouper", "p");
        var output = po.addParameter("Output");
        var outMesh = po.addParameter("Output Mesh");
        var dup = po.addParameter("Output Mesh");
        // "Output" was added first, but "Output Mesh" is named first in the call and wins: the
        // order of the arguments decides, not the order in the list.
        Assert.Same(outMesh, po.getParameter("Output Mesh", "Output"));
        // A null name is passed over and the search goes on with the next one.
        Assert.Same(output, po.getParameter(null, "Output"));
        Assert.Null(po.getParameter());
        // Names are compared with regard to case.
        Assert.Null(po.getParameter("output"));
        // Of two parameters with the same name, the one added first is returned, so the later one
        // cannot be reached by name.
        Assert.NotSame(dup, po.getParameter("Output Mesh"));
    }

    [Fact]
    public void Value_accessors_try_names_in_order_and_set_without_ripple()
    {
        var po = new PFParametricObject("Grouper", "p");
        var h = po.addParameter(DataType.Float, "Height", 3f);
        po.addParameter(DataType.Int, "Count", 7);
        po.addParameter(DataType.Bool, "On", true);
        h.sizeBindingAxis = PF.Geometry.Axis.Y;
        // "Width" does not exist, so the search falls through to "Height" and its 3. When no name
        // matches, the answer is 0 for a float and false for a flag.
        Assert.Equal(3f, po.floatValue("Width", "Height"));
        Assert.Equal(0f, po.floatValue("Width"));
        Assert.Equal(7, po.intValue("Count"));
        Assert.True(po.boolValue("On"));
        Assert.False(po.boolValue("Off"));
        // The type of the second argument picks the overload: a string is a further name to read,
        // a float is a value to write. Writing to a name that does not exist, as on the next line,
        // does nothing.
        po.floatValue("Height", 5f);
        po.floatValue("Missing", 5f);
        Assert.Equal(5f, h.val);
        Assert.Same(h, po.getParameterByBinding(PF.Geometry.Axis.Y));
        po.setParameterByBinding(PF.Geometry.Axis.Y, 8f);
        Assert.Equal(8f, h.val);
        Assert.Same(h, po.getParameterForGUID(h.Guid));
        Assert.Same(h, po.getControlParameter("Height"));
    }

    [Fact]
    public void The_input_cache_is_rebuilt_only_on_request_or_when_empty()
    {
        var po = new PFParametricObject("Grouper", "p");
        var a = po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "a"));
        // The cache is still empty, so it is filled even though no rebuild was asked for.
        Assert.Equal(new[] { a }, po.getAllInputParameters(false));
        var b = po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "b"));
        // The cache now holds one entry and is returned as it is, without b. Code that has added
        // inputs must pass true to see them.
        Assert.Equal(new[] { a }, po.getAllInputParameters(false));
        Assert.Equal(new[] { a, b }, po.getAllInputParameters(true));
    }

    [Fact]
    public void Shape_lookups()
    {
        var po = new PFParametricObject("ShapeMerger", "p");
        var spline = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "s"));
        var one = po.addShape("Input Shape");
        var many = po.addShape("Input Shapes");
        var i1 = new PFParameter(DataType.Spline, ParameterType.Input, "i1");
        var i2 = new PFParameter(DataType.Spline, ParameterType.Input, "i2");
        one.inputs!.Add(i1);
        many.inputs!.Add(i2);
        // The input held by "Input Shapes" is missing here; only the single "Input Shape" adds its
        // inputs, after the object's own spline inputs.
        Assert.Equal(new[] { spline, i1 }, po.getAllInputShapes());
        Assert.Same(one.inputs, po.getShapeInputs("Input Shape"));
        Assert.Null(po.getShapeInputs("nope"));
        // Here the order is the other way round: the inputs of both shapes come first, then the
        // object's own.
        Assert.Equal(new[] { i1, i2, spline }, po.getAllInputs());

        one.union = new PFParameter(DataType.Spline, ParameterType.Output, "union");
        one.difference = new PFParameter(DataType.Spline, ParameterType.Output, "difference");
        var own = po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output"));
        // The shape already has a union and a difference, but they do not count until the
        // generator's S_InputShape refers to that shape. After that they follow the object's own
        // output.
        Assert.Equal(new[] { own }, po.getAllOuputs());
        ((ShapeMerger)po.generator!).S_InputShape = one;
        Assert.Equal(new[] { own }.Concat(one.outputs()!), po.getAllOuputs());
    }

    [Fact]
    public void RemapGuids_rewrites_stored_keys_of_parameters_and_shape_inputs()
    {
        var po = new PFParametricObject("Grouper", "p");
        var a = po.addParameter("a");
        a.dependsOnKey = "old";
        var b = po.addParameter("b");
        var s = po.addShape("Input Shape");
        // One stored key can name two sources, joined by a percent sign. Each part is mapped by
        // itself, so "o1%o2" becomes "n1%n2".
        var si = new PFParameter(DataType.Spline, ParameterType.Input, "si") { dependsOnKey = "o1%o2" };
        s.inputs!.Add(si);
        po.remapGuids(new Dictionary<string, string> { ["old"] = "new", ["o1"] = "n1", ["o2"] = "n2" });
        Assert.Equal("new", a.dependsOnKey);
        // A parameter that depends on nothing keeps its null key and does not upset the remapping.
        Assert.Null(b.dependsOnKey);
        Assert.Equal("n1%n2", si.dependsOnKey);
    }
}
