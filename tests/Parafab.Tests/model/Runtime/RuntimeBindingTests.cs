/*
 * Tests two runtime components: a float field that reads and writes a parameter found by GUID, and
 * a figure sized between two heights. The field tests put a parameter on M, create a field with
 * its model and GUID, and step the harness so that it binds. A counter on ModelDidGenerate then
 * shows whether a write led to a pass. The figure tests switch the harness out of play mode
 * wherever the figure has to survive.
 */
using Engine;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model.Runtime;

/// <summary>The float field bound to a parameter and the scale figure.</summary>
public class RuntimeBindingTests : ModelTest
{
    /// <summary>
    /// Tests compare this before and after a write, since earlier passes may already have counted.
    /// </summary>
    private int m_Generations;

    public RuntimeBindingTests() => M.ModelDidGenerate += (m, e) => m_Generations++;

    private PFParameter Width()
    {
        var po = Node("Box");
        // The parameter starts at 2 and is limited to 0 to 100; the tests rely on these numbers.
        var w = po.addParameter(DataType.Float, ParameterType.GeometryControl, "Width", 2f, 0f, 100f);
        M.cleanGraph();
        return w;
    }

    private PFRuntimeUIFloatField Field(string? guid)
    {
        var field = new GameObject("Field").AddComponent<PFRuntimeUIFloatField>();
        // Model and GUID must be set before the step, because the field looks up its parameter
        // when the scene starts.
        field.model = M;
        field.P_GUID = guid;
        H.Step();
        return field;
    }

    [Fact]
    public void The_field_binds_its_parameter_when_its_scene_starts_and_writes_ripple_it()
    {
        var w = Width();
        var field = Field(w.Guid);
        Assert.Same(w, field.P);
        Assert.Equal(2f, field.P_value);
        int before = m_Generations;
        field.P_value = 7.5f;
        // One write causes exactly one generation, already finished when the setter returns.
        Assert.Equal(before + 1, m_Generations);
        Assert.Equal(7.5f, w.val);
        Assert.Equal(7.5f, field.P_value);
        field.P_value = 1000f;   // the parameter's limits hold
        Assert.Equal(100f, w.val);
    }

    [Theory]
    [InlineData("no-such-guid")]
    [InlineData("")]
    public void A_field_whose_guid_matches_nothing_stays_unbound_and_writing_it_does_nothing(string guid)
    {
        var w = Width();
        var field = Field(guid);
        Assert.Null(field.P);
        Assert.Equal(0f, field.P_value);
        int before = m_Generations;
        // Writing an unbound field changes neither the parameter nor the generation count.
        field.P_value = 9f;
        Assert.Equal(2f, w.val);
        Assert.Equal(before, m_Generations);
        // An unknown GUID is logged by name, while an empty one counts as not set and passes
        // silently.
        Assert.Equal(guid.Length > 0, LogLines.Contains("finds no parameter with GUID " + guid));
    }

    [Fact]
    public void Without_a_model_the_field_reads_zero()
    {
        var w = Width();
        var field = Field(w.Guid);
        // The field was bound while it had a model; once that is gone it reads 0 and not the
        // parameter's 2.
        field.model = null;
        Assert.Equal(0f, field.P_value);
    }

    /// <summary>
    /// Height and width run linearly with the size: at 0.5, 1.61 + 0.5 × 0.13 = 1.675 and 0.395 +
    /// 0.5 × 0.07 = 0.43.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.61f, 0.395f)]
    [InlineData(1f, 1.74f, 0.465f)]
    [InlineData(0.5f, 1.675f, 0.43f)]
    public void The_figure_is_sized_between_the_shortest_and_the_tallest(float size, float height, float width)
    {
        // Outside play mode the figure is kept, which the checks after resize need.
        H.playing = false;
        var fig = new GameObject("Figure").AddComponent<PFSceneViewBillboard>();
        fig.humanSize = size;
        fig.resize();
        Assert.Equal(height, fig.humanHeight, 4);
        Assert.Equal(width, fig.humanWidth, 4);
        // The height goes into the z scale and y stays 1. The figure is raised by half its height,
        // so its lower edge rests at zero.
        Assert.True((fig.transform.localScale - new Vector3(width / 0.68f, 1f, height / 1.8f)).magnitude < 1e-5f);
        Assert.True((fig.transform.localPosition - new Vector3(0f, height / 2f, 0f)).magnitude < 1e-5f);
    }

    [Fact]
    public void The_figure_never_stays_while_playing()
    {
        var fig = new GameObject("Figure").AddComponent<PFSceneViewBillboard>();
        // Fetched while the component still exists, because the step destroys the object.
        var go = fig.gameObject;
        H.Step();
        Assert.False(Engine.Object.IsAlive(go));

        H.playing = false;
        var kept = new GameObject("Figure2").AddComponent<PFSceneViewBillboard>();
        Assert.True(kept.gameObject.activeSelf);
    }
}
