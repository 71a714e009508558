/*
 * Keeps a model's parameters, a set of controls and a set of labels in step. Start binds the
 * parameters by alias, hooks the controls, then pushes the controls' values into the model. From
 * then on a control's event ripples its value into a parameter, and that parameter's WasAltered
 * handler calls recalculate, which reads the controls and the hull area again and rewrites the
 * labels. Controls, labels and parameters may be absent, and the step that needs one is then
 * skipped. OnDestroy undoes the subscriptions on the parameters.
 */
using System.Globalization;
using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// A ship configurator: two sliders, a dropdown and a name field drive the model's exposed
/// parameters "Engine.radius", "EngineSwitch.Channel", "HullShape" and "BigGuns.radius", and
/// labels show the ship's figures derived from them.
/// </summary>
public class GrayShipDesigner : PFRuntimeControllerBase
{
    public const string EngineSizeAlias = "Engine.radius";
    public const string ChannelAlias = "EngineSwitch.Channel";
    public const string HullShapeAlias = "HullShape";
    public const string WeaponSizeAlias = "BigGuns.radius";

    [NotStored] public PFParameter? P_EngineSize, P_Channel, P_HullShape, P_WeaponSize;
    public float account = 352000f;
    public string shipsName = "PFX Grayship";
    /// <summary>
    /// Counts from 1 and serves as the exponent in speed and cost; it holds this value until
    /// recalculate finds a dropdown to read.
    /// </summary>
    public int engineType = 1;
    public float engineSize = 1f;
    public float hullArea = 245000f;
    public float hullAreaFactor = 2223f;
    public float weaponSize = 1f;
    public float mass, crew, speed, cost;
    public Label? shopTitleText;
    public Label? playerAccountText, areaValueLabel, massValueText, crewValueText, speedValueText, costValueText;
    public InputField? shipNameText;
    public Slider? radiusSlider, bigGunsSlider;
    public Dropdown? engineTypeDropdown;
    public GameObject? nameplatePort, nameplateStarboard, nameplateBow;
    [NotStored] public Label? m_TextStarboard, m_TextPort, m_TextBow;

    /// <summary>The store page <see cref="launchStoreSite"/> opens; only http and https addresses are opened.</summary>
    public string storeSiteURL = "https://example.com/parafab/store";

    public override void OnEnable()
    {
        // The set-up at scene start builds in any case; here only a model that is enabled and
        // relinked can be built (the designer may wake before it).
        if (ModelIsReady()) model!.autobuild();
        // On the first enable Start has not yet bound the parameters, so the figures rest on the
        // hullArea field.
        recalculate();
    }

    public override void Start()
    {
        if (IsAlive(model))
        {
            // Binding comes before the ripples below, so that the handlers can hear the initial
            // values.
            P_EngineSize = Bind(EngineSizeAlias, OnEngineSizeChanged);
            P_Channel = Bind(ChannelAlias, OnEngineChannelChanged);
            P_HullShape = Bind(HullShapeAlias, OnHullChanged);
            P_WeaponSize = Bind(WeaponSizeAlias, OnWeaponsChanged);
        }
        // Only the field changes here; the nameplates show the new name at the next recalculate.
        if (IsAlive(shipNameText)) shipNameText!.onEndEdit.AddListener(t => shipsName = t);
        if (IsAlive(engineTypeDropdown)) engineTypeDropdown!.onValueChanged.AddListener(_ => engineTypeDropdownUpdate());
        if (IsAlive(radiusSlider)) radiusSlider!.onValueChanged.AddListener(_ => radiusSliderUpdate());
        if (IsAlive(bigGunsSlider)) bigGunsSlider!.onValueChanged.AddListener(_ => bigGunsSliderUpdate());

        if (IsAlive(radiusSlider)) RippleFloat(P_EngineSize, radiusSlider!.value);
        // The channel goes after the engine size: when its ripple raises WasAltered,
        // OnEngineChannelChanged puts the radius slider back to 1, which replaces the size sent
        // just before.
        if (IsAlive(engineTypeDropdown)) RippleInt(P_Channel, engineTypeDropdown!.value);
        if (IsAlive(bigGunsSlider)) RippleFloat(P_WeaponSize, bigGunsSlider!.value);

        if (IsAlive(model)) model!.autobuild();
        recalculate();
    }

    public override void OnDestroy()
    {
        // The model outlives a designer that is removed: its parameters must not call us back.
        if (P_EngineSize != null) P_EngineSize.WasAltered -= OnEngineSizeChanged;
        if (P_Channel != null) P_Channel.WasAltered -= OnEngineChannelChanged;
        if (P_HullShape != null) P_HullShape.WasAltered -= OnHullChanged;
        if (P_WeaponSize != null) P_WeaponSize.WasAltered -= OnWeaponsChanged;
    }

    /// <summary>
    /// An unknown alias gives null with no handler attached, so code using the P_ fields has to
    /// check for null. A handler added here needs its matching removal in OnDestroy.
    /// </summary>
    private PFParameter? Bind(string alias, PFParameter.ParameterAltered handler)
    {
        var p = model!.getParameter(alias);
        if (p != null) p.WasAltered += handler;
        return p;
    }

    private bool ModelIsReady() => IsAlive(model) && model!.isActiveAndEnabled && model.AlteredPOs != null;

    public void OnEngineChannelChanged()
    {
        // Matters when no radius slider is set, because recalculate then keeps this field; with a
        // slider it reads the slider instead.
        engineSize = 1f;
        // Its value-change event ripples the 1 into "Engine.radius".
        if (IsAlive(radiusSlider)) radiusSlider!.value = 1f;
        recalculate();
    }

    public void OnEngineSizeChanged() => recalculate();

    public void OnWeaponsChanged() => recalculate();

    public void OnHullChanged()
    {
        if (P_HullShape != null) hullArea = P_HullShape.area;
        recalculate();
    }

    /// <summary>Ripples a float into the parameter and runs the model's auto-build step.</summary>
    public void processFloat(PFParameter? p, float value)
    {
        RippleFloat(p, value);
        if (IsAlive(model)) model!.autobuild();
    }

    public void shipNameUpdate()
    {
        if (IsAlive(shipNameText)) shipsName = shipNameText!.text;
    }

    public void buildmodel()
    {
        if (IsAlive(model)) model!.autobuild();
    }

    /// <summary>Opens the store page in the platform's browser (a headless run logs the address).</summary>
    public void launchStoreSite() => Application.OpenURL(storeSiteURL);

    public void engineTypeDropdownUpdate()
    {
        if (!IsAlive(engineTypeDropdown)) return;
        // The ripple precedes the build step so that the model is built with the new channel.
        RippleInt(P_Channel, engineTypeDropdown!.value);
        if (IsAlive(model)) model!.autobuild();
    }

    public void radiusSliderUpdate()
    {
        if (!IsAlive(radiusSlider)) return;
        RippleFloat(P_EngineSize, radiusSlider!.value);
        if (IsAlive(model)) model!.isAltered();
    }

    public void bigGunsSliderUpdate()
    {
        if (!IsAlive(bigGunsSlider)) return;
        RippleFloat(P_WeaponSize, bigGunsSlider!.value);
        if (IsAlive(model)) model!.isAltered();
    }

    private static void RippleFloat(PFParameter? p, float value)
    {
        // The success flag of setValue is dropped, so callers go on to mark or build the model
        // even when the ripple failed.
        if (p != null) RippleGuard.setValue(p, value);
    }

    private static void RippleInt(PFParameter? p, int value)
    {
        // The ripple runs as a callback inside the guard, which is also handed the parameter's
        // parent.
        if (p != null) RippleGuard.run(p.parent, () => p.initiateRipple_setIntValueFromGUIChange(value));
    }

    /// <summary>Reads the controls that are set (an unset one leaves its figure) and shows the derived figures.</summary>
    public void recalculate()
    {
        // The dropdown counts from 0, so its first entry gives engine type 1.
        if (IsAlive(engineTypeDropdown)) engineType = engineTypeDropdown!.value + 1;
        if (IsAlive(radiusSlider)) engineSize = radiusSlider!.value;
        if (IsAlive(bigGunsSlider)) weaponSize = bigGunsSlider!.value;
        if (P_HullShape != null) hullArea = P_HullShape.area;

        crew = hullArea / 5f;
        // The hull term dominates: with hullArea 245000 and both sizes 1, this is 5,000 +
        // 547,330,000 + 1,555 = 547,336,555 before float rounding.
        mass = weaponSize * 5000f + hullArea * 2234f + engineSize * 1555f;
        // A logarithm to base 3: one engine type higher multiplies the argument by 10 and so adds
        // about 2.1 at equal mass. An engine size of 0 gives negative infinity.
        speed = (float)Math.Log(Math.Pow(10, engineType) * engineSize * 1.5e6 / mass, 3);
        // One engine type higher quadruples the engine term: at size 1 it is 40,000 for type 1 and
        // 160,000 for type 2, before the halving.
        cost = (float)((Math.Pow(4, engineType) * engineSize * 10000 + mass * 3.0 + weaponSize * 10000) * 0.5);

        var inv = CultureInfo.InvariantCulture;
        Show(areaValueLabel, hullArea.ToString("0,0.0", inv) + " sq.m");
        // The plate labels are looked up again on each call, so a replaced nameplate is picked up.
        m_TextStarboard = PlateLabel(nameplateStarboard);
        m_TextPort = PlateLabel(nameplatePort);
        m_TextBow = PlateLabel(nameplateBow);
        Show(m_TextStarboard, shipsName);
        Show(m_TextPort, shipsName);
        Show(m_TextBow, shipsName);
        if (m_TextStarboard != null) Log.Info("m_TextStarboard.text=" + m_TextStarboard.text);
        // The format groups thousands and pads to two digits: 352000 shows as "352,000" and 7 as
        // "07". The invariant culture keeps the comma whatever the machine's locale.
        Show(playerAccountText, account.ToString("0,0", inv) + " imp.cr");
        Show(massValueText, mass.ToString("0,0", inv) + " m.tons");
        Show(crewValueText, crew.ToString("0,0", inv));
        Show(speedValueText, "Warp " + speed.ToString("0.0", inv));
        Show(costValueText, cost.ToString("0,0", inv) + " imp.cr");
    }

    private static Label? PlateLabel(GameObject? plate) => IsAlive(plate) ? plate!.GetComponentInChildren<Label>() : null;

    private static void Show(Label? label, string text)
    {
        if (IsAlive(label)) label!.text = text;
    }
}
