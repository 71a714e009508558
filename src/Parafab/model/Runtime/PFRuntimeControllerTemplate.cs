namespace PF.Model;

/// <summary>
/// The starting point of a new controller: it initialises when its scene starts and, in any frame
/// after a derived method set <see cref="PFRuntimeControllerBase.parameterWasAltered"/>, tells the
/// model once.
/// </summary>
public class PFRuntimeControllerTemplate : PFRuntimeControllerBase
{
    public override void Start() => InitializeController();

    public override void Update()
    {
        if (!parameterWasAltered) return;
        parameterWasAltered = false;
        if (IsAlive(model)) model!.isAltered();
    }

    public override void InitializeParameterReferences() { }
}
