using Engine;
using PF.Model;

namespace Game;

/// <summary>
/// Wires the model scene's buttons to its model (the parameters have their own panel): the
/// toggle is the model's auto-build switch; the two buttons build, and regenerate the whole
/// graph in preview.
/// </summary>
public class ModelSceneControls : Behaviour
{
    public PFModel? model;
    public Toggle? autoBuildToggle;
    public Button? buildButton;
    public Button? regenerateButton;

    public override void Start()
    {
        if (IsAlive(autoBuildToggle))
        {
            if (IsAlive(model)) autoBuildToggle!.SetIsOnWithoutNotify(model!._autoBuild);
            autoBuildToggle!.onValueChanged.AddListener(on => { if (IsAlive(model)) model!._autoBuild = on; });
        }
        if (IsAlive(buildButton)) buildButton!.onClick.AddListener(Build);
        if (IsAlive(regenerateButton)) regenerateButton!.onClick.AddListener(Regenerate);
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
