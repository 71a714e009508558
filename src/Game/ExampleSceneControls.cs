using Engine;
using PF.Model;

namespace Game;

/// <summary>
/// Wires the example scenes' buttons to the example scripts: the store button to the ship
/// designer's store page, the script button to the turtle-script replacer.
/// </summary>
public class ExampleSceneControls : Behaviour
{
    public Button? storeButton;
    public GrayShipDesigner? designer;
    public Button? scriptButton;
    public ReplaceTurtleScript? replacer;

    public override void Start()
    {
        if (IsAlive(storeButton)) storeButton!.onClick.AddListener(() => { if (IsAlive(designer)) designer!.launchStoreSite(); });
        if (IsAlive(scriptButton)) scriptButton!.onClick.AddListener(() => { if (IsAlive(replacer)) replacer!.setNewTurtleScript(); });
    }
}
