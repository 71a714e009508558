/*
 * Pins the state a PFParameter starts with, what a clone takes along, and the small lookups built
 * on its type, role, guid and expressions. One table runs the constructors through a single test,
 * which checks the arguments that were given and the defaults they all share. The clone test fills
 * a parameter with values unlike the defaults, so that a copied field can be told from one left
 * behind.
 */
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class PFParameterTests
{
    /// <summary>
    /// Columns are label, factory, type, integer limits and float limits. A constructor changes
    /// only the limits of its own kind, so the other pair stays at ±10000. The exception to watch
    /// is name with int: given no limits, it narrows the integer range to 3 to 32.
    /// </summary>
    public static TheoryData<string, Func<PFParameter>, DataType, int, int, float, float> Constructors => new()
    {
        { "none", () => new PFParameter(), DataType.Float, -10000, 10000, -10000f, 10000f },
        { "name", () => new PFParameter("a"), DataType.Float, -10000, 10000, -10000f, 10000f },
        { "floats", () => new PFParameter("a", 2f, -1f, 5f), DataType.Float, -10000, 10000, -1f, 5f },
        { "name,int", () => new PFParameter("a", 7), DataType.Int, 3, 32, -10000f, 10000f },
        { "int limits", () => new PFParameter("a", 7, 0, 9), DataType.Int, 0, 9, -10000f, 10000f },
        { "flag", () => new PFParameter("a", true), DataType.Bool, -10000, 10000, -10000f, 10000f },
        { "type,name", () => new PFParameter(DataType.Vector3, "a"), DataType.Vector3, -10000, 10000, -10000f, 10000f },
        { "type,role,name", () => new PFParameter(DataType.Option, ParameterType.Input, "a"), DataType.Option, -10000, 10000, -10000f, 10000f },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void Constructors_apply_their_arguments_over_shared_defaults(string _, Func<PFParameter> make, DataType type, int intmin, int intmax, float min, float max)
    {
        var p = make();
        Assert.Equal(type, p.Type);
        Assert.Equal((intmin, intmax, min, max), (p.intmin, p.intmax, p.min, p.max));
        Assert.Equal(36, p.Guid.Length);
        // Lower-case hex with hyphens, 32 digits and 4 hyphens making the 36 above. The expression
        // key is derived from this form.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", p.Guid);
        Assert.True(p.isEditable);
        Assert.Equal(1f, p.perlinScale);
        Assert.Equal(3f, p.perlinVariance);
        Assert.Equal(60f, p.breakNorm);
        Assert.Equal(10f, p.seglen);
        Assert.Equal(JoinType.jtMiter, p.joinType);
        Assert.Equal(50f, p.arcTolerance);
        Assert.NotNull(p.meshes);
        // The collections exist from the start, so callers can add or loop without a null check.
        Assert.Empty(p.dependents);
        Assert.Empty(p.relations);
        Assert.Empty(p.expressions);
    }

    [Fact]
    public void Defaults_of_a_bare_parameter()
    {
        var a = new PFParameter();
        var b = new PFParameter();
        Assert.Equal("new", a.Name);
        Assert.Equal((0f, 1, ParameterType.GeometryControl), (a.val, a.intval, a.PType));
        Assert.True(a.hasInputSocket && a.hasOutputSocket);
        Assert.NotEqual(a.Guid, b.Guid);
    }

    /// <summary>
    /// Both conditions are needed: a mesh loses its input socket only as an output, and a float
    /// output keeps its own.
    /// </summary>
    [Theory]
    [InlineData(DataType.Mesh, ParameterType.Output, false)]
    [InlineData(DataType.Plane, ParameterType.Output, false)]
    [InlineData(DataType.Float, ParameterType.Output, true)]
    [InlineData(DataType.Mesh, ParameterType.Input, true)]
    public void Output_meshes_and_planes_have_no_input_socket(DataType type, ParameterType role, bool inputSocket)
    {
        var p = new PFParameter(type, role, "p");
        Assert.Equal(inputSocket, p.hasInputSocket);
        Assert.True(p.hasOutputSocket);
    }

    [Fact]
    public void Clone_copies_values_and_an_independent_expression_list_but_no_shape_settings_or_links()
    {
        // flipX, offset and dependsOnKey are set only to prove that they stay behind; the rest
        // should arrive in the clone.
        var p = new PFParameter(DataType.Int, "n", false, true)
        {
            PType = ParameterType.PositionControl, val = 4f, min = 1f, max = 9f, intval = 5, intmin = 2, intmax = 8,
            boolval = true, sizeBindingAxis = Axis.Y, flipX = true, offset = 3f, colorVal = new Engine.Color(1, 0, 0, 1),
            dependsOnKey = "key",
        };
        p.expressions.Add("a=1");

        var c = p.clone(false);
        Assert.NotEqual(p.Guid, c.Guid);
        // The flag decides identity: true keeps the guid, so two parameters then share it, and
        // false issues a new one.
        Assert.Equal(p.Guid, p.clone(true).Guid);
        Assert.Equal((p.Type, p.PType, p.Name, p.hasInputSocket), (c.Type, c.PType, c.Name, c.hasInputSocket));
        Assert.Equal((4f, 1f, 9f, 5, 2, 8, true, Axis.Y), (c.val, c.min, c.max, c.intval, c.intmin, c.intmax, c.boolval, c.sizeBindingAxis));
        Assert.Equal(p.expressions, c.expressions);
        Assert.NotSame(p.expressions, c.expressions);
        // Adding to the clone must leave the source with its single entry, which would fail if
        // both held the same list.
        c.expressions.Add("b=2");
        Assert.Single(p.expressions);
        Assert.False(c.flipX);
        Assert.Equal(0f, c.offset);
        Assert.Null(c.dependsOnKey);
    }

    /// <summary>
    /// Expected columns follow the order dataTypeAsString, valueTypeString, returnString. Case is
    /// significant and uneven: Int gives IntVal but Option gives Intval. Types without an entry
    /// give empty text, not null, and for Mesh the return text is the word null, not a null
    /// reference.
    /// </summary>
    [Theory]
    [InlineData(DataType.Float, "float", "FloatVal", "0")]
    [InlineData(DataType.Int, "int", "IntVal", "0")]
    [InlineData(DataType.Bool, "bool", "boolval", "true")]
    [InlineData(DataType.Mesh, "Mesh", "Mesh", "null")]
    [InlineData(DataType.Vector3, "", "Vector3", "")]
    [InlineData(DataType.Option, "int", "Intval", "0")]
    [InlineData(DataType.Color, "color", "Color", "")]
    [InlineData(DataType.FloatList, "floatlist", "FloatList", "")]
    [InlineData(DataType.Spline, "", "", "")]
    [InlineData(DataType.Texture2D, "", "", "")]
    public void Text_tables(DataType type, string dataType, string valueType, string ret)
    {
        var p = new PFParameter(type, "p");
        Assert.Equal((dataType, valueType, ret), (p.dataTypeAsString(), p.valueTypeString(), p.returnString()));
    }

    [Fact]
    public void Expression_key_and_small_queries()
    {
        // This guid starts with a digit, so the leading underscore and the replaced hyphens are
        // what let the key serve as an identifier.
        var p = new PFParameter { Guid = "0a1b2c3d-0000-1111-2222-333344445555" };
        Assert.Equal("_0a1b2c3d_0000_1111_2222_333344445555", p.guidAsEpressionKey);
        Assert.False(p.hasExpressions());
        // A blank entry does not count, so a list with items in it can still mean no expressions.
        p.expressions.Add("");
        Assert.False(p.hasExpressions());
        p.expressions[0] = "x=1";
        Assert.True(p.hasExpressions());

        int raised = 0;
        // Raised before anyone subscribes, to show that this does not throw; only the second call
        // reaches the counter, hence 1.
        p.sendWasAlteredEvent();
        p.WasAltered += () => raised++;
        p.sendWasAlteredEvent();
        Assert.Equal(1, raised);

        p.parameters.Add(new PFParameter("sub"));
        Assert.Same(p.parameters[0], p.getParameter("sub"));
        // Names match by exact case, and a miss gives null instead of an exception.
        Assert.Null(p.getParameter("Sub"));
    }
}
