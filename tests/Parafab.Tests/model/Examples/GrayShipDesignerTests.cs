/*
 * Checks the ship designer's calculated figures, the label texts made from them, and how it copes
 * with a missing model, controls or exposed parameters. FullDesigner wires up all controls on an
 * inactive object; a test then activates it, changes inputs and calls recalculate, or lets the
 * harness step the engine. The figures are read from the designer's fields and the formatted text
 * from its labels. m_Builds counts the builds of the base class's model M, for the test of
 * building on enable.
 */
using Engine;
using PF.Model;

namespace Parafab.Tests.Model.Examples;

/// <summary>The ship designer's figures, and its running with parts of its set-up missing.</summary>
public class GrayShipDesignerTests : ModelTest
{
    private int m_Builds;

    public GrayShipDesignerTests() => M.ModelDidBuild += (m, e) => m_Builds++;

    private static Label LabelOn(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Label>();
    }

    /// <summary>
    /// The control is added to an object that already carries a Label, so every control made here
    /// also has a text component beside it.
    /// </summary>
    private static T Control<T>(GameObject parent) where T : Behaviour => LabelOn(parent, typeof(T).Name).gameObject.AddComponent<T>();

    /// <summary>A designer with every control and label set, not yet started.</summary>
    private GrayShipDesigner FullDesigner(PFModel? model)
    {
        var ui = new GameObject("UI");
        // Inactive while it is being wired, so the designer's start-up code does not run before
        // its fields are set; each test activates it when ready.
        ui.SetActive(false);
        var d = ui.AddComponent<GrayShipDesigner>();
        d.model = model;
        d.playerAccountText = LabelOn(ui, "Account");
        d.areaValueLabel = LabelOn(ui, "Area");
        d.massValueText = LabelOn(ui, "Mass");
        d.crewValueText = LabelOn(ui, "Crew");
        d.speedValueText = LabelOn(ui, "Speed");
        d.costValueText = LabelOn(ui, "Cost");
        d.radiusSlider = Control<Slider>(ui);
        d.radiusSlider.minValue = 0.25f;
        d.radiusSlider.maxValue = 3f;
        // Set without raising a change event, so that wiring the slider triggers nothing.
        d.radiusSlider.SetValueWithoutNotify(1f);
        d.bigGunsSlider = Control<Slider>(ui);
        d.bigGunsSlider.minValue = 0.25f;
        d.bigGunsSlider.maxValue = 3f;
        d.bigGunsSlider.SetValueWithoutNotify(1f);
        d.engineTypeDropdown = Control<Dropdown>(ui);
        d.engineTypeDropdown.options = new List<string> { "A", "B", "C" };
        d.shipNameText = Control<InputField>(ui);
        d.nameplatePort = LabelOn(ui, "Port").gameObject;
        // The starboard text sits on a child object, while port and bow carry the Label
        // themselves, so the designer has to find both arrangements.
        d.nameplateStarboard = new GameObject("Starboard");
        d.nameplateStarboard.transform.SetParent(ui.transform, false);
        LabelOn(d.nameplateStarboard, "StarboardText");
        d.nameplateBow = LabelOn(ui, "Bow").gameObject;
        return d;
    }

    [Fact]
    public void The_figures_of_the_first_engine_at_size_1_on_a_hull_of_100_square_metres()
    {
        var d = FullDesigner(null);
        d.gameObject.SetActive(true);
        // Set after activation and followed by an explicit recalculate, so the figures rest on
        // this area and not on the one the designer starts with.
        d.hullArea = 100f;
        d.recalculate();

        Assert.Equal(1, d.engineType);
        Assert.Equal(20f, d.crew);
        Assert.Equal(229955f, d.mass);
        // Speed is a logarithm to base 3: 1.5e7 / 229955 is about 65.2, which gives about 3.80 and
        // the label "Warp 3.8".
        Assert.Equal(Math.Log(1.5e7 / 229955, 3), d.speed, 4);
        Assert.Equal(369932.5f, d.cost);
        Assert.Equal("100.0 sq.m", d.areaValueLabel!.text);
        Assert.Equal("229,955 m.tons", d.massValueText!.text);
        Assert.Equal("20", d.crewValueText!.text);
        Assert.Equal("Warp 3.8", d.speedValueText!.text);
        // The cost of 369,932.5 is shown without decimals and rounds up to 369,933.
        Assert.Equal("369,933 imp.cr", d.costValueText!.text);
        Assert.Equal("352,000 imp.cr", d.playerAccountText!.text);
        Assert.All(new[] { d.m_TextPort, d.m_TextStarboard, d.m_TextBow }, l => Assert.Equal("PFX Grayship", l!.text));
        Assert.Contains("m_TextStarboard.text=PFX Grayship", LogLines.Lines);
    }

    [Fact]
    public void With_no_controls_the_figures_come_from_its_fields_and_thousands_group_in_any_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German number format swaps the two separators and would give "1.234,6", so the expected
        // "1,234.6" shows that the labels ignore the current culture. The finally block restores
        // the setting for later tests.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var d = new GameObject("UI").AddComponent<GrayShipDesigner>();
            d.engineType = 2;
            d.engineSize = 2f;
            d.weaponSize = 3f;
            d.hullArea = 10f;
            // Stepping the engine makes the designer start and calculate without a call from the
            // test. With no controls to read, engine type 2 and the sizes stay as set, and missing
            // labels are passed over.
            H.Step(2);
            Assert.Equal(2, d.engineType);
            Assert.Equal(15000f + 22340f + 3110f, d.mass);
            d.areaValueLabel = new GameObject("Area").AddComponent<Label>();
            d.hullArea = 1234.56f;
            d.recalculate();
            Assert.Equal("1,234.6 sq.m", d.areaValueLabel.text);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_model_without_its_exposed_parameters_logs_each_name_and_the_designer_still_runs()
    {
        var d = FullDesigner(M);
        d.gameObject.SetActive(true);
        H.Step(2);
        foreach (var alias in new[] { "Engine.radius", "EngineSwitch.Channel", "HullShape", "BigGuns.radius" })
            Assert.Contains($"GetParameter: {alias} not found. Are you sure it is an exposed parameter in the model?", LogLines.Lines);
        Assert.Null(d.P_HullShape);
        Assert.Equal(245000f, d.hullArea);
        // Nothing bound raises a change, so the figures keep their values until the next recalculation.
        d.engineTypeDropdown!.value = 2;
        d.radiusSlider!.value = 2f;
        Assert.Equal(1, d.engineType);
        // Recalculating reads the controls again: dropdown index 2 becomes engine type 3, since
        // types count from 1, and the slider's 2 becomes the engine size.
        d.recalculate();
        Assert.Equal(3, d.engineType);
        Assert.Equal(2f, d.engineSize);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void On_enable_it_builds_an_enabled_model_only()
    {
        var dormant = new GameObject("Dormant");
        dormant.SetActive(false);
        var other = dormant.AddComponent<PFModel>();
        int otherBuilds = 0;
        other.ModelDidBuild += (m, e) => otherBuilds++;
        var d = new GameObject("UI").AddComponent<GrayShipDesigner>();
        d.model = other;
        Assert.Equal(0, otherBuilds);

        // Lets pending start-up work finish, so that the count taken next is a stable baseline.
        H.Step(2);
        int builds = m_Builds;
        var d2 = new GameObject("UI2");
        d2.SetActive(false);
        d2.AddComponent<GrayShipDesigner>().model = M;
        // The model is already assigned when the object becomes active, so enabling builds it at
        // once, exactly one time and without another engine step.
        d2.SetActive(true);
        Assert.Equal(builds + 1, m_Builds);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// In this headless run, opening a page only writes a log line, which is what the test looks
    /// for. An address that points to a local file is refused with a warning that quotes it.
    /// </summary>
    [Fact]
    public void The_store_page_is_opened_as_an_address_and_a_bad_setting_opens_nothing()
    {
        var d = new GameObject("UI").AddComponent<GrayShipDesigner>();
        d.launchStoreSite();
        Assert.Contains("OpenURL (no browser in this run): " + d.storeSiteURL, LogLines.Lines);
        d.storeSiteURL = "file:///etc/passwd";
        d.launchStoreSite();
        Assert.Contains(LogLines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("file:///etc/passwd"));
    }
}
