using System.Globalization;
using Engine;
using PF.Model;

namespace Game;

/// <summary>
/// Wires the model scene's widgets to its model. The slider drives one parameter through a
/// float field, so the model previews while it is dragged (a PFRuntimeUIElement on the slider
/// builds when it is let go). The text
/// field writes the parameter its own float field names by GUID, then builds. The toggle is
/// the model's auto-build switch; the two buttons build, and regenerate the whole graph in
/// preview.
/// </summary>
public class ModelSceneControls : Behaviour
{
    public PFModel? model;
    public Slider? slider;
    public PFRuntimeUIFloatField? sliderField;
    public InputField? input;
    public PFRuntimeUIFloatField? inputField;
    public Toggle? autoBuildToggle;
    public Button? buildButton;
    public Button? regenerateButton;
    [NotStored] public bool sliderHeld;

    public override void Start()
    {
        if (IsAlive(slider))
        {
            slider!.onPointerDown.AddListener(_ => sliderHeld = true);
            slider.onValueChanged.AddListener(v => { if (IsAlive(sliderField)) sliderField!.P_value = v; });
            // The build on release is the slider's own PFRuntimeUIElement's.
            slider.onEndEdit.AddListener(_ => sliderHeld = false);
        }
        if (IsAlive(input)) input!.onEndEdit.AddListener(SubmitInput);
        if (IsAlive(autoBuildToggle))
        {
            if (IsAlive(model)) autoBuildToggle!.SetIsOnWithoutNotify(model!._autoBuild);
            autoBuildToggle!.onValueChanged.AddListener(on => { if (IsAlive(model)) model!._autoBuild = on; });
        }
        if (IsAlive(buildButton)) buildButton!.onClick.AddListener(Build);
        if (IsAlive(regenerateButton)) regenerateButton!.onClick.AddListener(Regenerate);
    }

    // The widgets follow edits made elsewhere (handles, the other widget) while nobody holds them.
    public override void Update()
    {
        if (IsAlive(slider) && IsAlive(sliderField) && sliderField!.P != null && !sliderHeld)
            slider!.SetValueWithoutNotify(sliderField.P_value);
        if (IsAlive(input) && IsAlive(inputField) && inputField!.P != null && !input!.isFocused)
            input.SetTextWithoutNotify(inputField.P_value.ToString("0.##", CultureInfo.InvariantCulture));
    }

    public void SubmitInput(string text)
    {
        if (!IsAlive(inputField) || inputField!.P == null) return;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            Log.Warning($"{name}: \"{text}\" is not a number; {inputField.P.Name} stays {inputField.P_value.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        inputField.P_value = Mathf.Clamp(v, inputField.P.min, inputField.P.max);
        if (IsAlive(model)) model!.autobuild();
    }

    public void Build()
    {
        if (IsAlive(model)) model!.build();
    }

    public void Regenerate()
    {
        if (!IsAlive(model)) return;
        model!.setAllAltered();
        model.generate();
    }
}
